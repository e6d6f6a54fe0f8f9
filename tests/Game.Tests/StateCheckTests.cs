/*
 * Boots the shipped game, taps into play and reads the list of problems that StateCheck finds,
 * first in a sound state, then on a full disk, then with parts broken on purpose. The constructor
 * runs before each test, so damage is done to a level started for that test. The breaking test
 * writes to the army's list and the saved values directly, past the managers, so that play and
 * save disagree.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The state check over the shipped game: nothing to say about a level in play, and one line for each way
/// the army's lists, the gold, the bought levels or the level numbers can stop holding together.</summary>
public sealed class StateCheckTests : WorldTest
{
    public StateCheckTests()
    {
        GameStartup.Boot();
        // The limit of 600 makes a boot that never reaches a level fail here, before the tap and
        // the tests that rely on a level.
        Assert.True(HeadlessHost.RunUntil(() => LevelBase.Active is not null, 600));
        Step(2);
        new PointerDriver().Tap(new Vector2(540, 1100));
        Step(60);
    }

    [Fact]
    public void A_level_in_play_holds_together()
    {
        Assert.Empty(StateCheck.Problems());
    }

    [Fact]
    public void On_a_full_disk_gold_earned_in_memory_is_no_problem_and_a_refused_purchase_leaves_none()
    {
        // The store is swapped after the boot, so the refused write and the refused batch counted
        // below come from these two calls alone.
        var disk = new FullDiskStore(PlayerPrefs.Store) { Full = true };
        PlayerPrefs.Store = disk;
        Morvelt.CurrencyManagement.CurrencyManager.Instance.ChangeCurrency(Morvelt.CurrencyManagement.CurrencyType.Gold, 5000);
        Assert.False(Morvelt.Brisko.UpgradeManagement.BuyableUpgradeManager.Instance.BuyUpgrade(Morvelt.Brisko.UpgradeManagement.UpgradeType.Firerate));
        Assert.Equal((1, 1), (disk.RefusedWrites, disk.RefusedBatches));
        Assert.Empty(StateCheck.Problems());
    }

    [Fact]
    public void Each_broken_part_is_one_line()
    {
        var army = LevelBase.Active!.Army.Manager;
        var first = army.spearmens[0];
        army.spearmens.Add(first);
        first.orderId = 3;
        // Changes the save alone; the gold in play stays as it was, and with no write refused the
        // difference counts as a problem.
        PlayerPrefs.SetFloat("Gold", 12345f);
        PlayerPrefs.SetInt("Firerate", 7);
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = 999;

        var problems = StateCheck.Problems();
        Assert.Contains("army: spearmen[0] is numbered 3", problems);
        // The index of the second entry depends on the size of the army, so just the ends of the
        // line are matched.
        Assert.Contains(problems, p => p.StartsWith("army: spearmen[", StringComparison.Ordinal) && p.EndsWith("is in the list twice", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("economy: Gold is", StringComparison.Ordinal) && p.EndsWith("in play but 12345 in the save", StringComparison.Ordinal));
        Assert.Contains("economy: Firerate is bought to level -1 in play but 7 in the save", problems);
        Assert.Contains(problems, p => p.StartsWith("levels: the last level completed is 999", StringComparison.Ordinal));

        // Takes off the duplicate appended above, so the destroyed soldier is left in the list
        // once, at index 0. The step lets the destruction take effect before the check.
        army.spearmens.RemoveAt(army.spearmens.Count - 1);
        EngineObject.Destroy(first.GameObject);
        Step();
        Assert.Contains("army: spearmen[0] is a soldier already gone", StateCheck.Problems());
    }
}
