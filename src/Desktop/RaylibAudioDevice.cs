using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The sound output on the native library. One source sound per clip; overlapping plays of a clip use aliases
/// of it (an alias shares the samples and plays on its own voice). The library has no pause-all, so the device
/// keeps every sound and alias it made and pauses or resumes each. Streams are the library's music streams: each
/// decodes a little ahead of the output as <see cref="Update"/> feeds it, once a frame.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Voices per clip: a further play restarts the voice that has played longest.</summary>
    public const int VoicesPerClip = 8;

    private sealed class Slot(Sound source, bool valid)
    {
        public readonly Sound Source = source;
        public readonly bool Valid = valid;
        public readonly List<Sound> Voices = new();
        public int NextSteal;
    }

    private readonly List<Slot> _slots = new();
    // Null once closed; a stream the library could not open stays silent.
    private readonly List<Music?> _streams = new();
    private readonly List<Sound> _paused = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>Opens the default output; null when there is none (no sound card, no server). The sound system's
    /// own account of looking for one goes to the log file, not the console.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Raylib.CloseAudioDevice();
        return ready ? new RaylibAudioDevice() : null;
    }

    /// <summary>The device for this machine: the native one, or the silent one after a single warning.</summary>
    public static IAudioDevice OpenOrSilent()
    {
        var device = TryOpen();
        if (device is not null) return device;
        Log.Warning("Desktop: no audio output found; the game plays silently.");
        return new NullAudioDevice { RecordPlays = false };
    }

    public int Load(AudioClip clip)
    {
        Sound sound = default;
        bool valid = false;
        if (clip.Samples.Length > 0 && clip.Frequency > 0 && clip.Channels > 0)
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            valid = Raylib.IsSoundValid(sound);
        }
        if (!valid) Log.Warning($"Desktop: the clip '{clip.Name}' could not be loaded into the audio output; it will be silent.");
        _slots.Add(new Slot(sound, valid));
        return _slots.Count - 1;
    }

    public void PlayOneShot(int handle, float volume)
    {
        if ((uint)handle >= (uint)_slots.Count) throw new ArgumentOutOfRangeException(nameof(handle), "Not a handle this device gave out.");
        var slot = _slots[handle];
        if (!slot.Valid) return;
        var voice = FreeVoice(slot);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    private static Sound FreeVoice(Slot slot)
    {
        if (!Raylib.IsSoundPlaying(slot.Source)) return slot.Source;
        foreach (var v in slot.Voices)
            if (!Raylib.IsSoundPlaying(v)) return v;
        // Aliases are only made from a valid source: an alias of an invalid sound brings the process down.
        if (slot.Voices.Count < VoicesPerClip - 1)
        {
            var alias = Raylib.LoadSoundAlias(slot.Source);
            slot.Voices.Add(alias);
            return alias;
        }
        var stolen = slot.Voices[slot.NextSteal];
        slot.NextSteal = (slot.NextSteal + 1) % slot.Voices.Count;
        return stolen;
    }

    public void PauseAll()
    {
        foreach (var slot in _slots)
        {
            if (!slot.Valid) continue;
            PauseIfPlaying(slot.Source);
            foreach (var v in slot.Voices) PauseIfPlaying(v);
        }
    }

    private void PauseIfPlaying(Sound s)
    {
        if (!Raylib.IsSoundPlaying(s)) return;
        Raylib.PauseSound(s);
        _paused.Add(s);
    }

    public void ResumeAll()
    {
        foreach (var s in _paused) Raylib.ResumeSound(s);
        _paused.Clear();
    }

    public int OpenStream(string path)
    {
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning($"Desktop: the music {path} could not be opened in the audio output; it will be silent.");
            _streams.Add(null);
        }
        else _streams.Add(music);
        return _streams.Count - 1;
    }

    private Music? Of(int stream)
    {
        if ((uint)stream >= (uint)_streams.Count) throw new ArgumentOutOfRangeException(nameof(stream), "Not a stream this device opened.");
        return _streams[stream];
    }

    public void PlayStream(int stream) { if (Of(stream) is { } m) Raylib.PlayMusicStream(m); }
    public void PauseStream(int stream) { if (Of(stream) is { } m) Raylib.PauseMusicStream(m); }
    public void ResumeStream(int stream) { if (Of(stream) is { } m) Raylib.ResumeMusicStream(m); }
    public void StopStream(int stream) { if (Of(stream) is { } m) Raylib.StopMusicStream(m); }
    public void SetStreamVolume(int stream, float volume) { if (Of(stream) is { } m) Raylib.SetMusicVolume(m, Math.Clamp(volume, 0f, 1f)); }

    /// <summary>The flag travels in the stream's value, which the library reads at each update.</summary>
    public void SetStreamLooping(int stream, bool looping)
    {
        if (Of(stream) is not { } m) return;
        m.Looping = looping;
        _streams[stream] = m;
    }

    public float GetStreamPosition(int stream) => Of(stream) is { } m ? Raylib.GetMusicTimePlayed(m) : 0f;
    public bool IsStreamPlaying(int stream) => Of(stream) is { } m && Raylib.IsMusicStreamPlaying(m);

    public void CloseStream(int stream)
    {
        if (Of(stream) is not { } m) return;
        Raylib.UnloadMusicStream(m);
        _streams[stream] = null;
    }

    public void Update(float deltaTime)
    {
        foreach (var s in _streams)
            if (s is { } m) Raylib.UpdateMusicStream(m);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _streams)
            if (s is { } m) Raylib.UnloadMusicStream(m);
        _streams.Clear();
        foreach (var slot in _slots)
        {
            if (!slot.Valid) continue;
            foreach (var v in slot.Voices) Raylib.UnloadSoundAlias(v);
            Raylib.UnloadSound(slot.Source);
        }
        _slots.Clear();
        _paused.Clear();
        Raylib.CloseAudioDevice();
    }
}
