using System.Numerics;
using Engine;
using Morvelt.Game.Templates;

namespace Desktop.Demo;

/// <summary>
/// A scene built in code for developing and judging the renderer without the game: a track over water, a conveyor
/// lane, a block of soldiers, two gates with labels, enemies, a pillar field, and a title and gold counter.
/// Dragging sideways steers the block.
/// </summary>
public static class DemoScene
{

    public static GameObject Build()
    {
        var root = new GameObject("Demo");
        root.SetActive(false); // fields are set before anything wakes

        var cameraGo = new GameObject("Main Camera", root.Transform) { Tag = "MainCamera" };
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 400;
        cameraGo.Transform.Position = new Vector3(0, 8, -10);
        cameraGo.Transform.LookAt(new Vector3(0, 0, 10));

        // Water and track.
        var water = Shapes.Add(root.Transform, "Water", Engine.Shape.Plane, new Vector3(0, -0.7f, 100), new Vector3(120, 1, 420), Palette.Water, "water");
        water.Material.MainTextureScale = new Vector2(24, 84);
        root.AddComponent<Scroller>().Set(water.Material, new Vector2(0.02f, 0.05f));

        var track = Shapes.Add(root.Transform, "Track", Engine.Shape.Box, new Vector3(0, -0.35f, 110), new Vector3(6, 0.7f, 240), Palette.Sandstone, "sand");
        track.Material.MainTextureScale = new Vector2(2, 80);
        foreach (float x in new[] { -3.15f, 3.15f })
            Shapes.Add(root.Transform, "Kerb", Engine.Shape.Box, new Vector3(x, -0.25f, 110), new Vector3(0.3f, 0.9f, 240), new Color(0.98f, 0.95f, 0.9f), "stone")
                .Material.MainTextureScale = new Vector2(1, 60);

        var lane = Shapes.Add(root.Transform, "Conveyor", Engine.Shape.Box, new Vector3(4.6f, -0.2f, 60), new Vector3(2.2f, 0.5f, 120), new Color(0.9f, 0.9f, 0.95f), "conveyor");
        lane.Material.MainTextureScale = new Vector2(1, 60);
        root.AddComponent<Scroller>().Set(lane.Material, new Vector2(0, -1.2f));

        // The army block: a front row of shieldmen, spearmen behind.
        var army = new GameObject("Army", root.Transform);
        for (int row = 0; row < 4; row++)
        for (int col = 0; col < 4; col++)
            Soldier(army, new Vector3(-1.2f + col * 0.8f, 0, 2.4f - row * 0.8f), row == 0, Palette.ArmyBlue, Palette.Gold);

        // Enemies ahead.
        for (int i = 0; i < 3; i++) Soldier(root, new Vector3(-1 + i, 0, 38), false, Palette.EnemyRed, new Color(0.3f, 0.3f, 0.35f), faceBack: true);

        Gate(root, new Vector3(-1.5f, 0, 22), new Color(0.2f, 0.85f, 0.4f, 0.45f), "+20\nFIRE RATE");
        Gate(root, new Vector3(1.5f, 0, 22), new Color(0.95f, 0.25f, 0.25f, 0.45f), "-10\nRANGE");

        // Pillar field.
        for (int row = 0; row < 5; row++)
        foreach (float x in new[] { -2f, 0f, 2f })
        {
            float z = 55 + row * 5;
            var p = Shapes.Add(root.Transform, "Pillar", Engine.Shape.Cylinder, new Vector3(x, 1.2f, z), new Vector3(1.1f, 2.4f, 1.1f), Palette.Sandstone, "stone");
            p.CastsShadow = true;
            Shapes.Add(root.Transform, "Cap", Engine.Shape.Box, new Vector3(x, 2.5f, z), new Vector3(1.4f, 0.25f, 1.4f), Palette.Sandstone, "stone");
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
        root.SetActive(true);
        return root;
    }

    /// <summary>A soldier of primitives, about 1.1 units tall, facing +z (or −z).</summary>
    private static void Soldier(GameObject parent, Vector3 at, bool shield, Color body, Color trim, bool faceBack = false)
    {
        var go = new GameObject("Soldier", parent.Transform);
        go.Transform.LocalPosition = at;
        if (faceBack) go.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        var dark = new Color(body.R * 0.55f, body.G * 0.55f, body.B * 0.6f);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(-0.1f, 0.15f, 0), new Vector3(0.13f, 0.3f, 0.16f), dark);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(0.1f, 0.15f, 0), new Vector3(0.13f, 0.3f, 0.16f), dark);
        Shapes.Part(go, Engine.Shape.Cylinder, new Vector3(0, 0.52f, 0), new Vector3(0.42f, 0.46f, 0.34f), body, shadow: true);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 0.74f, 0), new Vector3(0.46f, 0.06f, 0.36f), trim);
        Shapes.Part(go, Engine.Shape.Sphere, new Vector3(0, 0.92f, 0), new Vector3(0.3f, 0.3f, 0.3f), Palette.Skin);
        Shapes.Part(go, Engine.Shape.Cylinder, new Vector3(0, 1.04f, 0), new Vector3(0.33f, 0.12f, 0.33f), trim);
        Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 1.14f, -0.02f), new Vector3(0.05f, 0.12f, 0.28f), EnemyOr(body));
        if (shield)
        {
            Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 0.5f, 0.24f), new Vector3(0.56f, 0.62f, 0.07f), trim);
            Shapes.Part(go, Engine.Shape.Box, new Vector3(0, 0.5f, 0.27f), new Vector3(0.46f, 0.52f, 0.03f), body);
        }
        else
        {
            Shapes.Part(go, Engine.Shape.Cylinder, new Vector3(0.27f, 0.75f, 0.05f), new Vector3(0.05f, 1.3f, 0.05f), new Color(0.55f, 0.36f, 0.2f));
            Shapes.Part(go, Engine.Shape.Cone, new Vector3(0.27f, 1.48f, 0.05f), new Vector3(0.1f, 0.18f, 0.1f), trim);
        }
    }

    private static Color EnemyOr(Color body) => body == Palette.ArmyBlue ? new Color(0.95f, 0.2f, 0.2f) : new Color(0.2f, 0.2f, 0.25f);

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

/// <summary>Scrolls a material's main texture (water, the conveyor).</summary>
internal sealed class Scroller : Behaviour
{
    private Material? _material;
    private Vector2 _speed;

    public void Set(Material material, Vector2 speed) { _material = material; _speed = speed; }

    protected override void Update()
    {
        if (_material is null) return;
        var o = _material.MainTextureOffset + _speed * Time.DeltaTime;
        _material.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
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
