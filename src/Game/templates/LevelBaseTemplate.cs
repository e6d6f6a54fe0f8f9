/*
 * Builds what every level has in common from one Settings object and hands back the pieces other
 * code reaches for as Parts. Register ties this to a template name: the scene's values are laid
 * over the defaults, then Build fills the given root. Build goes in order of need: scenery and
 * track, the army root with its mover and steering, the cameras that follow that root, three
 * stacked canvases, and last the camera manager. Components find each other through fields set
 * here; RunnerController and TapToPlay read theirs in Awake, so those fields must be set before
 * Awake runs.
 */
using System.Numerics;
using Engine;
using Morvelt.Game._GAME.Scripts.UI;

namespace Morvelt.Game.Templates;

/// <summary>
/// The base every level scene places once: the track over water with the conveyor lane beside it, the scenery of
/// its theme, the army root, the steering surface, the pre-game menu, the settings panel and the three cameras.
/// Geometry: +z runs along the track, the track spans x from −3 to 3, the conveyor lane runs at x ≈ 4.5.
/// </summary>
public static class LevelBaseTemplate
{
    public const string Name = "LevelBase";

    /// <summary>Settings a level scene may give, with their defaults.</summary>
    public sealed class Settings
    {
        /// <summary>
        /// Measured from z = 0 to the end of the conveyor lane; the track itself runs 60 units
        /// further and also starts 30 units behind zero.
        /// </summary>
        public float trackLength = 220f;
        public string theme = "grass";
        public float moveSpeed = 5f;
        /// <summary>
        /// World units the army's target moves per inch of drag: at 5.5, crossing the default
        /// limits (3.6 units) takes about 0.65 inch.
        /// </summary>
        public float inputSensitivity = 5.5f;
        /// <summary>
        /// Share of the remaining gap closed per second, applied frame by frame and capped at the
        /// whole gap: at 60 frames a second, 12 closes a fifth of it each frame.
        /// </summary>
        public float lerpSpeed = 12f;
        /// <summary>
        /// Lowest and highest x of the army root, not of its soldiers. In a full row of four the
        /// outer soldiers stand 1.125 from the root, so at 1.8 their centres reach 2.925, just
        /// inside the track's edge at 3.
        /// </summary>
        public Vector2 platformLimits = new(-1.8f, 1.8f);
        public int spearmen = 6;
        public int shieldmen = 3;
        public int troopLevel;
    }

    public static void Register() => SceneTemplates.Register(Name, (root, s) =>
    {
        // A fresh object for each build, so values given by one scene cannot carry over into the
        // next.
        var settings = new Settings();
        s.Populate(settings);
        // The returned Parts are dropped here; only code that calls Build itself gets them.
        Build(root, settings);
    });

    /// <summary>What the rest of a level reaches: built objects by role.</summary>
    public sealed record Parts(
        GameObject Root, Transform ArmyRoot, Transform Formation, RunnerController Runner, MoveForward Mover,
        SinglePointerRunnerInputHandler Input, CameraManager Cameras, GameObject PreGameMenu, SettingsManager SettingsManager);

    public static Parts Build(GameObject root, Settings s)
    {
        // The theme is resolved first because BuildTrack takes its water colour and banks from the
        // same scenery.
        var scenery = Scenery.Named(s.theme);
        scenery.ApplyLighting();
        var env = new GameObject("Environment", root.Transform).Transform;
        BuildTrack(env, s.trackLength, scenery);

        // The army root marches and steers; the formation under it leans into turns.
        var armyRoot = new GameObject("ArmyRoot", root.Transform);
        armyRoot.Tag = "Player";
        var mover = armyRoot.AddComponent<MoveForward>();
        mover.moveSpeed = s.moveSpeed;
        var runner = armyRoot.AddComponent<RunnerController>();
        runner.inputSensitivity = s.inputSensitivity;
        runner.lerpSpeed = s.lerpSpeed;
        // Replaces the runner's own wider default of 4.5 either side, which would let the army
        // leave the track.
        runner.platformLimits = s.platformLimits;
        var formation = new GameObject("Formation", armyRoot.Transform);
        formation.AddComponent<TransformHorizontalTilter>();
        BuildPlaceholderFormation(formation.Transform, s.spearmen, s.shieldmen, s.troopLevel);

        var cameras = BuildCameras(root.Transform, armyRoot.Transform);

        // Interface: the steering surface at the bottom, the menu above it, the always-on HUD on top.
        var inputCanvas = Ui.CreateCanvas("InputCanvas", 0, root.Transform);
        var touch = Ui.CreateStretched("TouchArea", inputCanvas);
        touch.AddImage(Color.Clear);
        var input = touch.GameObject.AddComponent<SinglePointerRunnerInputHandler>();
        // The runner adds itself to this handler as a listener in its Awake; without the link no
        // drag would reach it.
        runner.singlePointerRunnerInputHandler = input;

        var menuCanvas = Ui.CreateCanvas("MenuCanvas", 10, root.Transform);
        var preGame = Ui.CreateStretched("PreGame", menuCanvas);
        var safe = Ui.CreateStretched("SafeArea", preGame);
        safe.GameObject.AddComponent<SafeArea>();
        var title = Ui.CreateAt("LevelTitle", safe, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(720, 120), new Vector2(0.5f, 0));
        title.AddText("Level", 88);
        title.GameObject.AddComponent<LevelText>();
        // Placed under the menu directly, not under the safe area, so that a tap anywhere on the
        // screen counts. While it is active it covers the steering surface, and the input handler
        // starts no key or stick gesture while covered.
        var tapArea = Ui.CreateStretched("TapArea", preGame);
        var startButton = tapArea.AddButton();
        // Sits on the tap area itself because the first tap switches off its own object: the hint,
        // rail and hand go with it, while the title, a child of the safe area, does not.
        var tap = tapArea.GameObject.AddComponent<TapToPlay>();
        tap.startBTN = startButton;
        var hint = Ui.CreateAt("TapHint", tapArea, new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 130), new Vector2(0.5f, 0.5f));
        hint.AddText("Tap to play", 84);
        hint.GameObject.AddComponent<UiPulse>();
        // A finger sliding along a rail: tap, then drag sideways.
        var rail = Ui.CreateAt("SwipeRail", tapArea, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(520, 24), new Vector2(0.5f, 0.5f));
        // Decoration must not catch pointers, so that a press on it still counts for the tap area.
        rail.AddImage(new Color(1f, 1f, 1f, 0.45f), "rounded").RaycastTarget = false;
        var hand = Ui.CreateAt("Hand", tapArea, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        hand.AddImage(new Color(1f, 1f, 1f, 0.35f), "circle").RaycastTarget = false;
        Ui.CreateAt("Tip", hand, new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f)).AddImage(Color.White, "circle").RaycastTarget = false;
        hand.GameObject.AddComponent<UiSway>();
        var menuManager = menuCanvas.GameObject.AddComponent<MenuManager>();
        menuManager.preGameCanvasObj = preGame.GameObject;

        var hudCanvas = Ui.CreateCanvas("HudCanvas", 20, root.Transform);
        var hudSafe = Ui.CreateStretched("SafeArea", hudCanvas);
        hudSafe.GameObject.AddComponent<SafeArea>();
        var settingsManager = BuildSettings(hudCanvas, hudSafe);

        var cm = new GameObject("CameraManager", root.Transform).AddComponent<CameraManager>();
        cm.cameras = cameras;
        // An index into the array from BuildCameras (0 menu, 1 run, 2 ending); reordering that
        // array changes which view this picks.
        cm.activeCameraIndex = 0;

        return new Parts(root, armyRoot.Transform, formation.Transform, runner, mover, input, cm, preGame.GameObject, settingsManager);
    }

    private static void BuildTrack(Transform env, float length, Scenery scenery)
    {
        const float back = 30f;
        float total = length + back + 60f;
        // Centre that makes the track run from z = -30 to length + 60. With a length of 220, total
        // is 310 and mid is 125, giving -30 to 280.
        float mid = -back + total * 0.5f;

        var water = Shapes.Add(env, "Water", Shape.Plane, new Vector3(0, -0.7f, mid), new Vector3(60, 1, total + 120), scenery.Water, "water");
        water.Material.MainTextureScale = new Vector2(12, (total + 120) / 5f);
        water.GameObject.AddComponent<MaterialOffsetMover>().offsetMoveSpeed = 0.03f;
        scenery.BuildBanks(env, -back - 40f, length + 90f);

        // Centred half its thickness below zero, so the top surface lies at y = 0, the height at
        // which soldiers are placed.
        var track = Shapes.Add(env, "Track", Shape.Box, new Vector3(0, -0.35f, mid), new Vector3(6, 0.7f, total), Palette.Sandstone, "sand");
        // Two repeats over 6 units of width and one per 3 units of length keep the sand tiles
        // square however long the track is.
        track.Material.MainTextureScale = new Vector2(2, total / 3f);
        // Each kerb is 0.3 wide, so a centre at 3.15 puts its inner face flush with the track's
        // edge at 3.
        foreach (float x in new[] { -3.15f, 3.15f })
            Shapes.Add(env, "Kerb", Shape.Box, new Vector3(x, -0.25f, mid), new Vector3(0.3f, 0.9f, total), Palette.White, "stone")
                .Material.MainTextureScale = new Vector2(1, total / 4f);

        // The conveyor lane carries freed allies and pots forward to the main gate at its end.
        float laneLength = length + back;
        // Starts level with the track at z = -30 but ends at the level's length, 60 units before
        // the track does. It covers x from 3.4 to 5.6, clear of the kerb, which ends at 3.3.
        var lane = Shapes.Add(env, "Conveyor", Shape.Box, new Vector3(4.5f, -0.2f, -back + laneLength * 0.5f), new Vector3(2.2f, 0.5f, laneLength), new Color(0.9f, 0.9f, 0.95f), "conveyor");
        lane.Material.MainTextureScale = new Vector2(1, laneLength / 2f);
        lane.GameObject.AddComponent<MaterialOffsetMover>().offsetMoveSpeed = -1.2f;
        Shapes.Add(env, "ConveyorRail", Shape.Box, new Vector3(5.7f, -0.05f, -back + laneLength * 0.5f), new Vector3(0.2f, 0.7f, laneLength), Palette.White);
    }

    /// <summary>Shieldmen in the front row, spearmen in rows behind, about 0.75 units apart.</summary>
    private static void BuildPlaceholderFormation(Transform formation, int spearmen, int shieldmen, int level)
    {
        const float spacing = 0.75f;
        int perRow = 4;
        PlaceRows(formation, TroopType.shieldmen, shieldmen, level, 0f, perRow, spacing);
        // Spearmen start one row back when there are shieldmen in front, and take the front row
        // when there are none.
        float z = shieldmen > 0 ? -spacing : 0f;
        PlaceRows(formation, TroopType.spearmen, spearmen, level, z, perRow, spacing);
    }

    private static void PlaceRows(Transform parent, TroopType type, int count, int level, float frontZ, int perRow, float spacing)
    {
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow;
            // The last row may be short, and its own size is needed to centre it: with 6 soldiers,
            // row 1 holds min(4, 6 - 4) = 2.
            int inRow = Math.Min(perRow, count - row * perRow);
            int col = i % perRow;
            // Centres the row on x = 0: four soldiers stand at -1.125, -0.375, 0.375 and 1.125,
            // and two at -0.375 and 0.375.
            float x = (col - (inRow - 1) * 0.5f) * spacing;
            SoldierModel.Build(parent, type == TroopType.shieldmen ? "Shieldman" : "Spearman", type, level, new Vector3(x, 0, frontZ - row * spacing));
        }
    }

    private static VirtualCamera[] BuildCameras(Transform root, Transform army)
    {
        var camGo = new GameObject("Main Camera", root) { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // A default track ends 290 units of z ahead of the camera's starting place, within this
        // range; much longer levels would have their far end cut off until the army gets closer.
        cam.FarClip = 400f;
        camGo.Transform.Position = new Vector3(0, 8, -10);
        var brain = camGo.AddComponent<CameraBrain>();
        brain.DefaultBlend = 1.5f;

        // The positive z offset puts this camera ahead of the army, looking back at the soldiers'
        // faces; the other two follow from behind and look past the army down the track.
        var menu = Virtual(root, "MenuCamera", army, new Vector3(0, 3.4f, 7.5f), new Vector3(0, 0.7f, 0), 52f);
        var run = Virtual(root, "RunCamera", army, new Vector3(0, 8f, -10f), new Vector3(0, 0, 10f), 60f);
        var end = Virtual(root, "EndingCamera", army, new Vector3(0, 14f, -16f), new Vector3(0, 0, 14f), 62f);
        return new[] { menu, run, end };
    }

    private static VirtualCamera Virtual(Transform root, string name, Transform target, Vector3 offset, Vector3 lookAhead, float fov)
    {
        var go = new GameObject(name, root);
        var vc = go.AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.FollowOffset = offset;
        vc.LookAt = target;
        vc.LookAtOffset = lookAhead;
        vc.FieldOfView = fov;
        return vc;
    }

    private static SettingsManager BuildSettings(Canvas hud, RectTransform safe)
    {
        var manager = hud.GameObject.AddComponent<SettingsManager>();

        var open = Ui.CreateAt("SettingsButton", safe, new Vector2(0, 0), new Vector2(40, 60), new Vector2(120, 120), new Vector2(0, 0));
        open.AddImage(Palette.PanelDark, "rounded");
        Ui.CreateAt("Gear", open, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), new Vector2(0.5f, 0.5f))
            .AddImage(Color.White, "icon_settings").RaycastTarget = false;
        open.AddButton(() => manager.ToggleSettingsPanel(true));

        // A child of the canvas rather than of the safe area, so the dimming reaches the screen's
        // edges, and created after the settings button so that it lies over it.
        var panel = Ui.CreateStretched("SettingsPanel", hud);
        panel.AddImage(new Color(0.02f, 0.03f, 0.08f, 0.6f));
        var card = Ui.CreateAt("Card", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 720), new Vector2(0.5f, 0.5f));
        card.AddImage(Palette.PanelCard, "rounded");
        Ui.CreateAt("Title", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(640, 110), new Vector2(0.5f, 0)).AddText("Settings", 80);
        // Rows are 140 high and 170 apart. With the title ending at 160, they fill 210 to 350 and
        // 380 to 520, and the close button starts at 550 on the 720-high card; a third row needs a
        // taller card.
        var (soundSwitch, soundOff) = SettingsRow(card, "Sound", "icon_sound", 210);
        soundSwitch.GameObject.AddComponent<Morvelt.Brisko.SoundButton>().soundClosedObj = soundOff;
        var (vibrationSwitch, vibrationOff) = SettingsRow(card, "Vibration", "icon_vibration", 380);
        vibrationSwitch.GameObject.AddComponent<VibrationButton>().vibrationClosedObj = vibrationOff;
        var close = Ui.CreateAt("Close", card, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(380, 120), new Vector2(0.5f, 1));
        close.AddImage(Palette.Gold, "rounded");
        Ui.CreateStretched("Label", close).AddText("Close", 64).RaycastTarget = false;
        close.AddButton(() => manager.ToggleSettingsPanel(false));
        // Hidden only once it is fully built; the settings button shows it through the manager,
        // which therefore needs the reference set next.
        panel.GameObject.SetActive(false);
        manager.settingsPanel = panel.GameObject;
        return manager;
    }

    /// <summary>A labelled switch: the button flips a setting and a red "off" mark shows while it is off.</summary>
    internal static (Button button, GameObject offMark) SettingsRow(RectTransform card, string label, string icon, float y)
    {
        var row = Ui.CreateAt(label + "Row", card, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(620, 140), new Vector2(0.5f, 0));
        Ui.CreateRect("Label", row, new Vector2(0, 0), new Vector2(0.6f, 1)).AddText(label, 64, TextAlignH.Left);
        var sw = Ui.CreateAt(label + "Switch", row, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 140), new Vector2(1, 0.5f));
        sw.AddImage(new Color(0.3f, 0.75f, 0.45f), "rounded");
        Ui.CreateAt("Icon", sw, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Vector2(0.5f, 0.5f))
            .AddImage(Color.White, icon).RaycastTarget = false;
        var off = Ui.CreateStretched("Off", sw);
        off.AddImage(new Color(0.85f, 0.22f, 0.2f, 0.85f), "rounded").RaycastTarget = false;
        Ui.CreateStretched("OffLabel", off).AddText("OFF", 48);
        // Starts hidden whatever the saved setting is; the component that the caller attaches to
        // the switch receives this mark and is what shows it.
        off.GameObject.SetActive(false);
        return (sw.AddButton(), off.GameObject);
    }
}
