using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The army's run-time objects: a spearman, a shieldman, a spear per level, the spear's damage number and the death
/// effect. The army spawns them; scenes place only the level base, which holds the army.
/// </summary>
public static class ArmyTemplates
{
    /// <summary>Seconds of flight per unit of distance. The throwing range is about 10 to 16 units (more with gates),
    /// so a throw lands in 0.4 to 0.7 s, well inside the spear's 6 s life; one second per unit would outlive it.</summary>
    public const float SpearSecondsPerUnit = 0.04f;

    /// <summary>How much larger a thrown spear is drawn than the one in the hand.</summary>
    public const float ThrownScale = 1.6f;

    /// <summary>Health a spearman starts with: one obstacle contact in the first era leaves him standing.</summary>
    public const int SpearmanHealth = 2;

    /// <summary>Height of the throwing shoulder, where the target search looks from.</summary>
    public const float ThrowHeight = 0.75f;

    public static readonly FloatingTextTemplate DamageNumber = new("SpearDamageNumber")
    {
        Color = new Color(1f, 0.93f, 0.55f),
        NumberPrefix = "-",
        Lifetime = 0.8f,
        Rise = 1f,
        WorldSize = 0.5f,
    };

    /// <summary>One thrown spear per level, each looking like the one its thrower holds.</summary>
    public static readonly Template<Spear>[] Spears = Enumerable.Range(0, SpearModel.Levels)
        .Select(static level => new Template<Spear>("Spear" + level, root => BuildSpear(root, level))).ToArray();

    public static readonly Template<Spearmen> Spearman = new("Spearman", static root => BuildSpearman(root));

    public static readonly Template<Shieldmen> Shieldman = new("Shieldman", static root => BuildShieldman(root));

    public static readonly Template<SoldierDeathEffect> DeathEffect = new("SoldierDeath", static root => BuildDeathEffect(root));

    /// <summary>A thrown spear of <paramref name="level"/> into a template's root.</summary>
    public static Spear BuildSpear(GameObject root, int level)
    {
        // The models stand tip up; +90 about x lays the tip along the spear's forward. In flight it is drawn larger
        // than in the hand, so the arc reads from the run camera.
        var model = SpearModel.Build(root.Transform, level);
        model.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        model.Transform.LocalScale = new Vector3(ThrownScale);
        // A spear's hit is decided when it is thrown, so it needs no collider; its layer marks it all the same.
        root.Layer = GameLayers.Spear;
        var spear = root.AddComponent<Spear>();
        spear.speed = SpearSecondsPerUnit;
        spear.damagePopUp = DamageNumber;
        return spear;
    }

    private static Spearmen BuildSpearman(GameObject root)
    {
        var rig = SoldierModel.Build(root.Transform, TroopType.spearmen);
        var animator = rig.Model.GameObject.AddComponent<Animator>();
        animator.Controller = SoldierAnimations.Spearman;
        var handler = rig.Model.GameObject.AddComponent<SpearThrowAnimHandler>();

        var thrower = new GameObject("Thrower", root.Transform);
        thrower.Transform.LocalPosition = new Vector3(0, ThrowHeight, 0);
        var shoot = thrower.AddComponent<SpearShoot>();
        shoot.anim = animator;
        shoot.spawnTransform = rig.HandR;
        shoot.defaultShootableTarget = BuildDefaultTarget(thrower.Transform, shoot.distance);
        handler.shootManager = shoot;

        var troop = new Spearmen
        {
            troopType = TroopType.spearmen,
            health = SpearmanHealth,
            spearShoot = shoot,
            spears = Spears,
            fakeSpear = rig.Spears,
            _armorMan = rig.Armour,
            effectObj = TroopParts.BuildShine(root.Transform),
        };
        root.AddComponent(troop);
        TroopParts.AddTrigger(root, troop);
        return troop;
    }

    private static Shieldmen BuildShieldman(GameObject root)
    {
        var rig = SoldierModel.Build(root.Transform, TroopType.shieldmen);
        var body = rig.Model.GameObject.AddComponent<Animator>();
        body.Controller = SoldierAnimations.Shieldman;
        var shield = rig.ShieldPivot!.GameObject.AddComponent<Animator>();
        shield.Controller = SoldierAnimations.ShieldBash;

        var label = new GameObject("Health", root.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var health = label.AddComponent<Label3D>();
        health.Size = 0.34f;

        var troop = new Shieldmen
        {
            troopType = TroopType.shieldmen,
            health = Shieldmen.BaseHealth,
            anim = body,
            shieldAnim = shield,
            healtTxt = health,
            _armorMan = rig.Armour,
            effectObj = TroopParts.BuildShine(root.Transform),
        };
        root.AddComponent(troop);
        TroopParts.AddTrigger(root, troop);
        return troop;
    }

    /// <summary>The thrower's own aim point on the track ahead: spears thrown at nothing stick in the ground there,
    /// a little scattered, and are lost.</summary>
    private static ShootableTarget BuildDefaultTarget(Transform thrower, float distance)
    {
        var go = new GameObject("DefaultTarget", thrower);
        go.Transform.LocalPosition = new Vector3(0, 0, distance);
        var ground = new GameObject("Ground", go.Transform).Transform;
        ground.LocalPosition = new Vector3(0, -ThrowHeight, 0);
        var target = go.AddComponent<ShootableTarget>();
        target.targetPoint = ground;
        target.targetOffset = new Vector3(0.35f, 0, 0.8f);
        return target;
    }

    private static SoldierDeathEffect BuildDeathEffect(GameObject root)
    {
        var puff = root.AddComponent<ParticleBurst>();
        puff.StartColor = Palette.Puff;
        puff.EndColor = Palette.Puff.WithAlpha(0f);
        puff.SpeedMin = 1f;
        puff.SpeedMax = 2.6f;
        puff.SpreadAngle = 80f;
        puff.Gravity = new Vector3(0, 0.6f, 0);
        puff.Drag = 2.5f;
        puff.StartSize = 0.32f;
        puff.EndSize = 0.55f;
        puff.LifetimeMin = 0.45f;
        puff.LifetimeMax = 0.8f;
        puff.SpawnRadius = 0.3f;

        var helmet = new GameObject("Helmet", root.Transform);
        helmet.Transform.LocalPosition = new Vector3(0, 1f, 0);
        Shapes.Part(helmet, Shape.Sphere, new Vector3(0, 0.05f, 0), new Vector3(0.34f, 0.24f, 0.34f), Palette.Bronze, shadow: true);
        Shapes.Part(helmet, Shape.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.03f, 0.36f), Palette.BronzeDark);
        Shapes.Part(helmet, Shape.Box, new Vector3(0, 0.2f, 0), new Vector3(0.05f, 0.1f, 0.3f), Palette.PlumeRed);

        var effect = root.AddComponent<SoldierDeathEffect>();
        effect.puff = puff;
        effect.helmet = helmet.Transform;
        return effect;
    }
}
