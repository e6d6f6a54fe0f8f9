namespace Engine;

/// <summary>The sound output of the process. The desktop host sets <see cref="Device"/> at start-up (its own device,
/// or a <see cref="NullAudioDevice"/> after warning that there is no sound); tests set a null device.</summary>
public static class Audio
{
    private static IAudioDevice? _device;

    static Audio()
    {
        ProcessState.RegisterReset(static () =>
        {
            _device = null;
            AudioListener.ResetState();
        });
    }

    /// <summary>The active device. Reading it before one is set gives a silent device and one warning, so a tool that
    /// forgot it still runs. Setting a device while the output is paused pauses the new device too.</summary>
    public static IAudioDevice Device
    {
        get
        {
            if (_device is null)
            {
                Log.Warning("Audio: no audio device was set; sounds play silently.");
                _device = new NullAudioDevice();
            }
            return _device;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _device = value;
            if (AudioListener.Pause) value.PauseAll();
        }
    }

    /// <summary>Releases the device (the host calls this when the window closes).</summary>
    public static void Shutdown()
    {
        _device?.Dispose();
        _device = null;
    }
}

/// <summary>The global pause of the sound output: pausing holds every sound that is playing, and no new one starts until resumed.</summary>
public static class AudioListener
{
    private static bool _pause;

    public static bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            if (value) Audio.Device.PauseAll();
            else Audio.Device.ResumeAll();
        }
    }

    internal static void ResetState() => _pause = false;
}
