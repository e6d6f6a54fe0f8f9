/*
 * Tests pots riding the conveyor, the stack that releases them and player triggers: objects are
 * built from their templates, hit or moved by direct calls, and given game time to react. Checks
 * made before time passes cover what a hit changes at once, such as counts, released pots and the
 * collider. Slides, shrinks and removals are checked only after a wait long enough for them to
 * end.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>Conveyor riders' hop and ride; pot gates' release schedule, shield pushes and sweeps; player triggers.</summary>
public sealed class PotGateTests : TrackTest
{
    private static readonly Vector3 At = new(0, 0, 40);

    private static PotGate Stack(int pots, int jumpCount = 2) =>
        PotTemplates.PotGate.Instantiate(new PotGateSettings { pots = pots, jumpCount = jumpCount }, At, Quaternion.Identity);

    /// <summary>
    /// Searches the world instead of asking the gate, so a pot that a test instantiates itself
    /// counts as released too.
    /// </summary>
    private static List<Pot> Released() => GameObject.FindAll<Pot>();

    [Fact]
    public void A_rider_hops_sideways_onto_the_lane_at_its_depth_plus_its_offset_and_rides_only_once_it_lands()
    {
        // Riders need a gate ahead of them; without one they would be settled at once and there
        // would be no ride to measure.
        GateDownTheLane();
        var near = PotTemplates.Pot.Instantiate(new Vector3(0, 0, 10), Quaternion.Identity);
        var far = PotTemplates.Pot.Instantiate(new Vector3(1, 0, 10), Quaternion.Identity);
        far.forwardOffset = 0.8f * 2;
        Step();
        near.GoToConveyor(0);
        far.GoToConveyor(0);
        // A quarter of a second falls inside the hop; the next wait, to 0.55 s in all, ends after
        // the landing.
        Seconds(0.25f);
        Assert.True(near.IsHopping && !near.moveForward);
        Assert.True(near.Transform.Position.Y > 0.5f);
        Seconds(0.3f);
        Assert.Equal(TrackLane.X, near.Transform.Position.X, 3);
        // Both pots started at z 10, so the gap between them comes from forwardOffset alone.
        Assert.Equal(1.6f, far.Transform.Position.Z - near.Transform.Position.Z, 3); // 0.8 × 2 further ahead
        Assert.True(near.moveForward);

        float z = near.Transform.Position.Z;
        Seconds(1f);
        // Precision 0 compares whole units, which leaves room for the fraction of a unit that
        // frame steps may add or drop.
        Assert.Equal(z + near.moveSpeed, near.Transform.Position.Z, 0);
    }

    [Fact]
    public void A_rider_stopped_during_its_hop_stays_stopped_when_the_hop_would_have_landed()
    {
        var rider = PotTemplates.Pot.Instantiate(new Vector3(0, 0, 10), Quaternion.Identity);
        Step();
        rider.GoToConveyor(0);
        Seconds(0.2f);
        rider.StopMoving();
        var where = rider.Transform.Position;
        // Outlasts the hop, which the test above finds finished by 0.55 s, so a landing still
        // pending would show here.
        Seconds(1.5f);
        Assert.False(rider.moveForward);
        Assert.Equal(where, rider.Transform.Position);
    }

    [Fact]
    public void Pots_cost_more_hits_and_come_out_at_higher_levels_the_deeper_the_army_digs()
    {
        var gate = Stack(20);
        Step();
        var hitsPerPot = new List<int>();
        int hits = 0;
        // No frame passes inside this loop, so its 31 hits (6×1 + 5×2 + 5×3) and sixteen releases
        // share one frame, which the sound count below relies on.
        while (Released().Count < 16)
        {
            int before = Released().Count;
            gate.TakeHit(3); // 1 hit point, as spears of damage 2 or 3 give
            hits++;
            if (Released().Count > before) { hitsPerPot.Add(hits); hits = 0; }
        }
        Assert.Equal([1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3], hitsPerPot);
        Step();
        // Sorting drops the release order, so this fixes only how many pots come at each level:
        // five each at 0, 1 and 2, and one at 3.
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3], Released().Select(static p => p.potLevel).Order());
        Assert.Equal(4, gate.potCount);
        Assert.Equal("4", gate.potCountText!.Text);
        Assert.Equal(1, SoundCount(SoundManagerModule.POT_COLLECT)); // sixteen releases in one frame sound once
        // The stack slid up a row at each of the three phase changes.
        Seconds(0.6f);
        // Three phase changes at 0.5 a row give -1.5, compared exactly, so the slide must have
        // ended by now.
        Assert.Equal(new Vector3(0, 0, -1.5f), gate.layerParent!.Transform.LocalPosition);
    }

    [Fact]
    public void A_stack_of_five_hit_five_times_releases_five_level_0_pots_and_spears_landing_after_pay_nothing()
    {
        var gate = Stack(5);
        Step();
        for (int i = 0; i < 5; i++) gate.TakeHit(2);
        // Spears still in flight during the shrink.
        for (int i = 0; i < 4; i++) gate.TakeHit(2);
        Assert.Equal(5, Released().Count);
        Assert.All(Released(), static p => Assert.Equal(0, p.potLevel));
        Assert.Equal(0, gate.potCount);
        // The collider is off before any frame has passed, while the gate itself lives on until
        // its shrink ends.
        Assert.False(gate.col!.Enabled);
        Assert.All(gate.potObjs, static p => Assert.False(p.ActiveSelf));
        Seconds(0.4f);
        Assert.True(gate.IsDestroyed);
        Assert.Equal(1, SoundCount(SoundManagerModule.POT_COLLECT)); // five releases in one frame sound once
    }

    [Fact]
    public void The_largest_stack_a_level_may_place_only_reaches_levels_its_pots_can_show()
    {
        // The limit is read from the attribute on the setting, so raising it there makes this test
        // check the larger stack.
        int most = (int)typeof(PotGateSettings).GetField(nameof(PotGateSettings.pots))!
            .GetCustomAttributes(typeof(ContentRangeAttribute), false).Cast<ContentRangeAttribute>().Single().Max;
        var gate = Stack(most);
        Step();
        // The bound of 1000 hits makes a gate that never finishes fail the count below instead of
        // hanging the run.
        for (int i = 0; i < 1000 && !gate.IsFinished; i++) gate.TakeHit(2);
        Assert.Equal(most, Released().Count);
        // The highest level must be the last index of the pot's color array. The extra pot made to
        // read that array comes after the count above, which it would otherwise spoil.
        Assert.Equal(PotTemplates.Pot.Instantiate().GetComponent<Pot>()!.color.Length - 1, Released().Max(static p => p.potLevel));
    }

    [Fact]
    public void One_huge_hit_releases_one_pot_and_its_excess_is_lost()
    {
        var gate = Stack(10);
        Step();
        gate.TakeHit(100);
        Assert.Single(Released());
        // Zero shows that the excess is not carried over as progress on the next pot.
        Assert.Equal(0, gate.currentHitCount);
        Assert.Equal(9, gate.potCount);
    }

    [Fact]
    public void A_shield_push_moves_the_stack_and_counts_as_a_hit_until_no_pushes_are_left_then_sweeps_it_away()
    {
        // The one released pot is counted again 0.7 s later, so it needs a gate to ride towards.
        GateDownTheLane();
        var gate = Stack(10, jumpCount: 1);
        Step();
        gate.ShieldHit(4);
        Seconds(0.3f);
        Assert.Equal(At + gate.jumpOffset, gate.Transform.Position);
        Assert.Single(Released());
        Assert.Equal(1, SoundCount(SoundManagerModule.POT_PUSH));

        gate.ShieldHit(4); // no pushes left: swept away with the nine pots still on it
        // A hit on a stack already being swept away must release nothing, so the count below stays
        // at one.
        gate.TakeHit(4);
        Seconds(0.4f);
        Assert.Single(Released());
        Assert.True(gate.IsDestroyed);
        Assert.Equal(1, SoundCount(SoundManagerModule.POT_PUSH));
    }

    [Fact]
    public void A_player_trigger_runs_its_actions_once_however_many_troops_walk_into_it()
    {
        var banner = new GameObject("Banner");
        banner.SetActive(false);
        var hint = new GameObject("Hint");
        var trigger = MainGateTemplates.Trigger.Instantiate(new PlayerTriggerSettings { show = [banner], hide = [hint] }, Vector3.Zero, Quaternion.Identity);
        Step();
        trigger.Interact();
        // Undoes the first run by hand, so a second run of the actions would show as an active
        // banner.
        banner.SetActive(false);
        trigger.Interact();
        Assert.False(banner.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        Assert.False(trigger.col!.Enabled);
    }
}
