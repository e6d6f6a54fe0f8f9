namespace Engine;

/// <summary>
/// What the engine needs from a sound output. The host puts one in <see cref="Audio.Device"/> at start-up.
/// <list type="bullet">
/// <item><see cref="Load"/> receives a clip's 16-bit PCM once and returns a handle (any int the device likes).</item>
/// <item><see cref="PlayOneShot"/> starts the clip from its beginning; plays of the same handle overlap, none cuts another off.</item>
/// <item><see cref="PauseAll"/> holds every one-shot now playing where it is; <see cref="ResumeAll"/> lets them go on.
/// The engine never asks the device to start a one-shot while paused. Streams are held one by one
/// (<see cref="PauseStream"/>), by <see cref="MusicStream"/>.</item>
/// <item>Streams are long sounds (music) read from a file a little at a time as they play, never decoded whole:
/// <see cref="OpenStream"/> gives a handle for a readable Ogg Vorbis file; a stream plays from its start, pauses,
/// resumes, stops (back to its start), loops without a gap when asked, and tells its position in seconds.
/// <see cref="IsStreamPlaying"/> is false once a stream that does not loop has played to its end, and while paused.</item>
/// <item><see cref="Update"/> is called once a frame with the frame's real time: it feeds the streams.</item>
/// <item><see cref="IDisposable.Dispose"/> releases every loaded clip, every stream and the output.</item>
/// </list>
/// All calls come from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    int Load(AudioClip clip);
    void PlayOneShot(int handle, float volume);
    void PauseAll();
    void ResumeAll();

    int OpenStream(string path);
    void PlayStream(int stream);
    void PauseStream(int stream);
    void ResumeStream(int stream);
    void StopStream(int stream);
    void SetStreamVolume(int stream, float volume);
    void SetStreamLooping(int stream, bool looping);
    float GetStreamPosition(int stream);
    bool IsStreamPlaying(int stream);
    void CloseStream(int stream);
    void Update(float deltaTime);
}

/// <summary>
/// A device that makes no sound: for tests and for machines without an output. It remembers what it was asked,
/// so tests can check which clips were played and how the pause switch was driven, and it keeps each stream's time
/// as a real output would (a stream advances by each <see cref="Update"/>'s time while it plays, and loops or ends
/// at its length), so what listens for a stream's end hears it.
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

    /// <summary>What the device knows of a stream; <see cref="Volume"/> and the flags are what it was last told.</summary>
    public sealed class Stream(string path, double length)
    {
        public string Path { get; } = path;
        public double Length { get; } = length;
        public double Position { get; internal set; }
        public bool Playing { get; internal set; }
        public bool Paused { get; internal set; }
        public bool Looping { get; internal set; }
        public float Volume { get; internal set; } = 1f;
        public bool Closed { get; internal set; }
        /// <summary>How many times it was started from its beginning.</summary>
        public int Starts { get; internal set; }

        /// <summary>Heard: playing, not paused, not closed.</summary>
        public bool Sounding => Playing && !Paused && !Closed;
    }

    private readonly List<Stream> _streams = new();

    public IReadOnlyList<Stream> Streams => _streams;

    /// <summary>The streams now heard, in the order they were opened.</summary>
    public IEnumerable<Stream> Sounding => _streams.Where(static s => s.Sounding);

    public int OpenStream(string path)
    {
        _streams.Add(new Stream(path, OggVorbisInfo.Read(path).LengthSeconds));
        return _streams.Count - 1;
    }

    private Stream Of(int stream)
    {
        if ((uint)stream >= (uint)_streams.Count) throw new ArgumentOutOfRangeException(nameof(stream), "Not a stream this device opened.");
        var s = _streams[stream];
        if (s.Closed) throw new InvalidOperationException($"The stream {s.Path} was closed.");
        return s;
    }

    public void PlayStream(int stream)
    {
        var s = Of(stream);
        (s.Playing, s.Paused, s.Position) = (true, false, 0);
        s.Starts++;
    }

    public void PauseStream(int stream) => Of(stream).Paused = true;
    public void ResumeStream(int stream) => Of(stream).Paused = false;

    public void StopStream(int stream)
    {
        var s = Of(stream);
        (s.Playing, s.Paused, s.Position) = (false, false, 0);
    }

    public void SetStreamVolume(int stream, float volume) => Of(stream).Volume = volume;
    public void SetStreamLooping(int stream, bool looping) => Of(stream).Looping = looping;
    public float GetStreamPosition(int stream) => (float)Of(stream).Position;
    public bool IsStreamPlaying(int stream) => Of(stream) is { Playing: true, Paused: false };
    public void CloseStream(int stream) => Of(stream).Closed = true;

    public void Update(float deltaTime)
    {
        foreach (var s in _streams)
        {
            if (!s.Sounding) continue;
            s.Position += deltaTime;
            if (s.Position < s.Length) continue;
            if (s.Looping && s.Length > 0) s.Position %= s.Length;
            else (s.Playing, s.Position) = (false, 0);
        }
    }

    public void Dispose() => IsDisposed = true;
}
