/*
 * Exercises the menu, settings pause, camera switching, scrolling texture, safe area and timed
 * removal on small objects built by hand instead of a shipped level. Components that read their
 * fields on waking are wired up under an inactive object, which is then activated. After that the
 * tests emit level events, tap, or step fixed frame times, and check the resulting state.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

public sealed class MenuTests : GameTest
{
    [Fact]
    public void The_first_tap_hides_the_tap_area_starts_the_level_once_and_hides_the_menu()
    {
        var canvas = Ui.CreateCanvas();
        var menu = Ui.CreateStretched("PreGame", canvas);
        var tapArea = Ui.CreateStretched("TapArea", menu);
        tapArea.AddImage(Color.Clear);
        var button = tapArea.AddButton();
        canvas.GameObject.SetActive(false); // as a scene builds it: fields first, then wake
        var tap = tapArea.GameObject.AddComponent<TapToPlay>();
        tap.startBTN = button;
        var mm = canvas.GameObject.AddComponent<MenuManager>();
        mm.preGameCanvasObj = menu.GameObject;
        canvas.GameObject.SetActive(true);

        int starts = 0;
        EventBus<LevelStartEvent>.AddListener((s, e) => starts++);
        var finger = new PointerDriver();
        finger.Tap(new Vector2(540, 960));
        // Lands on the same spot after the first tap has deactivated the tap area, so the count of
        // starts must stay at 1.
        finger.Tap(new Vector2(540, 960));
        Assert.Equal(1, starts);
        Assert.False(tapArea.GameObject.ActiveSelf);
        Assert.False(menu.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true, 1f)]   // before the tap: the menu keeps running
    [InlineData(true, true, 0f)]    // during play: the open panel holds time
    [InlineData(true, false, 1f)]   // closing always resumes
    [InlineData(false, false, 1f)]
    public void The_settings_panel_pauses_only_during_play(bool started, bool open, float expectedScale)
    {
        var panel = new GameObject("Panel");
        var sm = new GameObject("Settings").AddComponent<SettingsManager>();
        sm.settingsPanel = panel;
        if (started) EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        // Neither 0 nor 1, so each expected scale has to be written by the toggle; with the
        // default of 1, a toggle that did nothing would pass three of the four cases.
        Time.TimeScale = 0.5f;
        sm.ToggleSettingsPanel(open);
        Assert.Equal(expectedScale, Time.TimeScale);
        Assert.Equal(open, panel.ActiveSelf);
    }

    [Fact]
    public void Cameras_switch_menu_to_run_to_ending_and_wrap()
    {
        var cams = new VirtualCamera[3];
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Cam" + i);
            // The cameras start inactive, so the later check that all three are active shows that
            // waking the manager turned them on.
            go.SetActive(false);
            cams[i] = go.AddComponent<VirtualCamera>();
        }
        var host = new GameObject("CameraManager");
        // Keeps the manager from waking until its camera array is assigned.
        host.SetActive(false);
        var cm = host.AddComponent<CameraManager>();
        cm.cameras = cams;
        host.SetActive(true);
        Assert.All(cams, c => Assert.True(c.GameObject.ActiveSelf));
        // The live camera is told apart by priority 10 against 0, not by being the active object.
        Assert.Equal(new[] { 10, 0, 0 }, cams.Select(c => c.Priority));

        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        Assert.Equal(new[] { 0, 10, 0 }, cams.Select(c => c.Priority));
        EventBus<EndLineCrossedEvent>.Emit(this, new EndLineCrossedEvent());
        Assert.Equal(new[] { 0, 0, 10 }, cams.Select(c => c.Priority));
        // Steps on from the last index, 2, which wraps to 0.
        cm.SwitchToNextCamera();
        Assert.Equal(0, cm.activeCameraIndex);
        Assert.Equal(new[] { 10, 0, 0 }, cams.Select(c => c.Priority));

        // A direct switch takes the index with it, so the next step leaves exactly one camera live.
        cm.SwitchToCamera(cams[2]);
        Assert.Equal(2, cm.activeCameraIndex);
        Assert.Equal(new[] { 0, 0, 10 }, cams.Select(c => c.Priority));
        cm.SwitchToNextCamera();
        Assert.Equal(new[] { 10, 0, 0 }, cams.Select(c => c.Priority));
    }

    [Fact]
    public void Scrolling_textures_move_their_base_map_along_x_only()
    {
        var go = new GameObject("Water");
        go.SetActive(false);
        var r = go.AddComponent<MeshRenderer>();
        r.Material.SetTextureOffset("_BaseMap", new Vector2(0, 0.25f));
        go.AddComponent<MaterialOffsetMover>().offsetMoveSpeed = 0.5f;
        go.SetActive(true);
        Step(10, 0.1f);
        var o = r.Material.GetTextureOffset("_BaseMap");
        // Ten frames of 0.1 s make 1 s, and 0.5 per second moves X from 0 to -0.5, while Y keeps
        // its starting 0.25.
        Assert.Equal(-0.5f, o.X, 4);
        Assert.Equal(0.25f, o.Y);
    }

    [Fact]
    public void Safe_area_anchors_follow_the_cut_outs_and_a_plain_screen_gets_the_full_rect()
    {
        var canvas = Ui.CreateCanvas();
        var rt = Ui.CreateStretched("Safe", canvas);
        SafeArea.Apply(rt, new Rect(0, 0, 1080, 1920), 1080, 1920);
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
        // A cut-out of 96 below and 48 above: the anchors become 96 / 1920 = 0.05 and (96 + 1776)
        // / 1920 = 0.975.
        SafeArea.Apply(rt, new Rect(0, 96, 1080, 1776), 1080, 1920);
        Assert.Equal(0.05f, rt.AnchorMin.Y, 4);
        Assert.Equal(0.975f, rt.AnchorMax.Y, 4);
    }

    [Fact]
    public void Destroy_myself_removes_its_object_after_its_time()
    {
        var go = new GameObject("Puff");
        go.AddComponent<DestroyMyself>().desTime = 0.5f;
        // 20 frames of 0.02 s make 0.4 s, still short of 0.5; the ten that follow bring it to 0.6
        // s. Stopping well to either side keeps rounding of the summed frame times from deciding
        // the result.
        Step(20, 0.02f);
        Assert.True(EngineObject.Exists(go));
        Step(10, 0.02f);
        Assert.False(EngineObject.Exists(go));
    }
}
