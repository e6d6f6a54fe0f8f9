using System.Text.Json.Serialization;

namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>Holds the army's upgradeable values for the run. They are rebuilt at every start from the base values
/// plus the bought upgrade levels, so nothing here is persisted.</summary>
public sealed class UpgradeableManager : SingletonModule<UpgradeableManager>
{
    public const string TypeName = "UpgradeableManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    [JsonInclude] public Upgradeable[] Upgradeables { get; private set; } = [];

    private readonly Dictionary<UpgradeType, Upgradeable> _upgradeableDictionary = new();

    public UpgradeableManager() { }

    /// <summary>For tools and tests that build the module in code rather than load it.</summary>
    public UpgradeableManager(params Upgradeable[] upgradeables) => Upgradeables = upgradeables;

    public override void Init()
    {
        foreach (var u in Upgradeables)
        {
            u.InitBaseValue();
            _upgradeableDictionary[u.Type] = u;
        }
    }

    /// <summary>−1 for a type that is not configured.</summary>
    public float GetCurrentValue(UpgradeType upgradeType) =>
        _upgradeableDictionary.TryGetValue(upgradeType, out var u) ? u.CurrentValue : -1f;

    /// <summary>−1 (no limit) for a type that is not configured.</summary>
    public float GetMaxValue(UpgradeType upgradeType) =>
        _upgradeableDictionary.TryGetValue(upgradeType, out var u) ? u.MaxValue : -1f;

    /// <summary><paramref name="value"/> capped at the maximum of <paramref name="upgradeType"/>, as the value itself
    /// is: for the copies of a value that last one level (a gate's bonus).</summary>
    public float Cap(UpgradeType upgradeType, float value) => Upgradeable.Cap(value, GetMaxValue(upgradeType));

    public void ChangeCurrentValue(UpgradeType upgradeType, float delta, bool canNotify = true)
    {
        if (_upgradeableDictionary.TryGetValue(upgradeType, out var u)) u.ChangeValue(delta, canNotify);
    }

    /// <summary>Announces a change of <paramref name="delta"/> made earlier without notice (inside a batch of writes,
    /// announced once the batch is saved), as <see cref="ChangeCurrentValue"/> would have announced it.</summary>
    public void AnnounceChange(UpgradeType upgradeType, float delta)
    {
        if (_upgradeableDictionary.TryGetValue(upgradeType, out var u)) u.Announce(delta);
    }

    public void ResetToBaseValues()
    {
        foreach (var u in Upgradeables) u.InitBaseValue();
    }
}
