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
            if (AudioListener.IsHeld) value.PauseAll();
        }
    }

    /// <summary>The device if one was set, without making a silent one.</summary>
    internal static IAudioDevice? CurrentOrNull => _device;

    /// <summary>Once a frame, with the frame's real (unscaled) time: the device feeds its streams, and a stream that
    /// played to its end is marked so. The desktop host calls it after each step; headless runs that want music to
    /// keep time call it too.</summary>
    public static void Update(float deltaTime)
    {
        if (_device is null) return;
        _device.Update(deltaTime);
        MusicStream.AfterUpdate();
    }

    /// <summary>Releases the device (the host calls this when the window closes).</summary>
    public static void Shutdown()
    {
        _device?.Dispose();
        _device = null;
    }
}

/// <summary>
/// The global pause of the sound output: pausing holds every sound that is playing, one-shots and streams, and no new
/// one starts until resumed. Two switches hold it: <see cref="Pause"/> belongs to the game (the sound switch), <see cref="Suspended"/>
/// to the host (the window is in the background); the output plays only when both are off, so neither can resume
/// what the other holds.
/// </summary>
public static class AudioListener
{
    private static bool _pause;
    private static bool _suspended;

    public static bool Pause
    {
        get => _pause;
        set => Switch(ref _pause, value);
    }

    public static bool Suspended
    {
        get => _suspended;
        set => Switch(ref _suspended, value);
    }

    /// <summary>Whether the output is held by either switch.</summary>
    public static bool IsHeld => _pause || _suspended;

    private static void Switch(ref bool flag, bool value)
    {
        if (flag == value) return;
        bool wasHeld = IsHeld;
        flag = value;
        if (IsHeld == wasHeld) return;
        if (IsHeld) Audio.Device.PauseAll();
        else Audio.Device.ResumeAll();
        MusicStream.Hold(IsHeld);
    }

    internal static void ResetState() => _pause = _suspended = false;
}
