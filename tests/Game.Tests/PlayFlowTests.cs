using System.Numerics;
using Engine;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The first minute of a new player, headless, on the shipped content: the splash gives way to the tutorial level,
/// a tap starts the march, a drag steers within the track and leans the army, the camera moves to the run view,
/// and the settings panel holds the game while it is open.
/// </summary>
public sealed class PlayFlowTests : ShippedGameTest
{
    private readonly PointerDriver _finger = new();

    public PlayFlowTests() : base(settleFrames: 2) { }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static Transform Army => Level.Army.Root;
    private static VirtualCamera? Live => Level.Cameras.Brain.ActiveVirtualCamera;

    [Fact]
    public void The_tutorial_waits_on_its_menu_then_a_tap_marches_a_drag_steers_within_the_track_and_the_camera_follows()
    {
        Assert.Equal("Level Tutorial", Level.Menu.Title.Text);
        Assert.True(Level.Menu.PreGame.ActiveInHierarchy);
        Assert.Same(Level.Cameras.MenuCamera, Live);
        float z0 = Army.Position.Z;
        Step(30);
        Assert.Equal(z0, Army.Position.Z); // nothing marches before the tap

        _finger.Tap(new Vector2(540, 1100));
        Assert.False(Level.Menu.PreGame.ActiveInHierarchy);
        Step(60);
        Assert.True(Army.Position.Z > z0 + 3f, $"the army should march, z = {Army.Position.Z}");
        Assert.Same(Level.Cameras.RunCamera, Live);

        // A long drag to the right: the army follows, leans into the turn and stops at the track's edge.
        var formation = Level.Army.Formation;
        _finger.Press(new Vector2(540, 1400));
        _finger.Drag(new Vector2(640, 1400), frames: 6);
        Assert.True(Army.Position.X > 0.2f, $"the army should move right, x = {Army.Position.X}");
        float yaw = MathX.WrapAngle(MathX.ToEuler(formation.Rotation).Y);
        Assert.True(yaw > 1f, $"the formation should lean right, yaw = {yaw}");
        // The tutorial's army is two spearmen abreast, so it may steer out to ±2.
        _finger.Drag(new Vector2(1080, 1400), frames: 10);
        Step(30);
        Assert.InRange(Army.Position.X, 1.9f, 2f + 1e-4f);
        _finger.Release();
        Step(60);
        Assert.InRange(Army.Position.X, 1.9f, 2f + 1e-4f);
        Assert.InRange(MathX.WrapAngle(MathX.ToEuler(formation.Rotation).Y), -1f, 1f); // straightens when steering stops
    }

    [Fact]
    public void A_long_march_keeps_managed_memory_flat()
    {
        // The march alone: the tutorial's gates, taken, make their pickup texts and change the pace of throwing.
        foreach (var gate in GameObject.FindAll<Gate>()) EngineObject.Destroy(gate.GameObject);
        _finger.Tap(new Vector2(540, 1100));
        Step(600); // past anything the first frames of the march set up once, spears in flight included
        long retained = GC.GetTotalMemory(forceFullCollection: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The march with its throwing up to the pillar field, where breaking pillars and the ending begin.
        Step(1_200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // Other test classes run on other threads and allocate meanwhile, so the heap wobbles by a few kilobytes;
        // a leak of a few hundred bytes a frame would show over these frames.
        Assert.InRange(GC.GetTotalMemory(forceFullCollection: true) - retained, -256 * 1024, 256 * 1024);
    }

    [Fact]
    public void The_settings_panel_holds_the_march_while_it_is_open()
    {
        _finger.Tap(new Vector2(540, 1100));
        Step(10);
        var hud = Level.Hud;
        _finger.Tap(hud.SettingsButton);
        Assert.True(hud.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        float z = Army.Position.Z;
        Step(30);
        Assert.Equal(z, Army.Position.Z);

        _finger.Tap(hud.CloseButton);
        Assert.False(hud.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        Step(30);
        Assert.True(Army.Position.Z > z);
    }

    [Fact]
    public void The_homes_for_the_coming_parts_sit_where_their_owners_need_them()
    {
        // A shop button takes its own tap; the level does not start under it.
        int clicks = 0;
        var bar = Level.Menu.ShopBar;
        bar.SetOffsets(new Vector2(0, -400), Vector2.Zero);
        Ui.CreateStretched("Buy", bar).AddButton(() => clicks++);
        _finger.Tap(bar);
        Assert.Equal(1, clicks);
        Assert.True(Level.Menu.PreGame.ActiveInHierarchy);

        // The end line is where the tutorial's track length runs out, and the army's homes travel with it.
        var end = Level.PillarField.EndLine;
        Assert.Equal((160f, "EndLine"), (end.Position.Z, end.GameObject.Tag));
        var army = Level.Army;
        Assert.All(new[] { army.SpearmenSlots, army.ShieldmenSlots, army.ShieldLine.Transform }, t => Assert.Same(army.Formation, t.Parent));
        Assert.All(new[] { army.OddPoint, army.EvenPoint, army.DisplaySpots }, t => Assert.Same(army.Root, t.Parent));
        Assert.False(Level.EndPanel.Panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_army_stays_in_the_picture_through_the_blend_from_the_menu_to_the_run_camera()
    {
        var brain = Level.Cameras.Brain;
        _finger.Tap(new Vector2(540, 1100));
        Assert.True(brain.IsBlending);
        int frames = 0;
        for (; brain.IsBlending && frames < 600; frames++)
        {
            Step();
            // The root stands at the soldiers' feet; their heads are a unit above.
            foreach (var y in new[] { 0f, 1f })
            {
                var v = Camera.Main!.WorldToViewportPoint(Army.Position + new Vector3(0, y, 0), Screen.Width / (float)Screen.Height);
                Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f,
                    $"frame {frames} of the blend: the army is at ({v.X:0.00}, {v.Y:0.00}) depth {v.Z:0.0} on screen");
            }
        }
        Assert.InRange(frames, 30, 300);
        Assert.Same(Level.Cameras.RunCamera, Live);
    }

    private void Press(UiShortcut key)
    {
        EventSystem.QueueShortcut(key);
        Step();
    }

    [Fact]
    public void Held_keys_steer_the_army_once_the_march_is_on_and_stop_at_the_track_edge()
    {
        try
        {
            AxisInput.Horizontal = 1f;
            Step(20);
            Assert.Equal(0f, Army.Position.X); // the menu covers the steering surface

            AxisInput.Horizontal = 0f;
            Press(UiShortcut.Submit);        // Space or Enter starts the level like a tap
            Assert.False(Level.Menu.PreGame.ActiveInHierarchy);
            AxisInput.Horizontal = 1f;
            Step(20);
            Assert.True(Army.Position.X > 0.5f, $"held right should move the army right, x = {Army.Position.X}");
            AxisInput.Horizontal = -1f;
            Step(90);
            Assert.InRange(Army.Position.X, -2f - 1e-4f, -1.9f); // two spearmen abreast may steer out to ±2
        }
        finally { AxisInput.Horizontal = 0f; }
    }

    [Fact]
    public void Escape_pauses_the_run_and_asks_before_quitting_the_pause_key_resumes_and_losing_focus_pauses()
    {
        Press(UiShortcut.Submit);
        Step(10);
        Press(UiShortcut.Cancel);
        Assert.True(Level.Hud.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Resume", Level.Hud.CloseButton.GetComponentInChildren<TextLabel>()!.Text);

        Press(UiShortcut.Cancel);            // Escape on the menu asks first
        Assert.True(Level.Hud.QuitQuestion.ActiveInHierarchy);
        Press(UiShortcut.Cancel);            // and Escape again stays
        Assert.False(Level.Hud.QuitQuestion.ActiveInHierarchy);
        Assert.False(Application.IsQuitRequested);
        Press(UiShortcut.Pause);
        Assert.False(Level.Hud.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);

        Application.SetFocused(false);
        Assert.True(Level.Hud.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Application.SetFocused(true);        // coming back leaves the choice to the player
        Assert.True(Level.Hud.SettingsPanel.ActiveInHierarchy);

        Press(UiShortcut.Cancel);
        Press(UiShortcut.Submit);
        Assert.True(Application.IsQuitRequested);
    }
}
