using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The music over the shipped game, headless, on the recording device: silence on the splash, the era's menu theme,
/// the crossfade to its run theme at the tap, the held music while the game is paused or muted, the sting with the
/// theme ducked under it at the end panel, the next menu, and the next era's themes.
/// </summary>
public sealed class MusicDirectorTests : WorldTest
{
    private readonly NullAudioDevice _device = new();
    private readonly PointerDriver _finger = new();

    public MusicDirectorTests() => Audio.Device = _device;

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    private static LevelBase Level => LevelBase.Active!;

    /// <summary>What is heard: each sounding stream by name, with its volume to two places.</summary>
    private (string, double)[] Heard() =>
        _device.Sounding.Select(static s => (Path.GetFileNameWithoutExtension(s.Path), Math.Round(s.Volume, 2))).ToArray();

    private static void StepUntil(string path)
    {
        Assert.True(HeadlessHost.RunUntil(() => SceneManager.ActiveScene.Path == path, 900), path);
        HeadlessHost.Run(2);
    }

    [Fact]
    public void Splash_menu_run_end_panel_and_the_next_menu_each_have_their_music()
    {
        GameStartup.Boot();
        HeadlessHost.Run(60);
        Assert.Empty(_device.Streams); // the splash is silent, and no stream is opened during it
        StepUntil(ShippedGameTest.Tutorial);
        var first = Assert.Single(Heard());
        Assert.Equal("grass-menu", first.Item1);
        Assert.InRange(first.Item2, 0.01, 0.1); // fading in
        HeadlessHost.Run(60);
        Assert.Equal([("grass-menu", 1.0)], Heard());
        Assert.True(_device.Streams[0].Looping);

        // The tap: a crossfade of a second to the run theme, after which the menu theme is closed.
        _finger.Tap(new Vector2(540, 700));
        HeadlessHost.Run(29);
        Assert.Equal([("grass-menu", 0.5), ("grass-run", 0.5)], Heard());
        HeadlessHost.Run(31);
        Assert.Equal([("grass-run", 1.0)], Heard());
        Assert.True(_device.Streams[0].Closed);

        // The settings panel holds the run and its music where it is; closing it lets both go on.
        var run = _device.Streams[1];
        Level.Hud.Settings.ToggleSettingsPanel(true);
        HeadlessHost.Run(2);
        double at = run.Position;
        HeadlessHost.Run(30);
        Assert.Equal((true, at), (run.Paused, run.Position));
        Level.Hud.Settings.ToggleSettingsPanel(false);
        HeadlessHost.Run(2);
        Assert.True(run.Sounding);

        // The sound switch holds the music as it holds the effects.
        var soundSwitch = Level.Hud.SoundSwitch.GetComponent<SoundButton>()!;
        soundSwitch.ToggleSound();
        HeadlessHost.Run(2);
        Assert.Empty(Heard());
        soundSwitch.ToggleSound();
        HeadlessHost.Run(2);
        Assert.Equal([("grass-run", 1.0)], Heard());

        // The end panel: the sting at once, the theme ducked under it; a second end event does not sting again.
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false));
        HeadlessHost.Run(20);
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false));
        HeadlessHost.Run(10);
        Assert.Equal([("grass-run", 0.3), ("sting-level", 1.0)], Heard());
        var sting = _device.Streams.Single(static s => s.Path.EndsWith("sting-level.ogg", StringComparison.Ordinal));
        Assert.False(sting.Looping);
        HeadlessHost.RunSeconds((float)sting.Length);
        Assert.True(sting.Closed);
        HeadlessHost.Run(20);
        Assert.Equal([("grass-run", 1.0)], Heard());

        // The next level's menu brings the menu theme back, crossfading from the run theme.
        Level.EndPanel.Manager.NextLevelButton();
        Assert.True(HeadlessHost.RunUntil(() => SceneManager.ActiveScene.Path != ShippedGameTest.Tutorial, 60));
        HeadlessHost.Run(60);
        Assert.Equal([("grass-menu", 1.0)], Heard());
    }

    [Fact]
    public void Completing_the_era_plays_its_sting_and_the_next_era_has_its_own_themes()
    {
        GameStartup.StartModules();
        var levels = SceneLevelDatabase.Instance.Levels;
        var last = levels[^1].SceneReference.ScenePath;
        LevelServiceLocator.Instance.ActiveLoader.LoadLevelWithIndex(levels.Length - 1, isReload: false, overwriteVirtualIndex: true);
        StepUntil(last);
        HeadlessHost.Run(60);
        _finger.Tap(new Vector2(540, 700));
        HeadlessHost.Run(60);
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(true));
        HeadlessHost.Run(30);
        Assert.Equal([("grass-run", 0.3), ("sting-era", 1.0)], Heard());

        Level.EndPanel.Manager.NextLevelButton();
        HeadlessHost.RunUntil(() => SceneManager.ActiveScene.Path != last, 60);
        HeadlessHost.Run(60);
        Assert.Equal([("sting-era", 1.0), ("desert-menu", 0.3)], Heard()); // the sting rings on over the next menu
        Assert.True(HeadlessHost.RunUntil(() => _device.Streams.All(static s => s.Closed || !s.Path.EndsWith("sting-era.ogg", StringComparison.Ordinal)), 600));
        HeadlessHost.Run(20);
        Assert.Equal([("desert-menu", 1.0)], Heard());
        _finger.Tap(new Vector2(540, 700));
        HeadlessHost.Run(70);
        Assert.Equal([("desert-run", 1.0)], Heard());
    }

    [Fact]
    public void Started_straight_on_a_level_no_stream_opens_before_the_first_frames_are_drawn()
    {
        GameStartup.BootAtLevel(3);
        HeadlessHost.Run(MusicDirector.FirstMusicFrame - 1);
        Assert.Empty(_device.Streams);
        HeadlessHost.Run(1);
        Assert.Equal(["grass-menu"], _device.Streams.Select(static s => Path.GetFileNameWithoutExtension(s.Path)));
    }

    [Fact]
    public void Every_era_names_themes_that_ship_and_eras_past_the_last_keep_the_last()
    {
        var names = new[] { 0, 1, 2, 3, 4, 40 }.SelectMany(static e => new[] { MusicDirector.MenuTheme(e), MusicDirector.RunTheme(e) })
            .Append(MusicDirector.LevelSting).Append(MusicDirector.EraSting).ToArray();
        Assert.All(names, static n => Assert.True(File.Exists(MusicDirector.PathOf(n)), n));
        Assert.Equal(["grass-menu", "desert-menu", "snow-menu", "volcanic-menu", "volcanic-menu"],
            new[] { 0, 1, 2, 3, 9 }.Select(MusicDirector.MenuTheme));
    }
}

/// <summary>The settings panel's music and effects volumes: set by a press or a drag on their tracks or a step (the
/// arrow keys), stored at once, heard at once, and shown and heard the same after a restart.</summary>
public sealed class VolumeSliderTests : WorldTest
{
    private NullAudioDevice _device = new();
    private readonly PointerDriver _finger = new();

    private static LevelBase Level => LevelBase.Active!;

    private void BootToTheTutorialMenu()
    {
        _device = new NullAudioDevice();
        Audio.Device = _device;
        GameStartup.Boot();
        Assert.True(HeadlessHost.RunUntil(() => SceneManager.ActiveScene.Path == ShippedGameTest.Tutorial, 900));
        HeadlessHost.Run(70); // the menu theme has faded in
        Level.Hud.Settings.ToggleSettingsPanel(true);
        HeadlessHost.Run(2);
    }

    /// <summary>A point on a slider's track, <paramref name="t"/> of the way from its left end.</summary>
    private static Vector2 Along(UiSlider slider, float t)
    {
        var r = slider.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
    }

    private static void StepRight() => Navigate(MoveDirection.Right);

    private static void Navigate(MoveDirection direction)
    {
        EventSystem.QueueNavigation(direction);
        HeadlessHost.Run(1);
    }

    private float MenuVolume => _device.Sounding.Single().Volume;

    [Fact]
    public void A_press_a_drag_and_steps_set_the_volumes_in_tens_stored_and_heard_and_they_hold_after_a_restart()
    {
        BootToTheTutorialMenu();
        var music = Level.Hud.MusicVolume;
        var effects = Level.Hud.EffectsVolume;
        Assert.Equal((100f, 100f, 1f), (music.Value, effects.Value, MenuVolume));
        // Before any press, by keys alone: up from the panel's first button to the music volume, and a step left.
        Navigate(MoveDirection.Up);
        Navigate(MoveDirection.Up);
        Assert.Same(music, EventSystem.UpdateFocus());
        Navigate(MoveDirection.Left);
        Assert.Equal((90f, 100f), (music.Value, effects.Value));

        _finger.Tap(Along(music, 0.47f)); // 47 % of the way: the nearest step
        HeadlessHost.Run(2);
        Assert.Equal((50f, 50), (music.Value, PlayerPrefs.GetInt("MusicVolume")));
        Assert.Equal(0.5f, MenuVolume, 3);

        _finger.Press(Along(effects, 0.9f));
        _finger.Drag(Along(effects, -0.4f), frames: 4); // past the left end: 0
        _finger.Release();
        Assert.Equal((0f, 0), (effects.Value, PlayerPrefs.GetInt("EffectsVolume")));
        StepRight(); // → on the slider pressed last, which has the focus
        StepRight();
        Assert.Equal((20f, 20), (effects.Value, PlayerPrefs.GetInt("EffectsVolume")));
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.BUY_UPGRADE);
        var source = SoundManagerModule.Instance.CurrentAudioSource!;
        Assert.Equal(source.volume * 0.2f, _device.Plays[^1].Volume, 4);

        // Closed, the panel's sliders take no steps.
        Level.Hud.Settings.ToggleSettingsPanel(false);
        StepRight();
        Assert.Equal(20, PlayerPrefs.GetInt("EffectsVolume"));

        // The next start, on the same save: the panel shows what was set, and the music plays at it.
        Restart();
        BootToTheTutorialMenu();
        Assert.Equal((50f, 20f), (Level.Hud.MusicVolume.Value, Level.Hud.EffectsVolume.Value));
        Assert.Equal(0.5f, MenuVolume, 3);
    }

    [Theory]
    [InlineData(-30, 0)]
    [InlineData(44, 40)]
    [InlineData(45, 50)]
    [InlineData(1000, 100)]
    public void A_stored_volume_off_the_scale_reads_as_the_nearest_step_on_it(int stored, int read)
    {
        PlayerPrefs.SetInt("MusicVolume", stored);
        Assert.Equal(read, SoundVolumes.Percent(SoundVolumes.Music));
    }
}
