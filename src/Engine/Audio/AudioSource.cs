namespace Engine;

/// <summary>A long-lived player of one-shot clips: every <see cref="PlayOneShot"/> starts a fresh playback that overlaps
/// whatever this source is still sounding.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Scales every one-shot of this source (0..1).</summary>
    public float volume = 1f;

    /// <summary>A muted source stays silent but otherwise behaves as usual.</summary>
    public bool mute;

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("AudioSource: PlayOneShot was called without a clip.");
            return;
        }
        // A paused output starts nothing; the pause must hold back new sounds as well as the ones already playing.
        if (mute || AudioListener.IsHeld || !IsActiveAndEnabled) return;
        var device = Audio.Device;
        device.PlayOneShot(clip.GetHandle(device), Math.Clamp(volume * volumeScale, 0f, 1f));
    }
}
