using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Game;

/// <summary>The vibration switch on the settings panel: shows the off mark while vibration is off, flips it when pressed.</summary>
public sealed class VibrationButton : Behaviour
{
    /// <summary>Shown while vibration is off.</summary>
    public GameObject? vibrationClosedObj;

    // Its own entry on the holder's key: entries read the store every time, so the holder sees a change at once.
    private readonly PrefsEntryBool _isVibrationEnabled = new(VibrationHolder.OffKey, false);

    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ToggleVibration);
    }

    protected override void OnEnable() => CheckVibrationStatus();

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(ToggleVibration);

    public void CheckVibrationStatus() => vibrationClosedObj?.SetActive(_isVibrationEnabled.Value);

    public void ToggleVibration()
    {
        _isVibrationEnabled.Value = !_isVibrationEnabled.Value;
        CheckVibrationStatus();
    }
}
