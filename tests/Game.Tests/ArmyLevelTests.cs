using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The army in the shipped tutorial, headless, from its menu to past the end line.</summary>
public sealed class ArmyLevelTests : ShippedGameTest
{
    public ArmyLevelTests() : base(settleFrames: 10) { }

    private static ArmyPart Army => Level.Army;

    [Fact]
    public void Before_the_shieldmens_first_level_the_army_has_none_and_the_spearmen_stand_in_the_middle_with_their_read_out_alone()
    {
        var manager = Army.Manager;
        Assert.Equal((2, 0), (manager.spearmens.Count, manager.shieldmens.Count));
        Assert.Equal(Vector3.Zero, Army.SpearmenDisplaySpots.LocalPosition);
        Assert.True(Army.Power.spearmenPowerObj!.ActiveInHierarchy);
        Assert.False(Army.Power.shieldmenPowerObj!.ActiveInHierarchy);
        Assert.Equal("Power: 35", Army.Power.spearmenPowerTXT!.Text);
        Assert.Empty(GameObject.FindAll<Shieldmen>());
    }

    [Fact]
    public void A_whole_level_of_throwing_leaves_no_spear_behind()
    {
        // At the base fire rate all the way: the tutorial's gates would change it.
        foreach (var gate in GameObject.FindAll<Gate>()) EngineObject.Destroy(gate.GameObject);
        new PointerDriver().Tap(new Vector2(540, 1100));
        var army = Army;
        float endLine = LevelBase.Active!.PillarField.EndLine.Position.Z;
        bool ended = false;
        EventBus<GameHasEndEvent>.AddListener((_, _) => ended = true);
        int mostInFlight = 0;
        var seen = new HashSet<int>();
        for (int frame = 0; frame < 60 * 60 && !ended; frame++)
        {
            Step();
            if (frame % 15 == 0)
            {
                var live = GameObject.FindAll<Spear>();
                mostInFlight = Math.Max(mostInFlight, live.Count);
                foreach (var s in live) seen.Add(s.InstanceId);
            }
            // The pillar field ends the level; without one the run is ended here, a little past the line.
            if (army.Root.Position.Z > endLine + 5f) EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false));
        }
        Assert.True(ended, "the army never reached the end of the level");
        Assert.True(mostInFlight >= 4, $"the spearmen should throw all the way, at most {mostInFlight} spears seen at once");

        Step(61 * 6);
        Assert.Empty(GameObject.FindAll<Spear>());
        // Spent spears are reused: two spearmen throwing once a second never need more than their six seconds' worth.
        Assert.InRange(seen.Count, 1, 2 * 6 + 4);
    }
}
