/*
 * Checks sound playback through a device that records calls instead of making noise. SoundTests
 * writes a small clip folder, points the loader and the device at its fixtures, and only then
 * bootstraps the modules, because the sound module takes both from static settings. Its tests
 * request clips by name and read the plays, pauses and log lines back. FirstBootGreetingTests adds
 * one clip to the level fixture; each test calls BootWithSound, loads levels and steps the world
 * so that the scene load, and with it the greeting, can happen.
 */
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using TestSupport;
using FrameworkTestSupport;

namespace Framework.Tests;

/// <summary>Sound effects by name over a recording device, with clips from a small fixture folder.</summary>
public sealed class SoundTests : WorldTest
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so deleting it in Dispose cannot
    /// take clips from another test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pm-sound-" + Guid.NewGuid().ToString("N"));
    private readonly NullAudioDevice _device = new();

    public SoundTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "SFX"));
        // Two files that both name "Hit": the first in name order ("Hit.WAV") wins.
        WriteClip("Hit.WAV", 3);
        // Seven samples against the other file's three let a test tell by SampleCount which of the
        // two was kept.
        WriteClip("Hit.wav", 7);
        WriteClip("GlassBreak.wav", 5);
        AudioClipLoader.Root = _root;
        Audio.Device = _device;
        new ModuleRegistry { modules = { new EventBusConfigModule { LogEmit = false }, new SoundManagerModule() } }.Bootstrap();
    }

    /// <summary>
    /// The samples are silence; the tests look at a clip's name and length. The SFX folder must
    /// exist already, since WriteAllBytes does not create it.
    /// </summary>
    private void WriteClip(string file, int samples) =>
        File.WriteAllBytes(Path.Combine(_root, "SFX", file), WavReader.Write(new short[samples], 22050));

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static SoundButton MakeButton(out GameObject mark)
    {
        var root = new GameObject("SoundButton");
        // Stays inactive until soundClosedObj is assigned, so that the button finds its mark when
        // SetActive(true) brings it to life.
        root.SetActive(false);
        root.AddComponent<Button>();
        var button = root.AddComponent<SoundButton>();
        mark = new GameObject("closed", root.Transform);
        button.soundClosedObj = mark;
        root.SetActive(true);
        return button;
    }

    [Fact]
    public void Clips_load_by_name_first_wins_and_the_same_clip_twice_in_a_frame_plays_twice()
    {
        var sound = SoundManagerModule.Instance;
        // Sorted because a dictionary promises no key order. Three files give two keys, as the key
        // drops the extension.
        Assert.Equal(["GlassBreak", "Hit"], sound.soundDictionary.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, sound.soundDictionary["Hit"].SampleCount);

        sound.PlayOneShot(SoundManagerModule.ENEMY_DEATH);
        sound.PlayOneShot(SoundManagerModule.ENEMY_DEATH);

        // ENEMY_DEATH plays the clip named "Hit", which is why the fixture has a file of that
        // name.
        Assert.Equal(["Hit", "Hit"], _device.Plays.Select(static p => p.ClipName));
        var source = sound.CurrentAudioSource!;
        Assert.Same(SceneManager.PersistentScene, source.GameObject.Scene); // survives level loads
    }

    [Fact]
    public void A_missing_clip_warns_with_its_name_while_sound_is_on_and_is_silent_while_muted()
    {
        using var log = Log.Capture();
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.CAPSULE_REVOLVE);
        Assert.Equal("Sound 'CapsuleRevolve' not found in the dictionary.", Assert.Single(log.MessagesOf(LogLevel.Warning)));

        log.Clear();
        AudioListener.Pause = true;
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.CAPSULE_REVOLVE);
        // This clip exists, so the muted half covers both a missing and a present clip: neither
        // may log or reach the device.
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.GLASS_BREAK);
        Assert.Empty(log.Entries);
        Assert.Equal(0, _device.PlayCount);
    }

    [Fact]
    public void A_stored_mute_takes_effect_when_the_module_starts_then_nothing_plays_and_nothing_is_logged()
    {
        PlayerPrefs.SetInt(SoundButton.MuteKey, 1);
        // The next launch: the same save, the module started again, no settings panel opened.
        var store = PlayerPrefs.Store;
        // The store is held across the reset and put back, as are device and clip folder, so the
        // second start reads the mute saved by the first.
        World.Reset();
        PlayerPrefs.Store = store;
        Audio.Device = _device;
        AudioClipLoader.Root = _root;
        using var log = Log.Capture();
        new ModuleRegistry { modules = { new EventBusConfigModule { LogEmit = false }, new SoundManagerModule() } }.Bootstrap();

        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.GLASS_BREAK);
        SoundManagerModule.Instance.PlayOneShot("NoSuchClip");
        // The device is paused although no SoundButton exists yet, so the module itself must have
        // applied the stored value.
        Assert.True(_device.IsPaused);
        Assert.Equal(0, _device.PlayCount);
        Assert.Empty(log.Entries);

        // The button, once its panel opens, shows the same state.
        MakeButton(out var mark);
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void Toggling_pauses_everything_at_once_shows_the_mark_and_two_toggles_restore_the_state()
    {
        var button = MakeButton(out var mark);
        Assert.False(mark.ActiveSelf);
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.GLASS_BREAK);

        button.GetComponent<Button>()!.Click();
        // One click does four things together: shows the mark, pauses the device, calls pause once
        // and stores 1.
        Assert.Equal((true, true, 1, 1), (mark.ActiveSelf, _device.IsPaused, _device.PauseCalls, PlayerPrefs.GetInt(SoundButton.MuteKey)));

        button.GetComponent<Button>()!.Click();
        Assert.Equal((false, false, 1, 0), (mark.ActiveSelf, _device.IsPaused, _device.ResumeCalls, PlayerPrefs.GetInt(SoundButton.MuteKey)));
        SoundManagerModule.Instance.PlayOneShot(SoundManagerModule.GLASS_BREAK);
        // One play came before the first toggle and one after the second, so sound works again
        // after unmuting.
        Assert.Equal(2, _device.PlayCount);
    }
}

/// <summary>The "FirstBoot" greeting over the real level modules and scene loads.</summary>
public sealed class FirstBootGreetingTests : LevelsTestBase
{
    private NullAudioDevice _device = new();

    public FirstBootGreetingTests()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "SFX"));
        File.WriteAllBytes(Path.Combine(Folder, "SFX", "FirstBoot.wav"), WavReader.Write(new short[4], 22050));
    }

    private SceneLevelLoader BootWithSound(int levels)
    {
        AudioClipLoader.Root = Folder;
        // A fresh device for each boot makes Greetings count the current run alone, which the
        // restart test depends on.
        _device = new NullAudioDevice();
        Audio.Device = _device;
        return Boot(Normal(levels), LevelLoadMethodAfterCompletion.Linear, extra: new SoundManagerModule());
    }

    private int Greetings => _device.Plays.Count(static p => p.ClipName == SoundManagerModule.FIRST_BOOT);

    [Fact]
    public void The_first_level_of_the_session_greets_on_each_of_its_loads_and_only_it()
    {
        var loader = BootWithSound(3);
        SceneManager.LoadScene("Startup.json"); // a scene that is no level
        World.Step(1f / 60f);
        Assert.Equal(0, Greetings);

        loader.LoadFirstLevel();
        Assert.Equal(0, Greetings); // not before the engine has loaded the scene
        World.Step(1f / 60f);
        Assert.Equal(1, Greetings);

        CompleteAndNext(loader);
        CompleteAndNext(loader);
        // Two completions lead from index 0 to 2, and neither of those loads adds a greeting.
        Assert.Equal((2, 1), (loader.CurrentLevelIndex, Greetings));

        CompleteAndNext(loader); // wraps round to index 0, the session's first level
        Assert.Equal((0, 2), (loader.CurrentLevelIndex, Greetings));
    }

    [Fact]
    public void A_restart_greets_the_level_it_resumes_with_once()
    {
        var loader = BootWithSound(3);
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        // Completing index 0 before the restart moves the saved progress on, so the next session
        // starts at index 1.
        Progression.HandleLevelComplete(true);

        Restart(); // same store: the next run resumes with index 1
        loader = BootWithSound(3);
        loader.LoadFirstLevel();
        World.Step(1f / 60f);
        // The greeting follows the session's first level, here index 1, and is not tied to index
        // 0.
        Assert.Equal((1, 1), (loader.FirstLevelIndexOfSession, Greetings));
    }
}
