using System.Globalization;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game;

/// <summary>
/// Whether the game's state holds together, whatever the player did to get there: the army's lists hold live
/// soldiers numbered by their place, the gold and the bought levels are numbers within their tables and are what
/// the store holds (the save, or the memory that stands in for it; gold whose write the save refused excepted: a
/// bought level never is), and the level numbers lie within the level list. Each problem is one line; none when all holds.
/// The host asks for it under --check-state, and the reliability suite after thousands of random inputs.
/// </summary>
public static class StateCheck
{
    public static List<string> Problems()
    {
        var problems = new List<string>();
        CheckArmy(problems);
        CheckEconomy(problems);
        CheckLevels(problems);
        return problems;
    }

    private static void CheckArmy(List<string> problems)
    {
        if (LevelBase.Active is not { } level || level.IsDestroyed) return;
        var army = level.Army.Manager;
        CheckTroops("spearmen", army.spearmens, problems);
        CheckTroops("shieldmen", army.shieldmens, problems);
    }

    private static void CheckTroops<T>(string name, List<T> troops, List<string> problems) where T : Troop
    {
        var seen = new HashSet<T>();
        for (int i = 0; i < troops.Count; i++)
        {
            var t = troops[i];
            if (t is null) problems.Add($"army: {name}[{I(i)}] is empty");
            else if (!EngineObject.Exists(t) || !EngineObject.Exists(t.GameObject) || t.GameObject.IsMarkedForDestroy)
                problems.Add($"army: {name}[{I(i)}] is a soldier already gone");
            else if (!seen.Add(t)) problems.Add($"army: {name}[{I(i)}] is in the list twice");
            else if (t.orderId != i) problems.Add($"army: {name}[{I(i)}] is numbered {I(t.orderId)}");
        }
    }

    private static void CheckEconomy(List<string> problems)
    {
        if (CurrencyManager.IsRegistered)
        {
            foreach (var c in CurrencyManager.Instance.Currencies)
            {
                float amount = c.CurrentAmount;
                if (!float.IsFinite(amount)) problems.Add($"economy: {c.Type} is {F(amount)}");
                var key = c.Type.ToString();
                // An amount whose write the save refused (a full disk) lives in memory only until a later write works.
                if (!c.IsUnsaved && PlayerPrefs.HasKey(key) && PlayerPrefs.GetFloat(key, float.NaN) is var stored && stored != amount)
                    problems.Add($"economy: {c.Type} is {F(amount)} in play but {F(stored)} in the save");
            }
        }
        if (BuyableUpgradeManager.IsRegistered)
        {
            foreach (var u in BuyableUpgradeManager.Instance.Upgrades)
            {
                var key = u.RelatedUpgradeType.ToString();
                if (u.CurrentLevelNumber < -1 || u.CurrentLevelNumber >= u.UpgradeCount)
                    problems.Add($"economy: {key} is bought to level {I(u.CurrentLevelNumber)}, outside its table of {I(u.UpgradeCount)}");
                // Nothing stored is nothing bought (-1); a level outside the table was kept to it when read.
                if (PlayerPrefs.GetInt(key, -1) is var stored && stored != u.CurrentLevelNumber && stored >= -1 && stored < u.UpgradeCount)
                    problems.Add($"economy: {key} is bought to level {I(u.CurrentLevelNumber)} in play but {I(stored)} in the save");
            }
        }
    }

    private static void CheckLevels(List<string> problems)
    {
        if (!SceneLevelLoader.IsRegistered || !SceneLevelDatabase.IsRegistered) return;
        var loader = SceneLevelLoader.Instance;
        int count = SceneLevelDatabase.Instance.LevelCount;
        if (loader.CurrentLevelIndex < -1 || loader.CurrentLevelIndex >= count)
            problems.Add($"levels: the level in play is {I(loader.CurrentLevelIndex)}, outside the list of {I(count)}");
        if (loader.CurrentLevelIndex >= 0 && loader.VirtualCurrentLevelIndex < 0)
            problems.Add($"levels: a level is in play with the running number {I(loader.VirtualCurrentLevelIndex)}");
        int last = PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value;
        if (last < -1 || last >= count) problems.Add($"levels: the last level completed is {I(last)}, outside the list of {I(count)}");
        int lastVirtual = PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value;
        if (loader.VirtualCurrentLevelIndex >= 0 && lastVirtual > loader.VirtualCurrentLevelIndex)
            problems.Add($"levels: the running number {I(loader.VirtualCurrentLevelIndex)} is behind the last one completed, {I(lastVirtual)}");
        int era = PlayerPrefs.GetInt(EraManager.CurrentEraKey, 0);
        if (era < 0) problems.Add($"levels: the era is {I(era)}");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
