/*
 * Sends the HUD the events that gates, warnings and payments raise, and follows the texts and
 * coins they set off. The constructor builds a camera before the HUD, since an effect that starts
 * at a world object needs that object's place on screen. After each event the tests step the world
 * by a fixed number of frames and compare canvas rectangles, so those counts depend on the travel
 * times and lifetimes of the effects.
 */
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace Game.Tests;

/// <summary>The HUD's effects: gate pickup texts travel to their place under the title, warnings appear in theirs,
/// and coins fly from whatever paid to the gold counter.</summary>
public sealed class HudEffectsTests : LevelFlowTest
{
    private readonly HudPart _hud;
    private readonly FloatingTextTemplate _gateText = new("GateText") { Lifetime = 1f, UiFontSize = 64f };

    public HudEffectsTests()
    {
        // A camera looking down the track, so world objects have a place on screen.
        var (camera, _) = CamerasPart.BuildMain(new GameObject("Cameras").Transform);
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        _hud = Built(HudPart.Build);
        Step();
    }

    /// <summary>
    /// Spawns the text in the world and then announces it; the HUD's listener takes it over, which
    /// is why callers find it under Pickups.
    /// </summary>
    private FloatingText GateText(Vector3 at, string text)
    {
        var ft = _gateText.Spawn(at, text);
        EventBus<GateUiEffectEvent>.Emit(this, new GateUiEffectEvent(ft));
        return ft;
    }

    [Fact]
    public void Two_gate_texts_in_quick_succession_both_travel_to_the_same_hud_place_and_each_runs_its_own_life()
    {
        var place = _hud.Pickups.spawnOffset!;
        var first = GateText(new Vector3(-1.5f, 3, 20), "+20 Firerate");
        Step(12);
        var second = GateText(new Vector3(1.5f, 3, 22), "-10 Distance");
        Assert.All(new[] { first, second }, t =>
        {
            Assert.Same(_hud.Pickups.Transform, t.Transform.Parent);
            Assert.True(t.IsInInterface);
        });
        // Checked before another step runs: a text that jumped straight to its place would fail
        // here.
        Assert.NotEqual(place.GetCanvasRect().Center, second.Rect.GetCanvasRect().Center); // still on its way

        Step(30);
        Assert.Equal(place.GetCanvasRect(), first.Rect.GetCanvasRect());
        Assert.Equal(place.GetCanvasRect(), second.Rect.GetCanvasRect());
        Assert.Equal(("+20 Firerate", "-10 Distance"), (first.InterfaceLabel!.Text, second.InterfaceLabel!.Text));
        Assert.True(first.Age > second.Age);

        // The first text has now lived 12 + 30 + 20 = 62 steps and the second 50, on either side
        // of the one-second lifetime.
        Step(20); // the first is past its second; the second is not
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_gate_the_army_takes_sends_its_pickup_text_into_the_hud()
    {
        var gate = GateTemplate.Template.Instantiate(new GateSettings { type = Morvelt.Brisko.UpgradeManagement.UpgradeType.Distance, value = 12 },
            new Vector3(1.5f, 0, 16), Quaternion.Identity);
        Step();
        // Called directly, so the test needs no army and no collision.
        gate.Interact();
        var text = Assert.Single(GameObject.FindAll<FloatingText>());
        Assert.Same(_hud.Pickups.Transform, text.Transform.Parent);
        Step(30);
        Assert.Equal(_hud.Pickups.spawnOffset!.GetCanvasRect(), text.Rect.GetCanvasRect());
        Assert.Contains("Distance", text.InterfaceLabel!.Text);
    }

    [Fact]
    public void A_warning_shows_its_message_in_its_colour_for_its_lifetime_at_the_warning_place()
    {
        var red = new Color(1f, 0.2f, 0.2f, 1f);
        EventBus<SendWarningEvent>.Emit(this, new SendWarningEvent("Watch out!", red, 2.5f));
        var text = Assert.Single(GameObject.FindAll<FloatingText>());
        Assert.Equal(("Watch out!", 2.5f, true), (text.Text, text.Lifetime, text.IsInInterface));
        Assert.Equal(red, text.Color);
        // Unlike a gate text, a warning is at its place at once, with no step in between.
        Assert.Equal(_hud.Warnings.spawnOffset!.GetCanvasRect(), text.Rect.GetCanvasRect());
        // The text is still there after 120 steps and gone after 160, which brackets its lifetime
        // of 2.5 seconds.
        Step(120);
        Assert.False(text.IsDestroyed);
        Step(40);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void Coins_fly_from_whatever_paid_to_the_counter_and_a_scene_event_can_ask_for_them_too()
    {
        var pillar = new GameObject("Pillar").Transform;
        pillar.Position = new Vector3(0, 1, 18);
        EventBus<CoinCollectedEvent>.Emit(this, new CoinCollectedEvent(pillar));
        Assert.Same(pillar, _hud.Coins.Source);
        int landed = 0;
        // Subscribed after the event but before the first step, so the landing cannot be missed.
        // One burst counts once, however many coins it has.
        _hud.Coins.BurstCompleted += () => landed++;
        Step(90);
        Assert.Equal(1, landed);

        var enemy = new GameObject("Enemy").Transform;
        // Starts the second burst through the component's own method, without the event bus; the
        // first one has already landed.
        _hud.Coins.GetComponent<CoinComing>()!.StarCaller(enemy);
        Assert.Same(enemy, _hud.Coins.Source);
        Assert.True(_hud.Coins.IsPlaying);
        Assert.Same(_hud.GoldCoin, _hud.Coins.Target);
    }
}
