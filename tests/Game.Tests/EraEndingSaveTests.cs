using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>
/// The shipped game on the last level of the era, stopped (a restart over the same save, as after a kill) at each
/// moment of its end: after the end line and before the era ending the player is back on this level; once the era is
/// completed, in the next era on its first level; when the army is used up short of the era ending, on the era's first
/// level again, as before.
/// </summary>
public sealed class EraEndingSaveTests : WorldTest
{
    /// <summary>The last level of the first era, whose pillar field closes with the era ending.</summary>
    private static int LastIndex => Enumerable.Range(0, SceneLevelDatabase.Instance.LevelCount).First(SceneLevelDatabase.Instance.EndsAnEra);
    private static string PathOf(int index) => SceneLevelDatabase.Instance.Levels[index].SceneReference.ScenePath;

    /// <summary>A new process over the save: boots, and gives the level it comes up on and the era.</summary>
    private (string Level, int Era) Start()
    {
        Restart();
        GameStartup.Boot();
        Assert.True(HeadlessHost.RunUntil(() => LevelBase.Active is not null, 900));
        Step(2);
        return (SceneManager.ActiveScene.Path, EraManager.CurrentEra);
    }

    private static void MarchOverTheEndLine()
    {
        new PointerDriver().Tap(new Vector2(540, 700));
        var level = LevelBase.Active!;
        bool crossed = false;
        EventBus<EndLineCrossedEvent>.AddListener((_, _) => crossed = true);
        level.Army.Root.Position = level.Army.Root.Position with { Z = level.PillarField.EndLine.Position.Z - 0.5f };
        Assert.True(HeadlessHost.RunUntil(() => crossed, 120));
    }

    [Fact]
    public void A_stop_between_the_end_line_and_the_era_ending_leaves_the_player_on_the_eras_last_level_and_the_era_ending_moves_him_on()
    {
        GameStartup.StartModules();
        int last = LastIndex;
        PlayerPrefs.SetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex, last - 1);
        PlayerPrefs.SetInt(Constants.PrefsKeys.LastSuccessfulVirtualLevelIndex, last - 1);

        Assert.Equal((PathOf(last), 0), Start());
        MarchOverTheEndLine();
        Assert.Equal(last - 1, PlayerPrefs.GetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex)); // held for the era's batch
        Assert.Equal((PathOf(last), 0), Start());

        MarchOverTheEndLine();
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(true)); // the era ending
        Assert.Equal((last, 1), (PlayerPrefs.GetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex), EraManager.CurrentEra));
        Assert.Equal((PathOf(FirstLevelOf(1)), 1), Start());
    }

    /// <summary>The level an era starts on: its first that is not the tutorial (the whole list's, in a list of one era).</summary>
    private static int FirstLevelOf(int era)
    {
        var db = SceneLevelDatabase.Instance;
        var (first, lastOfEra) = db.EraCount > 1 ? db.EraRange(era)!.Value : (0, db.LevelCount - 1);
        for (int i = first; i <= lastOfEra; i++)
            if (db.GetLevelWithIndex(i).LevelType != LevelType.Tutorial) return i;
        return first;
    }

    [Fact]
    public void An_army_used_up_short_of_the_era_ending_completes_the_level_and_the_era_starts_again()
    {
        GameStartup.StartModules();
        int last = LastIndex;
        PlayerPrefs.SetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex, last - 1);
        Start();
        MarchOverTheEndLine();
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false)); // the last spearman fell among the pillars
        Assert.Equal((last, 0), (PlayerPrefs.GetInt(Constants.PrefsKeys.LastSuccessfulLevelIndex), EraManager.CurrentEra));
        Assert.Equal((PathOf(FirstLevelOf(0)), 0), Start());
    }
}
