using System.Text.Json.Serialization;
using Engine;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>One of the army's values between levels: a base, an optional cap and the current value.</summary>
public sealed class Upgradeable
{
    public UpgradeType Type;

    [JsonInclude, ContentRange(0, 1_000_000)] public float BaseValue { get; private set; }

    /// <summary>Exactly −1 means the value has no upper limit.</summary>
    [JsonInclude, ContentRange(0, 1_000_000, Or = -1, OrMeans = "no limit")] public float MaxValue { get; private set; }

    private float _currentValue;

    /// <summary><paramref name="value"/> capped at <paramref name="max"/>; a maximum of exactly −1 is no limit.</summary>
    public static float Cap(float value, float max) => max != -1f ? MathF.Min(max, value) : value;

    public Upgradeable() { }

    public Upgradeable(UpgradeType type, float baseValue, float maxValue)
    {
        Type = type;
        BaseValue = baseValue;
        MaxValue = maxValue;
        _currentValue = baseValue;
    }

    public float CurrentValue => _currentValue;

    /// <summary>Adds <paramref name="delta"/>, caps at the maximum (there is no floor) and, when asked, announces the
    /// new value together with the delta as requested, not the part of it that survived the cap.</summary>
    public void ChangeValue(float delta, bool canNotify)
    {
        _currentValue = Cap(_currentValue + delta, MaxValue);
        if (canNotify) Announce(delta);
    }

    internal void Announce(float delta) => EventBus<UpgradeableValueChangedEvent>.Emit(this, new UpgradeableValueChangedEvent(Type, _currentValue, delta));

    public void SetValue(float value) => _currentValue = value;

    public void InitBaseValue() => _currentValue = BaseValue;
}
