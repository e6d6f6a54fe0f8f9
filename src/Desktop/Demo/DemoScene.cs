using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Desktop.Demo;

/// <summary>
/// A scene built in code for developing and judging the renderer without the game: a short level from the level
/// base's own parts (the track over water with its conveyor lane, the grass scenery, the army, the main camera, the pillar
/// field) plus two gates with labels, enemies, a particle burst, a bar, and a mock of the coming HUD and shop.
/// Dragging sideways steers the army as in a level; it never marches.
/// </summary>
public static class DemoScene
{
    private const float TrackLength = 50f;

    public static GameObject Build()
    {
        // The army's components talk over the event bus, which needs its settings, and the army is built from the
        // upgrade values: a big one, in bronze.
        new ModuleRegistry
        {
            modules =
            {
                new EventBusConfigModule { LogEmit = false },
                new UpgradeableManager(
                    new Upgradeable(UpgradeType.Firerate, 1.2f, -1), new Upgradeable(UpgradeType.Distance, 12, -1),
                    new Upgradeable(UpgradeType.ShieldDamage, 2, -1), new Upgradeable(UpgradeType.SpearmenCount, 11, -1),
                    new Upgradeable(UpgradeType.SpearmenLvl, 4, -1), new Upgradeable(UpgradeType.ShieldmenCount, 3, -1),
                    new Upgradeable(UpgradeType.ShieldmenLvl, 4, -1)),
            },
        }.Bootstrap();

        var root = new GameObject("Demo");
        root.SetActive(false); // fields are set before anything wakes

        // No virtual cameras: the brain leaves the main camera where it is put.
        var (camera, _) = CamerasPart.BuildMain(root.Transform);
        camera.Transform.LookAt(new Vector3(0, 0, 10));

        TrackPart.Build(root.Transform, TrackLength);
        Scenery.Grass.ApplyLighting();
        Scenery.Grass.BuildBanks(root.Transform, -TrackPart.Back - 40f, TrackLength + 90f);
        var army = ArmyPart.Build(root.Transform, new LevelBaseSettings { moveSpeed = 0f, firstShieldmenLevel = 0 });
        army.Root.LocalPosition = new Vector3(0, 0, 3f); // clear of the shop row

        // Enemies ahead, facing the army.
        for (int i = 0; i < 3; i++)
            SoldierModel.Build(root.Transform, "Enemy", TroopType.spearmen, 3, new Vector3(-1 + i, 0, 38), Palette.EnemyRed)
                .Transform.LocalRotation = MathX.Euler(0, 180, 0);

        Gate(root, new Vector3(-1.5f, 0, 22), new Color(0.2f, 0.85f, 0.4f, 0.45f), "+20\nFIRE RATE");
        Gate(root, new Vector3(1.5f, 0, 22), new Color(0.95f, 0.25f, 0.25f, 0.45f), "-10\nRANGE");

        // Pillars without the game's pillar manager, which needs the level services the demo goes without.
        var field = new GameObject("PillarField", root.Transform).Transform;
        field.LocalPosition = new Vector3(0, 0, TrackLength);
        for (int row = 0; row < 5; row++)
            foreach (float x in new[] { -2f, 0f, 2f })
            {
                float z = 5 + row * 5;
                var p = Shapes.Add(field, "Pillar", Engine.Shape.Cylinder, new Vector3(x, 1.2f, z), new Vector3(1.1f, 2.4f, 1.1f), Palette.Sandstone, "stone");
                p.CastsShadow = true;
                Shapes.Add(field, "Cap", Engine.Shape.Box, new Vector3(x, 2.5f, z), new Vector3(1.4f, 0.25f, 1.4f), Palette.Sandstone, "stone");
                var label = p.GameObject.AddComponent<Label3D>();
                label.Text = (10 + row * 5).ToString();
                label.Size = 0.9f;
                label.Offset = new Vector3(0, 2.2f, 0);
            }

        var burst = new GameObject("Burst", root.Transform);
        burst.Transform.Position = new Vector3(0, 0.6f, 38);
        var particles = burst.AddComponent<ParticleBurst>();
        particles.StartColor = Palette.EnemyRed;
        particles.EndColor = Palette.Gold;
        root.AddComponent<BurstLoop>().Set(particles);

        var bar = Shapes.Add(root.Transform, "BarHolder", Engine.Shape.Box, new Vector3(0, 0, 38), Vector3.Zero, Color.Clear).GameObject.AddComponent<ProgressBar3D>();
        bar.Offset = new Vector3(0, 2.2f, 0);
        bar.Value = 0.65f;

        DemoHud.Build(root);
        root.AddComponent<StartMarch>();
        root.SetActive(true);
        return root;
    }

    private static void Gate(GameObject parent, Vector3 at, Color glass, string text)
    {
        var go = new GameObject("Gate", parent.Transform);
        go.Transform.Position = at;
        var white = new Color(0.97f, 0.97f, 1f);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(-1.35f, 1.5f, 0), new Vector3(0.18f, 3f, 0.3f), white, shadow: true);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(1.35f, 1.5f, 0), new Vector3(0.18f, 3f, 0.3f), white, shadow: true);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 3.05f, 0), new Vector3(2.9f, 0.35f, 0.34f), white);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 1.45f, 0), new Vector3(2.5f, 2.9f, 0.08f), glass);
        var label = go.AddComponent<Label3D>();
        label.Text = text;
        label.Size = 0.55f;
        label.Offset = new Vector3(0, 3.05f, 0);
    }
}

/// <summary>In the first frame, once every soldier is equipped: the army takes its marching places and throws, standing still.</summary>
internal sealed class StartMarch : Behaviour
{
    protected override void Update()
    {
        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        Enabled = false;
    }
}

/// <summary>A particle burst every second and a half, so particles show in any frame range.</summary>
internal sealed class BurstLoop : Behaviour
{
    private ParticleBurst? _burst;
    private float _next;

    public void Set(ParticleBurst burst) => _burst = burst;

    protected override void Update()
    {
        if (_burst is null || Time.GameTime < _next) return;
        _next = Time.GameTime + 1.5f;
        _burst.Emit(24);
    }
}
