using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The first minute of a new player, headless, on the shipped content: the splash gives way to the tutorial level,
/// a tap starts the march, a drag steers within the track and leans the army, the camera moves to the run view,
/// and the settings panel holds the game while it is open.
/// </summary>
public sealed class PlayFlowTests : ShippedContentTest
{
    private readonly PointerDriver _finger = new();

    public PlayFlowTests()
    {
        GameStartup.Boot();
        for (int i = 0; i < 600 && SceneManager.ActiveScene.Path != "Levels/Level_Tutorial.json"; i++) Step();
        Assert.Equal("Levels/Level_Tutorial.json", SceneManager.ActiveScene.Path);
        Step(2); // wake and start the level's objects
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>An object of the level by name, shown or hidden.</summary>
    private static GameObject Named(string name)
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
            if (root.Transform.FindDeep(name) is { } t) return t.GameObject;
        throw new InvalidOperationException(name + " is not in the level");
    }
    private static Transform Army => Named("ArmyRoot").Transform;
    private static VirtualCamera? Live => Camera.Main?.GetComponent<CameraBrain>()?.ActiveVirtualCamera;

    [Fact]
    public void The_tutorial_waits_on_its_menu_then_a_tap_marches_a_drag_steers_within_the_track_and_the_camera_follows()
    {
        Assert.Equal("Level Tutorial", Named("LevelTitle").GetComponent<TextLabel>()!.Text);
        Assert.True(Named("PreGame").ActiveInHierarchy);
        Assert.Equal("MenuCamera", Live?.GameObject.Name);
        float z0 = Army.Position.Z;
        Step(30);
        Assert.Equal(z0, Army.Position.Z); // nothing marches before the tap

        _finger.Tap(new Vector2(540, 1100));
        Assert.False(Named("PreGame").ActiveInHierarchy);
        Step(60);
        Assert.True(Army.Position.Z > z0 + 3f, $"the army should march, z = {Army.Position.Z}");
        Assert.Equal("RunCamera", Live?.GameObject.Name);

        // A long drag to the right: the army follows, leans into the turn and stops at the track's edge.
        var formation = Named("Formation").Transform;
        _finger.Press(new Vector2(540, 1400));
        _finger.Drag(new Vector2(640, 1400), frames: 6);
        Assert.True(Army.Position.X > 0.2f, $"the army should move right, x = {Army.Position.X}");
        float yaw = MathX.WrapAngle(MathX.ToEuler(formation.Rotation).Y);
        Assert.True(yaw > 1f, $"the formation should lean right, yaw = {yaw}");
        _finger.Drag(new Vector2(1080, 1400), frames: 10);
        Step(30);
        Assert.InRange(Army.Position.X, 1.7f, 1.8f + 1e-4f);
        _finger.Release();
        Step(60);
        Assert.InRange(Army.Position.X, 1.7f, 1.8f + 1e-4f);
        Assert.InRange(MathX.WrapAngle(MathX.ToEuler(formation.Rotation).Y), -1f, 1f); // straightens when steering stops
    }

    [Fact]
    public void The_settings_panel_holds_the_march_while_it_is_open()
    {
        _finger.Tap(new Vector2(540, 1100));
        Step(10);
        var button = Named("SettingsButton").GetComponent<RectTransform>()!;
        _finger.Tap(button);
        Assert.True(Named("SettingsPanel").ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        float z = Army.Position.Z;
        Step(30);
        Assert.Equal(z, Army.Position.Z);

        _finger.Tap(Named("Close").GetComponent<RectTransform>()!);
        Assert.False(Named("SettingsPanel").ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        Step(30);
        Assert.True(Army.Position.Z > z);
    }
}
