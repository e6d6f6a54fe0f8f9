namespace Engine;

/// <summary>
/// What the engine needs from a sound output. The host puts one in <see cref="Audio.Device"/> at start-up.
/// <list type="bullet">
/// <item><see cref="Load"/> receives a clip's 16-bit PCM once and returns a handle (any int the device likes).</item>
/// <item><see cref="PlayOneShot"/> starts the clip from its beginning; plays of the same handle overlap, none cuts another off.</item>
/// <item><see cref="PauseAll"/> holds every sound now playing where it is; <see cref="ResumeAll"/> lets them go on.
/// The engine never asks the device to start a sound while paused.</item>
/// <item><see cref="IDisposable.Dispose"/> releases every loaded clip and the output.</item>
/// </list>
/// All calls come from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    int Load(AudioClip clip);
    void PlayOneShot(int handle, float volume);
    void PauseAll();
    void ResumeAll();
}

/// <summary>
/// A device that makes no sound: for tests and for machines without an output. It remembers what it was asked,
/// so tests can check which clips were played and how the pause switch was driven.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public readonly record struct Play(string ClipName, int Handle, float Volume);

    private readonly List<AudioClip> _loaded = new();
    private readonly List<Play> _plays = new();

    /// <summary>Turn off to keep long runs (benchmarks) from growing the record; <see cref="PlayCount"/> still counts.</summary>
    public bool RecordPlays { get; set; } = true;

    public IReadOnlyList<AudioClip> Loaded => _loaded;
    public IReadOnlyList<Play> Plays => _plays;
    public int PlayCount { get; private set; }
    public bool IsPaused { get; private set; }
    public int PauseCalls { get; private set; }
    public int ResumeCalls { get; private set; }
    public bool IsDisposed { get; private set; }

    public int Load(AudioClip clip)
    {
        _loaded.Add(clip);
        return _loaded.Count - 1;
    }

    public void PlayOneShot(int handle, float volume)
    {
        if ((uint)handle >= (uint)_loaded.Count) throw new ArgumentOutOfRangeException(nameof(handle), "Not a handle this device gave out.");
        PlayCount++;
        if (RecordPlays) _plays.Add(new Play(_loaded[handle].Name, handle, volume));
    }

    public void PauseAll()
    {
        IsPaused = true;
        PauseCalls++;
    }

    public void ResumeAll()
    {
        IsPaused = false;
        ResumeCalls++;
    }

    public void Dispose() => IsDisposed = true;
}
