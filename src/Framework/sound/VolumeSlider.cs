using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko;

/// <summary>
/// A volume on the settings panel: the slider on the same object shows one of <see cref="SoundVolumes"/>' entries
/// (0 to 100 in steps of 10) whenever it becomes active, and stores each change at once. The keys' ← and → step
/// it while it has the focus.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    /// <summary><see cref="SoundVolumes.Music"/> or <see cref="SoundVolumes.Effects"/>.</summary>
    public PrefsEntryInt? entry;

    /// <summary>Optional: shows the percentage.</summary>
    public TextLabel? valueLabel;

    private UiSlider? _slider;

    protected override void Awake()
    {
        _slider = GetComponent<UiSlider>();
        if (_slider is null) return;
        _slider.MinValue = 0;
        _slider.MaxValue = SoundVolumes.Max;
        _slider.StepSize = SoundVolumes.Step;
        _slider.ValueChanged += OnChanged;
    }

    protected override void Start() => this.Require(entry, nameof(entry));

    protected override void OnEnable()
    {
        if (entry is null || _slider is null) return;
        _slider.SetValueWithoutNotify(SoundVolumes.Percent(entry));
        ShowValue();
    }

    protected override void OnDestroy()
    {
        if (_slider is not null) _slider.ValueChanged -= OnChanged;
    }

    private void OnChanged(float value)
    {
        if (entry is null) return;
        SoundVolumes.Set(entry, (int)MathF.Round(value));
        ShowValue();
    }

    private void ShowValue()
    {
        if (valueLabel is not null && entry is not null) valueLabel.Text = SoundVolumes.Percent(entry) + " %";
    }
}
