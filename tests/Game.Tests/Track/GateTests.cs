/*
 * Checks upgrade gates spawned by Place or loaded from a level file. Interact takes a gate: it
 * sends value over divisor once as an event, raises a pickup text and closes the other gate of its
 * pair, while TakeHit changes the value and with it the label and colours. Tests capture events
 * before acting and step once after spawning, so that pairing and labels are set up. Seconds then
 * plays out the collapse and shrink to see what remains.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.Persistence;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests.Track;

/// <summary>Gates: their labels, taking one of a pair, spear hits that change the value, and divisors that would give NaN.</summary>
public sealed class GateTests : TrackTest
{
    private static Gate Place(float value, UpgradeType type = UpgradeType.Firerate, float divisor = 1f, float x = 0f, Gate? pair = null) =>
        GateTemplate.Template.Instantiate(new GateSettings { value = value, type = type, divisor = divisor, pair = pair }, new Vector3(x, 0, 20), Quaternion.Identity);

    /// <summary>
    /// Zero counts as a gain and takes a plus. Fractions stay visible here, unlike in the pickup
    /// text.
    /// </summary>
    [Theory]
    [InlineData(5f, "+5")]
    [InlineData(2.5f, "+2.5")]
    [InlineData(0f, "+0")]
    [InlineData(-3f, "-3")]
    public void The_value_label_signs_gains_and_shows_a_loss_with_its_own_minus(float value, string label)
    {
        var gate = Place(value);
        Step();
        Assert.Equal(label, gate.valueText!.Text);
        Assert.Equal("FIRERATE", gate.upgradeNameText!.Text);
    }

    /// <summary>
    /// The fraction is cut toward zero before the sign is chosen: 7.9 gives +7, and −0.5 becomes 0
    /// and so reads +0 rather than −0.
    /// </summary>
    [Theory]
    [InlineData(7.9f, UpgradeType.Firerate, "+7 Firerate")]
    [InlineData(-3f, UpgradeType.Distance, "-3 Distance")]
    [InlineData(-0.5f, UpgradeType.SpearmenCount, "+0 SpearmenCount")]
    [InlineData(12f, UpgradeType.ShieldmenLvl, "+12 ShieldmenLvl")]
    public void The_pickup_text_truncates_the_value_and_names_the_upgrade_as_declared(float value, UpgradeType type, string text) =>
        Assert.Equal(text, Gate.PickupText(value, type));

    [Fact]
    public void Taking_one_of_a_pair_hands_over_value_over_divisor_once_and_closes_the_other()
    {
        var deltas = Capture<InGameUpgradeValueChangedEvent>();
        var pickups = Capture<GateUiEffectEvent>();
        var left = Place(7.9f, divisor: 2f, x: -1.5f);
        // The left gate was placed without a pair, so its link to the right one has to come from
        // this gate naming it.
        var right = Place(20f, UpgradeType.Distance, x: 1.5f, pair: left);
        Step();
        Assert.Same(right, left.dualGateReferance); // naming one side pairs both

        left.Interact();
        right.Interact(); // troops that then brush the other gate collect nothing
        left.Interact();  // nor do later troops through the taken one

        var delta = Assert.Single(deltas);
        // The event carries the divided value, 7.9 / 2 = 3.95, while the pickup text shows the
        // undivided 7.9 cut to 7.
        Assert.Equal((UpgradeType.Firerate, 7.9f / 2f), (delta.Type, delta.Delta));
        Assert.Equal("+7 Firerate", Assert.Single(pickups).damageNumberObj.Text);
        Assert.False(left._col!.Enabled);
        Assert.False(right._col!.Enabled);
        Assert.True(right.IsClosed && !right.IsTaken);
        Assert.Equal(1, SoundCount(SoundManagerModule.DOOR_COLLAPSE));
        Assert.Single(Haptic.Pulses);

        // The door collapses and goes; the frame shrinks after it; the gate itself stays.
        var door = left.enemyPoint!;
        // Two waits separate the stages: by 0.45 s the door is gone, and by 0.9 s the frame has
        // shrunk to zero. The untaken gate keeps its frame at full size.
        Seconds(0.45f);
        Assert.True(door.IsDestroyed);
        Seconds(0.45f);
        Assert.Equal(Vector3.Zero, left.targetPoint!.LocalScale);
        Assert.False(left.IsDestroyed);
        Assert.Equal(Vector3.One, right.targetPoint!.LocalScale);
    }

    [Fact]
    public void In_the_colour_safe_set_a_gain_is_blue_and_a_loss_orange_and_striped_and_a_change_of_set_shows_at_once()
    {
        var loss = Place(-4f, x: -1.5f);
        var gain = Place(6f, x: 1.5f);
        Step();
        var stripes = loss.lossStripes!;
        Assert.False(stripes.ActiveSelf);                   // the default set tells them by red and green
        // Gates already on the track must recolour when the setting is assigned, so no Step comes
        // before the checks.
        PlayerSettings.GateColours = GateColourSet.ColourSafe;
        Assert.Equal((Palette.GateLossSafe, Palette.GateGainSafe), (loss.signRenderers[0].Color, gain.signRenderers[0].Color));
        Assert.Equal(1f, loss.signRenderers[2].Color.A);    // the lintel keeps its own opacity
        Assert.True(stripes.ActiveSelf);
        Assert.False(gain.lossStripes!.ActiveSelf);
        Assert.Equal(GateTemplate.StripeCount, stripes.GetComponents<MeshRenderer>().Count);

        loss.TakeHit(4);                                     // up to +0: a gain, no stripes
        Assert.Equal(Palette.GateGainSafe, loss.signRenderers[0].Color);
        Assert.False(stripes.ActiveSelf);
        // Back to −1, a loss, so that the return to the default set is checked on a gate that
        // would show stripes in the other set.
        loss.TakeHit(-1);
        PlayerSettings.GateColours = GateColourSet.Default;
        Assert.Equal(Palette.GateLoss, loss.signRenderers[0].Color);
        Assert.False(stripes.ActiveSelf);
    }

    [Fact]
    public void Spears_raise_the_value_a_loss_turns_green_at_zero_and_hits_after_taking_neither_pay_again_nor_punch()
    {
        var deltas = Capture<InGameUpgradeValueChangedEvent>();
        var gate = Place(-10f);
        Step();
        var glass = gate.signRenderers[0];
        Assert.Equal(Palette.GateLoss, glass.Color);
        // Five hits of 2 bring −10 to exactly 0, the point where the glass changes colour.
        for (int i = 0; i < 5; i++) gate.TakeHit(2);
        Assert.Equal("+0", gate.valueText!.Text);
        Assert.Equal(Palette.GateGain, glass.Color);

        gate.Interact();
        // A gate worth nothing still sends its event, with a delta of 0, so a second payment after
        // the later hit would show as a second event.
        Assert.Equal(0f, Assert.Single(deltas).Delta);

        // A spear in flight lands while the frame shrinks: the label follows, the delta is not sent again, and no punch
        // leaves the frame stuck part way.
        Seconds(0.6f);
        gate.TakeHit(3);
        Seconds(1f);
        Assert.Equal("+3", gate.valueText.Text);
        Assert.Single(deltas);
        Assert.Equal(Vector3.Zero, gate.targetPoint!.LocalScale);
    }

    [Fact]
    public void A_level_places_a_pair_by_reference_and_a_zero_divisor_in_a_level_names_the_file_and_the_path()
    {
        var folder = Path.Combine(DataFolder, "Scenes");
        Directory.CreateDirectory(folder);
        SceneManager.ScenesFolder = folder;
        // The left gate alone names a pair, and it points forward to a placement that comes later
        // in the list, so the reference can be resolved only once both gates are known.
        File.WriteAllText(Path.Combine(folder, "Pair.json"), """
            {"placements":[
              {"template":"Gate","id":"left","position":[-1.5,0,20],"settings":{"type":"Distance","value":-4,"divisor":2,"pair":"#right"}},
              {"template":"Gate","id":"right","position":[1.5,0,20],"settings":{"value":6}}
            ]}
            """);
        SceneManager.LoadScene("Pair");
        Step();
        // Sorting by x makes index 0 the left gate whatever order FindAll returns.
        var gates = GameObject.FindAll<Gate>().OrderBy(static g => g.Transform.Position.X).ToArray();
        Assert.Equal((UpgradeType.Distance, -4f, 2f), (gates[0]._gateType, gates[0].value, gates[0].devideVal));
        Assert.Same(gates[1], gates[0].dualGateReferance);
        Assert.Same(gates[0], gates[1].dualGateReferance);

        File.WriteAllText(Path.Combine(folder, "Zero.json"), """{"placements":[{"template":"Gate","settings":{"divisor":0}}]}""");
        SceneManager.LoadScene("Zero");
        // LoadScene itself returns normally; the bad file is rejected in the next Step, so that is
        // where the exception is expected.
        var ex = Assert.Throws<ContentException>(() => Step());
        Assert.EndsWith("Zero.json: $.placements[0].settings.divisor: 0 is not allowed: the army receives value / divisor", ex.Message);
    }

    /// <summary>
    /// NaN is not equal to zero, so a plain zero test would accept it, and dividing by infinity
    /// would turn any finite value into a delta of 0. A gate built in code reports the object and
    /// field; one from a level file reports the JSON path instead.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, "devideVal must be a non-zero number, found 0")]
    [InlineData(5f, float.NaN, "devideVal must be a non-zero number, found NaN")]
    [InlineData(5f, float.PositiveInfinity, "devideVal must be a non-zero number, found Infinity")]
    [InlineData(float.NaN, 1f, "value must be a finite number, found NaN")]
    [InlineData(float.NegativeInfinity, 1f, "value must be a finite number, found -Infinity")]
    public void A_divisor_of_zero_or_a_value_that_is_no_number_is_a_configuration_error_naming_the_gate_and_the_field(float value, float divisor, string rule)
    {
        var ex = Assert.Throws<BriskoCommonException>(() => Place(value, divisor: divisor));
        Assert.Equal("Gate 'Gate': " + rule, ex.Message);
    }
}
