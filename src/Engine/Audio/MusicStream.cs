namespace Engine;

/// <summary>
/// A long sound streamed from an Ogg Vorbis file as it plays (music). It follows the global pause
/// (<see cref="AudioListener"/>): while the output is held, a playing stream is held where it is and goes on when
/// released; starting one while held puts it at its start, held. A file that cannot be read gives a silent stream,
/// with one warning naming it, so missing music never stops the game.
/// </summary>
public sealed class MusicStream : IDisposable
{
    private static readonly List<MusicStream> _open = new();

    static MusicStream() => ProcessState.RegisterReset(static () => _open.Clear());

    private readonly IAudioDevice? _device;
    private readonly int _handle = -1;
    private float _volume = 1f;
    private bool _looping;

    private MusicStream(string path, IAudioDevice? device, int handle, double length)
    {
        Path = path;
        _device = device;
        _handle = handle;
        Length = length;
    }

    /// <summary>Opens <paramref name="path"/> on the current device (nothing is decoded yet).</summary>
    public static MusicStream Open(string path)
    {
        double length;
        try
        {
            length = OggVorbisInfo.Read(path).LengthSeconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"MusicStream: {path} cannot be played ({e.Message}); the music stays silent.");
            return new MusicStream(path, null, -1, 0);
        }
        var device = Audio.Device;
        var stream = new MusicStream(path, device, device.OpenStream(path), length);
        _open.Add(stream);
        return stream;
    }

    public string Path { get; }

    /// <summary>Seconds; 0 for a file that could not be read.</summary>
    public double Length { get; }

    /// <summary>Started and neither stopped nor played to its end (also while paused or held).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Paused by its owner (<see cref="Pause"/>), apart from the global hold.</summary>
    public bool IsPaused { get; private set; }

    public bool IsDisposed { get; private set; }

    private bool Live => _device is not null && !IsDisposed;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (Live) _device!.SetStreamVolume(_handle, v);
        }
    }

    /// <summary>Whether it starts again from its beginning, seamlessly, when it reaches its end.</summary>
    public bool Looping
    {
        get => _looping;
        set
        {
            if (value == _looping) return;
            _looping = value;
            if (Live) _device!.SetStreamLooping(_handle, value);
        }
    }

    /// <summary>Seconds into the file (wrapped into the file by a loop).</summary>
    public double Position => Live && IsPlaying ? _device!.GetStreamPosition(_handle) : 0;

    /// <summary>Plays from the start.</summary>
    public void Play()
    {
        if (IsDisposed) return;
        IsPlaying = true;
        IsPaused = false;
        if (!Live) return;
        _device!.SetStreamVolume(_handle, _volume);
        _device.SetStreamLooping(_handle, _looping);
        _device.PlayStream(_handle);
        if (AudioListener.IsHeld) _device.PauseStream(_handle);
    }

    public void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        IsPaused = true;
        if (Live && !AudioListener.IsHeld) _device!.PauseStream(_handle);
    }

    public void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        IsPaused = false;
        if (Live && !AudioListener.IsHeld) _device!.ResumeStream(_handle);
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = IsPaused = false;
        if (Live) _device!.StopStream(_handle);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Stop();
        IsDisposed = true;
        _open.Remove(this);
        if (_device is not null && ReferenceEquals(_device, CurrentDevice)) _device.CloseStream(_handle);
    }

    private static IAudioDevice? CurrentDevice => Audio.CurrentOrNull;

    /// <summary>The global hold took or released the output: hold or release every stream that plays for its owner.</summary>
    internal static void Hold(bool held)
    {
        foreach (var s in _open)
        {
            if (!s.Live || !s.IsPlaying || s.IsPaused) continue;
            if (held) s._device!.PauseStream(s._handle);
            else s._device!.ResumeStream(s._handle);
        }
    }

    /// <summary>After the device's update: a stream that does not loop and has played to its end is no longer playing.</summary>
    internal static void AfterUpdate()
    {
        if (AudioListener.IsHeld) return;
        foreach (var s in _open)
            if (s.Live && s.IsPlaying && !s.IsPaused && !s._device!.IsStreamPlaying(s._handle))
                s.IsPlaying = false;
    }
}
