using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko;

/// <summary>
/// The mute switch on the settings panel. The stored value (true = muted) reaches the sound output only when this
/// button wakes or is pressed: it pauses or resumes the output as a whole and shows the muted mark.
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
