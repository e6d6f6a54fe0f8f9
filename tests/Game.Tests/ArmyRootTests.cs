/*
 * Checks what happens when the army root's collider enters a marker, which depends on the marker's
 * tag. RootAndMarker builds a root and a tagged box ahead of it, CrossTwice moves the root in and
 * out of the box, and each test counts the events raised. An end line completes the level and an
 * era ending ends the game; both must act once despite two crossings.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Game;

namespace Game.Tests;

/// <summary>The army root's trigger at the end line and the era ending, on the shipped content's tutorial.</summary>
public sealed class ArmyRootTests : ShippedGameTest
{
    /// <summary>
    /// The base class brings up the shipped game, which supplies the progression manager that the
    /// end line reports to.
    /// </summary>
    public ArmyRootTests() : base(settleFrames: 2) { }

    private static (ArmyObj army, BoxCollider line) RootAndMarker(string tag)
    {
        var root = new GameObject("root");
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        var army = root.AddComponent<ArmyObj>();
        var marker = new GameObject("marker") { Tag = tag };
        // Ten units ahead, so the two boxes do not touch until the root is moved.
        marker.Transform.Position = new Vector3(0, 0, 10);
        var line = marker.AddComponent<BoxCollider>();
        line.Size = new Vector3(6, 2, 0.2f);
        return (army, line);
    }

    /// <summary>Marches the root through the marker and back, twice.</summary>
    private static void CrossTwice(ArmyObj army)
    {
        foreach (float z in new[] { 10f, 0f, 10f, 20f })
        {
            army.Transform.Position = new Vector3(0, 0, z);
            // The steps let the physics notice each entry and exit before the next jump.
            Step(2);
        }
    }

    [Fact]
    public void Crossing_the_end_line_completes_the_level_and_announces_it_once()
    {
        var (army, line) = RootAndMarker(GameTags.EndLine);
        var completed = new List<LevelCompletedEvent>();
        int crossed = 0, ended = 0;
        EventBus<LevelCompletedEvent>.AddListener((_, e) => completed.Add(e));
        EventBus<EndLineCrossedEvent>.AddListener((_, _) => crossed++);
        EventBus<GameHasEndEvent>.AddListener((_, _) => ended++);

        CrossTwice(army);

        var e = Assert.Single(completed);
        Assert.Equal((0, true, 0), (e.LevelIndex, e.IsSuccess, e.Score));
        // Crossing the end line does not end the game: GameHasEndEvent stays at 0.
        Assert.Equal((1, 0), (crossed, ended));
        // The marker's collider is switched off after the first contact, so the second pass finds
        // nothing to enter.
        Assert.False(line.Enabled);
        Assert.True(LevelServiceLocator.Instance.ActiveProgressionManager.DidHandleCompleteForCurrentLevel);
    }

    [Fact]
    public void Reaching_the_era_ending_ends_the_game_with_the_era_completed_once()
    {
        var (army, line) = RootAndMarker(GameTags.EraEnding);
        var ends = new List<bool>();
        int completed = 0;
        EventBus<GameHasEndEvent>.AddListener((_, e) => ends.Add(e.isSucces));
        EventBus<LevelCompletedEvent>.AddListener((_, _) => completed++);

        CrossTwice(army);

        Assert.Equal([true], ends);
        // The era ending reports a won game but must not complete a level as well.
        Assert.Equal(0, completed);
        Assert.False(line.Enabled);
    }
}
