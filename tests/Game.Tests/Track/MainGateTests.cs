/*
 * Follows riders to the main gate and through its two phases. Ally and PotOf send a rider down the
 * lane and return once it has parked; PotDrink then starts the hand-out, in which pots raise the
 * allies' typeId. Half a second after that ends, the collection sends the allies to the army as
 * CollectAllyEvents and the gate goes. Many of the tests turn on when a rider arrives relative to
 * these phases, so their waits fall just before or after a boundary.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>The main gate: riders parking on their spots, the pot hand-out, the collection, and riders that come late.</summary>
public sealed class MainGateTests : TrackTest
{
    private const float GateZ = 60f;
    private readonly List<CollectAllyEvent> _joined;

    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and is listening before
    /// a gate exists.
    /// </summary>
    public MainGateTests() => _joined = Capture<CollectAllyEvent>();

    /// <summary>
    /// Tests that need the hand-out start it themselves with PotDrink, so their timings count from
    /// a known frame.
    /// </summary>
    private static MainGate Gate(int waitSpots = 10) =>
        MainGateTemplates.Template.Instantiate(new MainGateSettings { waitSpots = waitSpots, triggerDistance = 0 }, new Vector3(TrackLane.X, 0, GateZ), Quaternion.Identity);

    /// <summary>Sends a rider down the lane from just before the gate and lets it arrive.</summary>
    private static T Arrive<T>(ConveyorObj rider) where T : class
    {
        // The rider gets a frame to start before it is sent. The loop below gives it at most 240
        // frames, so one that never parks fails the assertion instead of hanging the test.
        Step();
        rider.GoToConveyor(0);
        var target = rider.GetComponent<T>()!;
        for (int i = 0; i < 240 && !rider.IsParked; i++) Step();
        Assert.True(rider.IsParked, "the rider should reach the gate");
        return target;
    }

    private static Vector3 LaneStart => new(TrackLane.X, 0, GateZ - 12f);

    /// <summary>Just inside the gate's arrival zone.</summary>
    private static Vector3 AtTheDeck => new(TrackLane.X, 0, GateZ - 6f);

    private static TempTroop Ally(TroopType type = TroopType.spearmen, int level = 0, Vector3? from = null) =>
        Arrive<TempTroop>((type == TroopType.shieldmen ? AllyRiderTemplates.Shieldman : AllyRiderTemplates.Spearman)
            .Instantiate(new WaitingAllySettings { typeId = level }, from ?? LaneStart, Quaternion.Identity));

    /// <summary>
    /// A pot adds its level plus one to an ally's typeId, so level 2 is worth 3. The level is set
    /// after a Step, once the pot has had a frame to start.
    /// </summary>
    private static Pot PotOf(int level, Vector3? from = null)
    {
        var rider = PotTemplates.Pot.Instantiate(from ?? LaneStart, Quaternion.Identity);
        Step();
        rider.GetComponent<Pot>()!.SetVisual(level);
        return Arrive<Pot>(rider);
    }

    [Fact]
    public void Three_pots_and_two_allies_the_last_pot_to_arrive_goes_to_the_first_ally_and_so_on_round()
    {
        var gate = Gate();
        var first = Ally();
        var second = Ally(TroopType.shieldmen, 1);
        PotOf(0);
        PotOf(1);
        PotOf(2);
        Seconds(0.5f);
        Assert.Equal("Lvl 1", first.lvlTXT!.Text);

        gate.PotDrink();
        gate.PotDrink(); // a second trigger starts nothing more
        // The pots present at the start share a hand-out of 1.5 s: one pot's turn lasts all of it,
        // two take 0.75 s each. Waiting 1.6 s therefore covers all three here but stops short of
        // the collection at 2 s, while the allies are still at the gate.
        Seconds(1.6f);
        // Third-arrived (level 2, +3) and first-arrived (level 0, +1) to ally 0; second-arrived (level 1, +2) to ally 1.
        Assert.Equal((4, 3), (first.typeId, second.typeId));
        Assert.Equal("Lvl 5", first.lvlTXT.Text);
        Assert.Equal(3, gate.DrunkCount);
        Assert.Empty(GameObject.FindAll<Pot>());

        Seconds(1f);
        Assert.Equal([(TroopType.spearmen, 4), (TroopType.shieldmen, 3)], _joined.Select(static e => (e.troopType, e.typeId)));
        Assert.Equal(1, SoundCount(SoundManagerModule.ARMY_SHOUT));
        Assert.True(gate.IsDestroyed);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void With_no_pots_the_collection_follows_half_a_second_after_the_hand_out_begins()
    {
        var gate = Gate();
        Ally();
        gate.PotDrink();
        Seconds(0.45f);
        Assert.False(gate.IsCollecting);
        Seconds(0.1f);
        Assert.True(gate.IsCollecting);
        Assert.Single(Haptic.Pulses);
        Seconds(0.25f);
        Assert.Single(_joined);
    }

    [Fact]
    public void The_sixth_ally_at_a_gate_of_five_spots_waits_on_the_fifth_with_the_fifth_ally()
    {
        var gate = Gate(waitSpots: 5);
        // ToList runs the six arrivals here, one after another; left lazy, they would not happen
        // until the sequence was read.
        var allies = Enumerable.Range(0, 6).Select(_ => Ally()).ToList();
        Seconds(0.5f);
        // With five spots the last index is 4, so the sixth ally, index 5, is held to spot 4 and
        // is still counted.
        Assert.Equal(allies[4].Transform.Position, allies[5].Transform.Position);
        Assert.Equal(gate.waitPositions[4].Position, allies[5].Transform.Position);
        Assert.Equal(6, gate.troopCount);
    }

    [Fact]
    public void A_parked_rider_whose_collider_comes_back_on_in_the_arrival_zone_is_not_received_again()
    {
        var gate = Gate();
        var ally = Ally();
        var pot = PotOf(0);
        Seconds(0.5f);
        // This imitates a fresh arrival: collider on, free of the gate, inside the zone. The
        // counts must stay at 1 because the gate has already received both.
        foreach (var parked in new Component[] { ally, pot })
        {
            parked.GetComponent<Collider>()!.Enabled = true;
            parked.Transform.SetParent(null, true);
            parked.Transform.Position = AtTheDeck;
        }
        Step(3);
        Assert.Equal((1, 1, 1, 1), (gate.troopCount, gate.troops.Count, gate.potCount, gate.pots.Count));
    }

    [Fact]
    public void Asked_twice_the_hand_out_hands_one_pot_a_turn_and_the_collection_sends_each_ally_once()
    {
        var gate = Gate();
        var ally = Ally();
        PotOf(0);
        PotOf(0);
        gate.PotDrink();
        gate.PotDrink();
        Seconds(0.3f);
        Assert.Equal(1, gate.DrunkCount); // the second pot waits its turn, 0.75 s after the first
        Seconds(0.7f);
        Assert.Equal(2, gate.DrunkCount);
        Seconds(0.9f);
        // By now 1.9 s have passed since PotDrink, and 2.1 s at the next check, on either side of
        // the expected 2 s.
        Assert.False(gate.IsCollecting); // 1.5 s of hand-out, then half a second
        Seconds(0.2f);
        Assert.True(gate.IsCollecting);

        // Asking for the collection while it is already running must not restart it.
        gate.CollectTroops();
        Seconds(1f);
        Assert.Equal((TroopType.spearmen, 2), (Assert.Single(_joined).troopType, ally.typeId));
        Assert.Equal(1, SoundCount(SoundManagerModule.ARMY_SHOUT));
        Assert.Equal(1, VibrationManagerModule.Instance._currentVibrationHolder.vibrationPlayers[(int)VibrationHolder.HapticPreset.Success].PlayCount);
    }

    [Fact]
    public void A_pot_arriving_in_the_half_second_after_the_last_hand_out_is_handed_out_too_and_one_arriving_during_the_collection_is_discarded()
    {
        var gate = Gate();
        var ally = Ally();
        PotOf(0);
        gate.PotDrink();
        Seconds(1.6f); // the one pot is drunk and its turn of 1.5 s is over
        Assert.Equal(1, gate.DrunkCount);
        // The half second runs from 1.5 s to 2 s, so only about 0.4 s is left; starting at the
        // deck lets the pot arrive in time.
        PotOf(1, from: AtTheDeck);
        Assert.False(gate.IsCollecting);
        for (int i = 0; i < 300 && !gate.IsCollecting; i++) Step();
        Assert.Equal((2, 1 + 2), (gate.DrunkCount, ally.typeId));

        var late = PotOf(2, from: AtTheDeck);
        Assert.Equal((2, 0), (gate.potCount, gate.pots.Count));
        Assert.False(late.Transform.IsChildOf(gate.Transform));
        Seconds(0.25f);
        Assert.True(late.IsDestroyed);
        Assert.False(gate.IsDestroyed); // discarded at once, not taken away with the gate
        Seconds(1f);
        Assert.Equal(1 + 2, Assert.Single(_joined).typeId);
    }

    [Fact]
    public void Riders_whose_gate_went_before_they_reached_it_join_the_army_at_once_or_for_a_pot_are_discarded()
    {
        var gate = Gate();
        Ally();
        // Starting 60 units out keeps this rider on the lane while the gate collects its own ally
        // and goes, so it has no gate left to park at.
        var onTheLane = AllyRiderTemplates.Shieldman.Instantiate(new WaitingAllySettings { typeId = 2 }, new Vector3(TrackLane.X, 0, GateZ - 60f), Quaternion.Identity);
        Step();
        onTheLane.GoToConveyor(0);
        gate.PotDrink();
        Seconds(1.5f);
        Assert.True(gate.IsDestroyed);
        Assert.Equal([TroopType.spearmen, TroopType.shieldmen], _joined.Select(static e => e.troopType)); // the one still on the lane too

        // Sent after the gate went: once on the lane, the ally joins and the pot goes.
        var late = AllyRiderTemplates.Spearman.Instantiate(new WaitingAllySettings { typeId = 1 }, LaneStart, Quaternion.Identity);
        var pot = PotTemplates.Pot.Instantiate(LaneStart, Quaternion.Identity);
        Step();
        late.GoToConveyor(0);
        pot.GoToConveyor(0);
        Seconds(0.8f);
        Assert.Equal(3, _joined.Count);
        Assert.Equal((TroopType.spearmen, 1), (_joined[2].troopType, _joined[2].typeId));
        Assert.True(late.IsDestroyed && pot.IsDestroyed && onTheLane.IsDestroyed);
        Assert.Empty(GameObject.FindAll<ConveyorObj>());
    }

    [Fact]
    public void Pots_with_nobody_to_drink_them_are_discarded_and_the_gate_still_goes()
    {
        var gate = Gate();
        PotOf(0);
        PotOf(1);
        gate.PotDrink();
        Seconds(1.5f);
        Assert.Empty(GameObject.FindAll<Pot>());
        // With no ally to serve, no turns are spent on the pots: the gate is gone by 1.5 s, before
        // a full hand-out and its half second would have ended.
        Assert.Equal(0, gate.DrunkCount);
        Assert.True(gate.IsDestroyed);
        Assert.Empty(_joined);
    }

    [Fact]
    public void A_pot_arriving_during_the_hand_out_is_drunk_and_an_ally_arriving_after_the_collection_joins_at_once()
    {
        var gate = Gate();
        var ally = Ally();
        PotOf(0);
        PotOf(0);
        gate.PotDrink();
        // PotOf steps the frames itself while this pot rides, so the hand-out goes on during the
        // call.
        PotOf(2); // arrives while the first two are handed out
        for (int i = 0; i < 240 && !gate.IsCollecting; i++) Step();
        Assert.Equal((3, 0 + 1 + 1 + 3), (gate.DrunkCount, ally.typeId));

        var late = Ally(TroopType.shieldmen, from: AtTheDeck);
        Assert.False(late.Transform.IsChildOf(gate.Transform));
        Seconds(1f);
        Assert.True(gate.IsDestroyed);
        // The test does not fix whether the late ally or the gate's own is reported first, so the
        // types are sorted before comparing.
        Assert.Equal([TroopType.spearmen, TroopType.shieldmen], _joined.Select(static e => e.troopType).Order());
        Assert.True(late.IsDestroyed);
    }
}
