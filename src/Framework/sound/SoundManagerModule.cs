using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko;

/// <summary>
/// Plays the game's sound effects by name on one long-lived source, each call overlapping whatever still sounds.
/// Clips come from the resource folder "SFX"; a paused output (the mute switch) plays nothing and says nothing.
/// The saved mute switch is applied as the module starts, so a player who muted hears nothing on the next launch
/// either, not even the greeting. Greets the player with "FirstBoot" whenever the scene of the session's first level
/// finishes loading.
/// </summary>
public sealed class SoundManagerModule : SingletonModule<SoundManagerModule>
{
    public const string TypeName = "SoundManagerModule";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;
    public const string SOUND_FOLDER_NAME = "SFX";

    public const string ALLY_DEATH = "AllyDeath";
    public const string ARMY_SHOUT = "ArmyShout";
    public const string BUY_UPGRADE = "BuyUpgrade";
    public const string CAPSULE_REVOLVE = "CapsuleRevolve";
    public const string DOOR_COLLAPSE = "DoorCollapse";
    public const string ERA_COMPLETE = "EraComplete";
    public const string FIRST_BOOT = "FirstBoot";
    public const string ENEMY_DEATH = "Hit";
    public const string MONEY_ENEMY = "MoneyGain";
    public const string POT_PUSH = "Pot";
    public const string POT_COLLECT = "PotCollect";
    public const string GLASS_BREAK = "GlassBreak";
    public const string PILLAR_BREAK = "WallBreak";

    /// <summary>The source every one-shot plays on: full volume, kept across scene loads.</summary>
    public static readonly Template<AudioSource> DefaultAudioSource = new("SoundManagerAudioSource", static root => root.AddComponent<AudioSource>());

    [JsonIgnore] public Dictionary<string, AudioClip> soundDictionary = new();

    /// <summary>The source to create at start-up (templates are code, so content keeps the default).</summary>
    [JsonIgnore] public Template<AudioSource> audioSrc = DefaultAudioSource;

    /// <summary>Volume of the created source, 0..1.</summary>
    [ContentRange(0, 1)]
    public float volume = 1f;

    private AudioSource? _currentAudioSrc;

    public AudioSource? CurrentAudioSource => _currentAudioSrc;

    public override void Init()
    {
        // The settings panel's button applies the switch too, but it sleeps in the hidden panel until opened.
        AudioListener.Pause = new PrefsEntryBool(SoundButton.MuteKey, false).Value;
        soundDictionary = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        LoadAllSounds();
        // One handler per process, whatever instance is current: a second bootstrap must not greet twice. A world reset
        // clears the engine's listeners, so the handler is added again after one.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsRegistered) Instance.GreetFirstLevel(scene);
    }

    /// <summary>Plays "FirstBoot" when <paramref name="scene"/> is the scene of the level the session started with.
    /// Without a level database or scene loader (or with an index off the list) there is no first level to greet.</summary>
    private void GreetFirstLevel(Scene scene)
    {
        if (!SceneLevelDatabase.IsRegistered || !SceneLevelLoader.IsRegistered) return;
        var levels = SceneLevelDatabase.Instance.Levels;
        int index = SceneLevelLoader.Instance.FirstLevelIndexOfSession;
        if ((uint)index >= (uint)levels.Length) return;
        if (string.Equals(levels[index].SceneReference.ScenePath, scene.Path, StringComparison.Ordinal))
            PlayOneShot(FIRST_BOOT);
    }

    /// <summary>Adds every clip of the folder under its own name; of two clips with one name the first stays.</summary>
    public void LoadAllSounds()
    {
        foreach (var clip in AudioClipLoader.LoadAll(SOUND_FOLDER_NAME))
            soundDictionary.TryAdd(clip.Name, clip);
    }

    public override void InitSecondPass()
    {
        _currentAudioSrc = audioSrc.Instantiate();
        _currentAudioSrc.volume = volume;
        EngineObject.DontDestroyOnLoad(_currentAudioSrc);
    }

    public void PlayOneShot(string clipName)
    {
        if (AudioListener.Pause) return;
        if (!soundDictionary.TryGetValue(clipName, out var clip))
        {
            Log.Warning("Sound '" + clipName + "' not found in the dictionary.");
            return;
        }
        _currentAudioSrc!.PlayOneShot(clip, SoundVolumes.Gain(SoundVolumes.Effects));
    }
}
