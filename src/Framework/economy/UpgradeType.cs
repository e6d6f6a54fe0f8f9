namespace Morvelt.Brisko.UpgradeManagement;

/// <summary>The upgradeable values. The names double as persisted keys and captions.</summary>
public enum UpgradeType
{
    None = 0,
    Firerate = 1,
    Distance = 2,
    ShieldDamage = 3,
    SpearmenCount = 4,
    SpearmenLvl = 5,
    ShieldmenCount = 6,
    ShieldmenLvl = 7,
}
