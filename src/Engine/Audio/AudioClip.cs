namespace Engine;

/// <summary>
/// A short sound held in memory as 16-bit PCM. The device gets the samples once, the first time the clip is played
/// on it, and hands back a handle that later plays reuse.
/// </summary>
public sealed class AudioClip
{
    private IAudioDevice? _device;
    private int _handle;

    public AudioClip(string name, short[] samples, int frequency, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples when there are two channels.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Frames (one sample per channel).</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>The handle of this clip on <paramref name="device"/>, loading it there on first use. A clip loaded on an
    /// earlier device (the host swapped devices) is loaded again on the new one.</summary>
    public int GetHandle(IAudioDevice device)
    {
        if (!ReferenceEquals(_device, device))
        {
            _handle = device.Load(this);
            _device = device;
        }
        return _handle;
    }

    public override string ToString() => Name;
}
