using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>What a level may set on a money enemy.</summary>
public sealed class MoneyEnemySettings
{
    /// <summary>Health in era 0; later eras raise it.</summary>
    [ContentRange(0.01, 1_000_000)] public float health = 10f;
    [ContentRange(0, 1_000_000)] public int gold = 10;
    /// <summary>Shield pushes it takes before the next one sweeps it away.</summary>
    [ContentRange(0, 100)] public int jumpCount = 2;
    [ContentRange(-20, 20)] public Vector3 jumpOffset = new(0, 0, 2.5f);
}

/// <summary>What a level may set on an archer standing on the track.</summary>
public sealed class ArcherSettings
{
    [ContentRange(0.01, 1_000_000)] public float health = 8f;
    /// <summary>Pace of the shooting: 1 is a shot every 1.6 seconds.</summary>
    [ContentRange(0.05, 20)] public float firerate = 1f;
}

/// <summary>What a level may set on an archer on a platform.</summary>
public sealed class PlatformArcherSettings
{
    [ContentRange(0.01, 1_000_000)] public float health = 12f;
    [ContentRange(0.05, 20)] public float firerate = 1f;
    [ContentRange(0, 100)] public int jumpCount = 1;
    [ContentRange(-20, 20)] public Vector3 jumpOffset = new(0, 0, 2f);
}

/// <summary>
/// The enemies a level places: the brute with his sack of gold, the archer on the ground and the archer on a platform
/// with a pot, each with a health bar and number above it; and the arrow the archers shoot.
/// </summary>
public static class EnemyTemplates
{
    public static readonly Template<MoneyEnemy, MoneyEnemySettings> MoneyEnemy = new("MoneyEnemy", BuildMoneyEnemy);
    public static readonly Template<ArcherEnemy, ArcherSettings> Archer = new("ArcherEnemy", BuildArcher);
    public static readonly Template<PlatformArcherEnemy, PlatformArcherSettings> PlatformArcher = new("PlatformArcherEnemy", BuildPlatformArcher);

    /// <summary>An arrow: dark shaft, steel head and red fletching that glows, so it reads in flight.</summary>
    public static readonly Template<EnemyArrow> Arrow = new("EnemyArrow", BuildArrow);

    private static MoneyEnemy BuildMoneyEnemy(GameObject root, MoneyEnemySettings s)
    {
        var figure = EnemyModels.Brute(root.Transform, out var sack);
        var enemy = new MoneyEnemy
        {
            goldAmount = s.gold,
            goldSac = sack,
            jumpCount = s.jumpCount,
            jumpOffset = s.jumpOffset,
            damagePopUp = TrackParts.ShieldDamageText,
        };
        Fit(root, enemy, figure, s.health, EnemyModels.BruteHeight, new Vector3(1.5f, 1.9f, 1f), EnemyAnimations.Brute, Palette.Gold);
        enemy.deathBurstCount = 36;
        return enemy;
    }

    private static ArcherEnemy BuildArcher(GameObject root, ArcherSettings s)
    {
        var figure = EnemyModels.Archer(root.Transform, out var spawn);
        var enemy = new ArcherEnemy();
        Fit(root, enemy, figure, s.health, EnemyModels.ArcherHeight, new Vector3(1f, 1.5f, 0.9f), EnemyAnimations.Archer, Palette.EnemyRed);
        AddShooter(root, enemy.anim!, spawn, s.firerate);
        return enemy;
    }

    private static PlatformArcherEnemy BuildPlatformArcher(GameObject root, PlatformArcherSettings s)
    {
        var (top, pot) = EnemyModels.Platform(root.Transform);
        var stand = new GameObject("Archer", root.Transform).Transform;
        stand.LocalPosition = new Vector3(-0.2f, top, 0);
        var figure = EnemyModels.Archer(stand, out var spawn);
        var enemy = new PlatformArcherEnemy
        {
            jumpCount = s.jumpCount,
            jumpOffset = s.jumpOffset,
            damagePopUp = TrackParts.ShieldDamageText,
            potObj = PotTemplates.Pot,
            carriedPot = pot,
        };
        Fit(root, enemy, figure, s.health, top + EnemyModels.ArcherHeight, new Vector3(1.8f, top + 1.5f, 1.6f), EnemyAnimations.Archer, Palette.EnemyRed, stand.GameObject);
        AddShooter(stand.GameObject, enemy.anim!, spawn, s.firerate);
        return enemy;
    }

    /// <summary>Collider, animator, health display, feedback and burst; then attaches the enemy to the root.</summary>
    private static void Fit(GameObject root, Enemy enemy, EnemyModels.Figure figure, float health, float height, Vector3 box,
        AnimatorController controller, Color burst, GameObject? animated = null)
    {
        var host = animated ?? root;
        var anim = host.AddComponent<Animator>();
        anim.Controller = controller;
        var (bar, label) = TrackParts.HealthDisplay(root.Transform, height + 0.35f, Palette.EnemyRed);
        var flash = root.AddComponent<FeedbackPlayer>();
        var torso = figure.Model.GameObject.GetComponents<MeshRenderer>();
        flash.Add(new ColorFlashStep { Renderer = torso.Count > 2 ? torso[2] : torso[0], FlashColor = Palette.White, Duration = 0.12f });
        enemy.TakeDamageFeedback = flash;
        enemy.TakeDamage2Feedback = TrackParts.Punch(root, label.Transform, 0.25f, 0.2f, 4);
        // Ground archers never move; the others are knocked back by the shields.
        enemy.col = TrackParts.Trigger(root, box, new Vector3(0, box.Y * 0.5f, 0), isStatic: enemy is ArcherEnemy);
        enemy.anim = anim;
        enemy.startHealt = health;
        enemy.HealthSlider = bar;
        enemy.healtTXT = label;
        enemy.deathBurst = TrackParts.Burst(root.Transform, "DeathBurst", new Vector3(0, height * 0.6f, 0), burst, burst.WithAlpha(0), 5f);
        enemy.targetPoint = figure.Aim;
        enemy.targetOffset = new Vector3(0.25f, 0.3f, 0f);
        enemy.isParentable = true;
        enemy.isShowDamageNumber = true;
        root.AddComponent(enemy);
    }

    private static void AddShooter(GameObject host, Animator anim, Transform spawn, float firerate)
    {
        var shooter = host.AddComponent<ArrowShooter>();
        shooter.arrowTemplate = Arrow;
        shooter.spawnPoint = spawn;
        shooter.firerate = firerate;
        shooter.animator = anim;
    }

    private static EnemyArrow BuildArrow(GameObject root)
    {
        // Larger than life, so it reads in flight from the run camera.
        Shapes.Part(root, Shape.Box, Vector3.Zero, new Vector3(0.08f, 0.08f, 1.3f), Palette.DangerDark);
        Shapes.Part(root, Shape.Box, new Vector3(0, 0, 0.72f), new Vector3(0.22f, 0.07f, 0.24f), Palette.Steel);
        var fletch = Shapes.Part(root, Shape.Box, new Vector3(0, 0, -0.55f), new Vector3(0.26f, 0.26f, 0.22f), Palette.EnemyRed);
        fletch.Material.Unlit = true;
        TrackParts.Trigger(root, new Vector3(0.3f, 0.3f, 1.4f), Vector3.Zero).IsFast = true;
        var arrow = root.AddComponent<EnemyArrow>();
        arrow.hitCount = 1;
        arrow.isDestroyAfterHit = true;
        return arrow;
    }
}
