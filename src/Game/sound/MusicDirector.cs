using Engine;
using Morvelt.Brisko;
using Morvelt.Game.Templates;

namespace Morvelt.Game;

/// <summary>
/// What music plays when, kept for the whole run: silence on the splash, the era's menu theme when a level's menu
/// comes up, a crossfade to the era's run theme at the tap to play, at the end panel the level's or the era's sting
/// with the theme ducked under it, then the next level's menu theme (the new era's, after an era is completed).
/// The era's scenery names the themes ("grass-menu", "grass-run", ...; eras past the last keep the last). The music
/// pauses with the game (a run held by the settings panel) and, through the global hold, with the sound switch and
/// the window's focus; its level is the player's music volume. Streams are opened on the main thread, only after
/// the first frames are drawn, so the start-up never waits for them.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    public const string Folder = "Music";
    public const string LevelSting = "sting-level";
    public const string EraSting = "sting-era";
    public const float CrossfadeSeconds = 1f;
    /// <summary>The theme's level under a sting, and how long it takes to get there and back.</summary>
    public const float DuckLevel = 0.3f;
    public const float DuckSeconds = 0.3f;
    /// <summary>No stream is opened before this step: the first frame is drawn by then, whichever way the game started.</summary>
    public const int FirstMusicFrame = 3;

    /// <summary>One stream being heard: a theme fading in or out, or a sting.</summary>
    private sealed class Voice(string name, MusicStream stream, bool isSting)
    {
        public readonly string Name = name;
        public readonly MusicStream Stream = stream;
        public readonly bool IsSting = isSting;
        public float Fade;
        public float Target = 1f;
    }

    private readonly List<Voice> _voices = new();
    private Voice? _theme;
    private string? _wantedTheme;
    private string? _wantedSting;
    private float _duck = 1f;
    private bool _gamePaused;
    private bool _stingPlayed;

    public static MusicDirector? Instance { get; private set; }

    /// <summary>The theme asked for last (it may still be fading in), or null in silence.</summary>
    public string? Theme => _wantedTheme;

    /// <summary>Makes the director, kept across scene loads. The game's start calls it once.</summary>
    public static MusicDirector Create()
    {
        var root = new GameObject(nameof(MusicDirector));
        EngineObject.DontDestroyOnLoad(root);
        return root.AddComponent<MusicDirector>();
    }

    /// <summary>The file a theme or sting plays from.</summary>
    public static string PathOf(string name) => Path.Combine(Application.ContentPath, Folder, name + ".ogg");

    /// <summary>The era's scenery name: "grass" for era 0, up to the last scenery for every era past it.</summary>
    public static string SceneryOf(int era) => Scenery.ByEra[Math.Clamp(era, 0, Scenery.ByEra.Length - 1)].Name;

    public static string MenuTheme(int era) => SceneryOf(era) + "-menu";
    public static string RunTheme(int era) => SceneryOf(era) + "-run";

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoaded);
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<GameHasEndEvent>.AddListener(OnLevelEnd);
    }

    protected override void OnDisable()
    {
        EventBus<LevelLoadCompletedEvent>.RemoveListener(OnLevelLoaded);
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<GameHasEndEvent>.RemoveListener(OnLevelEnd);
    }

    protected override void OnDestroy()
    {
        foreach (var v in _voices) v.Stream.Dispose();
        _voices.Clear();
        _theme = null;
        if (Instance == this) Instance = null;
    }

    // The handlers only say what is wanted: a level may load on the start-up thread, before there is a device.
    private void OnLevelLoaded(object sender, LevelLoadCompletedEvent e)
    {
        _wantedTheme = MenuTheme(EraManager.CurrentEra);
        _stingPlayed = false;
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => _wantedTheme = RunTheme(EraManager.CurrentEra);

    /// <summary>The first end of a level plays its sting; the army's later end events do not repeat it.</summary>
    private void OnLevelEnd(object sender, GameHasEndEvent e)
    {
        if (_stingPlayed) return;
        _stingPlayed = true;
        _wantedSting = e.isSucces ? EraSting : LevelSting;
    }

    protected override void Update()
    {
        if (Time.FrameCount < FirstMusicFrame) return;
        if (_wantedTheme is { } theme && _theme?.Name != theme) StartTheme(theme);
        if (_wantedSting is { } sting)
        {
            _wantedSting = null;
            Start(sting, isSting: true);
        }
        // The settings panel holds a run's game time at 0: the music holds with it.
        bool paused = Time.TimeScale == 0f;
        if (paused != _gamePaused)
        {
            _gamePaused = paused;
            foreach (var v in _voices)
                if (paused) v.Stream.Pause();
                else v.Stream.Resume();
        }
        if (paused) return;
        Mix(Time.UnscaledDeltaTime);
    }

    private void StartTheme(string name)
    {
        if (_theme is not null) _theme.Target = 0f;
        _theme = Start(name, isSting: false);
    }

    private Voice Start(string name, bool isSting)
    {
        var stream = MusicStream.Open(PathOf(name));
        stream.Looping = !isSting;
        var voice = new Voice(name, stream, isSting);
        // A sting comes in at once; a theme that follows another crossfades, the first one fades in.
        voice.Fade = isSting ? 1f : 0f;
        stream.Volume = 0f;
        stream.Play();
        if (_gamePaused) stream.Pause();
        _voices.Add(voice);
        return voice;
    }

    private void Mix(float dt)
    {
        bool stingSounds = false;
        foreach (var v in _voices) stingSounds |= v.IsSting && v.Stream.IsPlaying;
        float duckTarget = stingSounds ? DuckLevel : 1f;
        _duck = MoveTowards(_duck, duckTarget, (1f - DuckLevel) / DuckSeconds * dt);
        float gain = SoundVolumes.Gain(SoundVolumes.Music);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Fade = MoveTowards(v.Fade, v.Target, dt / CrossfadeSeconds);
            bool done = v.IsSting ? !v.Stream.IsPlaying : v.Target == 0f && v.Fade == 0f;
            if (done)
            {
                v.Stream.Dispose();
                _voices.RemoveAt(i);
                continue;
            }
            v.Stream.Volume = v.Fade * (v.IsSting ? 1f : _duck) * gain;
        }
    }

    private static float MoveTowards(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    /// <summary>What is heard now, for tests and checks: each stream's name, volume and whether it is a sting.</summary>
    public IEnumerable<(string Name, float Volume, bool IsSting)> Voices => _voices.Select(static v => (v.Name, v.Stream.Volume, v.IsSting));
}
