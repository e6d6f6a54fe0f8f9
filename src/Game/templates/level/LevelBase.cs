using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The base every level scene places once, composed of parts that each build one area and hand back typed handles:
/// the track, the era's scenery, the army, the cameras, the pre-game menu with its shop, the HUD, the end panel and
/// the pillar field.
/// This component sits on the placement's root and holds the parts, so code and tests reach them by type, never by
/// object name. Geometry: +z runs along the track, the track spans x from −3 to 3, the conveyor lane runs at x ≈ 4.5.
/// </summary>
public sealed class LevelBase : Component
{
    public static readonly Template<LevelBase, LevelBaseSettings> Template = new("LevelBase", static (root, s) => Build(root, s)) { OnePerScene = true };

    public LevelBaseSettings Settings { get; private set; } = null!;
    public TrackPart Track { get; private set; } = null!;
    public EraSceneryPart Scenery { get; private set; } = null!;
    public ArmyPart Army { get; private set; } = null!;
    public CamerasPart Cameras { get; private set; } = null!;
    public MenuPart Menu { get; private set; } = null!;
    public ShopBarPart Shop { get; private set; } = null!;
    public HudPart Hud { get; private set; } = null!;
    public EndPanelPart EndPanel { get; private set; } = null!;
    public PillarFieldPart PillarField { get; private set; } = null!;

    /// <summary>The level base of the active scene, if it has one.</summary>
    public static LevelBase? Active
    {
        get
        {
            foreach (var root in SceneManager.ActiveScene.RootObjects)
                if (root.GetComponent<LevelBase>() is { } level) return level;
            return null;
        }
    }

    public static LevelBase Build(GameObject root, LevelBaseSettings s)
    {
        var parent = root.Transform;
        var track = TrackPart.Build(parent, s.trackLength);
        var scenery = EraSceneryPart.Build(parent, track, s.trackLength);
        var army = ArmyPart.Build(parent, s);
        var cameras = CamerasPart.Build(parent, army.Root);
        var menu = MenuPart.Build(parent);
        var shop = ShopBarPart.Build(menu.ShopBar, s.firstShieldmenLevel);
        var hud = HudPart.Build(parent);
        var end = EndPanelPart.Build(parent, army.InputCanvas.GameObject, hud.GoldView);
        var field = PillarFieldPart.Build(parent, s);

        var level = root.AddComponent<LevelBase>();
        level.Settings = s;
        level.Track = track;
        level.Scenery = scenery;
        level.Army = army;
        level.Cameras = cameras;
        level.Menu = menu;
        level.Shop = shop;
        level.Hud = hud;
        level.EndPanel = end;
        level.PillarField = field;
        return level;
    }
}
