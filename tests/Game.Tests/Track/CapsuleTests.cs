/*
 * Exercises a capsule from its opening hit to its break, with expected totals worked out by hand.
 * Make spawns one at a fixed point and a Step lets it start, which applies the opening hit and
 * leaves one ally counted. Tests then drive it through TakeHit, Collect or Interact and advance
 * time with Step and Seconds, which regeneration, turning and breaking need. Hits made with no
 * step between them land without regeneration, and that keeps the totals exact.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>Capsules: pod health by era, filling against regeneration, the carousel, and breaking open to free the counted allies.</summary>
public sealed class CapsuleTests : TrackTest
{
    private static readonly Vector3 At = new(0, 0, 50);

    private static Capsule Make(float maxHealth = 100f) =>
        CapsuleTemplates.Template.Instantiate(new CapsuleSettings { maxHealth = maxHealth }, At, Quaternion.Identity);

    /// <summary>
    /// Each completed pod multiplies the maximum by 1.4, the opening one included: era 0 gives 100,
    /// 140, 196, and era 2 gives 300, 420, 588.
    /// </summary>
    [Theory]
    [InlineData(0, 140f, 196f)]
    [InlineData(2, 420f, 588f)]   // 100 + 100·2 = 300 before the opening hit
    public void The_capsule_starts_with_one_ally_and_each_pod_is_forty_percent_tougher(int era, float firstPod, float secondPod)
    {
        PlayerPrefs.SetInt(EraManager.CurrentEraKey, era);
        var capsule = Make();
        Step();
        Assert.Equal((1, firstPod, firstPod), (capsule.currentCapsule, capsule.maxHealth, capsule.currentHealth));
        Assert.Equal("Allies Count: 1", capsule.healtTXT!.Text);

        capsule.TakeHit((int)firstPod);
        Assert.Equal((2, secondPod, secondPod), (capsule.currentCapsule, capsule.maxHealth, capsule.currentHealth));
        Assert.Equal("Allies Count: 2", capsule.healtTXT.Text);
    }

    [Fact]
    public void The_second_ally_needs_140_damage_net_of_regeneration_six_every_tenth_of_a_second_at_count_one()
    {
        var capsule = Make();
        Step();
        capsule.TakeHit(100);
        Assert.Equal(40f, capsule.currentHealth);
        // The slider shows the filled share, not the health left: 100 of 140 dealt is about 0.714.
        Assert.Equal(100f / 140f, capsule.HealthSlider!.Value, 4);
        // Five steps of 6 bring 40 back up to 70, so the pod then takes 69 + 1. Ending at 0.55 s
        // keeps the run clear of both the fifth step at 0.5 s and the sixth at 0.6 s.
        HeadlessHost.RunSeconds(0.55f, 0.05f); // five regeneration steps
        Assert.Equal(70f, capsule.currentHealth);
        capsule.TakeHit(69);
        Assert.Equal(1, capsule.currentCapsule);
        capsule.TakeHit(1);
        Assert.Equal(2, capsule.currentCapsule);
    }

    [Fact]
    public void One_pod_per_hit_however_large_and_after_the_sixth_hits_only_shake_it()
    {
        var capsule = Make();
        Step();
        // Surplus damage is dropped at the end of a pod; carried over, a million would complete
        // all six here.
        capsule.TakeHit(1_000_000);
        Assert.Equal(2, capsule.currentCapsule);
        for (int i = 0; i < 4; i++) capsule.TakeHit(1_000_000);
        Assert.Equal(6, capsule.currentCapsule);
        Assert.Equal("Allies Count: Max", capsule.healtTXT!.Text);
        Assert.All(capsule.capsules, static m => Assert.Equal(Capsule.FullMarkerHeight, m.LocalPosition.Y, 4));

        int turns = SoundCount(SoundManagerModule.CAPSULE_REVOLVE);
        capsule.TakeHit(1_000_000);
        // The wait lets the running turn finish before the angle is read. Five pods after the
        // opening one make five turns of −60°, and both sides are wrapped since −300° and 60° are
        // the same heading.
        Seconds(0.6f);
        Assert.Equal(6, capsule.currentCapsule);
        Assert.Equal(turns, SoundCount(SoundManagerModule.CAPSULE_REVOLVE));
        Assert.Equal(MathX.WrapAngle(-60f * 5), MathX.WrapAngle(capsule.capsuleRotatePoint!.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void The_carousel_turns_and_sounds_once_a_pod_not_on_every_hit_of_a_fast_army()
    {
        var capsule = Make();
        Step();
        Assert.Equal(0, SoundCount(SoundManagerModule.CAPSULE_REVOLVE)); // the opening hit turns nothing
        for (int i = 0; i < 60; i++)
        {
            // Twenty damage a second against sixty of regeneration cannot fill a pod of 140, so
            // all sixty hits fall on the same pod and must share one turn.
            capsule.TakeHit(1); // about twenty spears a second, against six of regeneration a tenth
            Step(3);
        }
        Assert.Equal(1, capsule.currentCapsule);
        Assert.Equal(1, SoundCount(SoundManagerModule.CAPSULE_REVOLVE));
        Assert.Equal(-60f, MathX.WrapAngle(capsule.capsuleRotatePoint!.LocalEulerAngles.Y), 1);

        // This hit completes a pod whose turn has already been made, so it adds none; the first of
        // the twenty small hits opens the next pod and brings the second turn, to −120°. Twenty
        // damage is far below 196, so the count stays at 2.
        capsule.TakeHit(1_000_000);
        for (int i = 0; i < 20; i++) capsule.TakeHit(1);
        Seconds(0.6f);
        Assert.Equal((2, 2), (capsule.currentCapsule, SoundCount(SoundManagerModule.CAPSULE_REVOLVE)));
        Assert.Equal(-120f, MathX.WrapAngle(capsule.capsuleRotatePoint.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_maximum_that_is_not_a_whole_number_still_completes_the_first_pod()
    {
        // Hits are whole numbers in these tests, and an opening hit cut down to 62 would leave 0.5
        // of the pod and the count at 0. A maximum of 87.5 shows that the pod was completed.
        var capsule = Make(62.5f);
        Step();
        Assert.Equal(1, capsule.currentCapsule);
        Assert.Equal(62.5f * 1.4f, capsule.maxHealth, 3);
    }

    [Fact]
    public void A_troop_reaching_an_untouched_capsule_frees_exactly_one_ally_onto_the_lane_facing_down_it()
    {
        GateDownTheLane();
        var capsule = Make();
        var gate = CapsuleTemplates.GateTemplate.Instantiate(new CapsuleGateSettings { capsule = capsule }, At - new Vector3(0, 0, 2), Quaternion.Identity);
        Step();
        capsule.TakeHit(1); // turns the carousel, so the pods' allies are turned with it
        Seconds(0.6f);
        var allies = capsule.allys;

        capsule.Interact();
        gate.Interact(); // touching the capsule and then its gate collects once
        Assert.Equal(1, capsule.FreedCount);
        Assert.Equal(1, SoundCount(SoundManagerModule.GLASS_BREAK));
        Assert.Single(Haptic.Pulses);
        // The freed ally is detached so that it outlives the capsule, and it must come out
        // unrotated although the carousel had turned it by −60°.
        Assert.Null(allies[0].Parent);
        Assert.Equal(Vector3.One, allies[0].LocalScale);
        Assert.Equal(Quaternion.Identity, allies[0].Rotation);

        Seconds(0.6f);
        Assert.True(capsule.IsDestroyed);
        Assert.All(allies.Skip(1), static a => Assert.True(a.IsDestroyed)); // uncounted allies go with the capsule
        var ride = allies[0].GetComponent<ConveyorObj>()!;
        Assert.True(ride.moveForward);
        float z = allies[0].Position.Z;
        Seconds(1f);
        Assert.Equal(TrackLane.X, allies[0].Position.X, 3);
        Assert.True(allies[0].Position.Z > z + 5f, "the freed ally rides down the lane");
    }

    [Fact]
    public void Allies_freed_together_land_apart_and_spears_after_the_break_change_nothing()
    {
        var capsule = Make();
        Step();
        capsule.TakeHit(140);
        capsule.TakeHit(196);
        capsule.Collect();
        capsule.TakeHit(1_000_000);
        Assert.Equal(3, capsule.currentCapsule);
        Seconds(0.5f);
        var zs = capsule.allys.Take(3).Select(static a => a.Position.Z).ToArray();
        Assert.Equal(0.8f, zs[1] - zs[0], 2);
        Assert.Equal(0.8f, zs[2] - zs[1], 2);
    }

    /// <summary>
    /// maxHealth must be above zero as well as finite, while the other settings need only be
    /// finite. NaN has its own rows because it fails every ordered comparison, so a check for "zero
    /// or less" alone would let it through.
    /// </summary>
    public static TheoryData<CapsuleSettings, string> BadSettings => new()
    {
        { new CapsuleSettings { maxHealth = 0f }, "maxHealth must be a positive number, found 0" },
        { new CapsuleSettings { maxHealth = float.PositiveInfinity }, "maxHealth must be a positive number, found Infinity" },
        { new CapsuleSettings { healthIncreaseRate = float.NaN }, "healthIncreaseRate must be a finite number, found NaN" },
        { new CapsuleSettings { increaseInterval = float.NaN }, "increaseInterval must be a finite number, found NaN" },
        { new CapsuleSettings { healthIncreaseRateByCapsule = float.PositiveInfinity }, "healthIncreaseRateByCapsule must be a finite number, found Infinity" },
        { new CapsuleSettings { maxHealthIncreaseByCapsule = float.NaN }, "maxHealthIncreaseByCapsule must be a finite number, found NaN" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_maximum_of_zero_or_a_value_that_is_no_number_is_a_configuration_error(CapsuleSettings settings, string rule)
    {
        var ex = Assert.Throws<BriskoCommonException>(() => CapsuleTemplates.Template.Instantiate(settings, At, Quaternion.Identity));
        Assert.Equal("Capsule 'Capsule': " + rule, ex.Message);
    }
}
