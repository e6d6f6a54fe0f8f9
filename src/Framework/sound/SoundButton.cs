using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko;

/// <summary>
/// The mute switch on the settings panel: shows the muted mark for the stored value (true = muted) and, when pressed,
/// flips it and pauses or resumes the sound output as a whole. The sound module applies the stored value at start.
/// </summary>
public sealed class SoundButton : Behaviour
{
    public const string MuteKey = "SoundMuteStatus";

    /// <summary>Shown while sound is muted.</summary>
    public GameObject? soundClosedObj;

    private readonly PrefsEntryBool _isSoundEnabled = new(MuteKey, false);

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ToggleSound);
    }

    protected override void OnEnable() => CheckSoundStatus();

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(ToggleSound);

    public void CheckSoundStatus()
    {
        bool muted = _isSoundEnabled.Value;
        soundClosedObj?.SetActive(muted);
        AudioListener.Pause = muted;
    }

    public void ToggleSound()
    {
        _isSoundEnabled.Value = !_isSoundEnabled.Value;
        CheckSoundStatus();
    }
}
