/*
 * Drives floating texts and coin bursts through simulated frames and checks where they are, how
 * they look and when they end. Step takes a frame count and a frame length, so lifetimes and
 * flight times are measured in summed frame time, not by the clock. The text tests spawn from a
 * FloatingTextTemplate, while the coin tests share MakeCoinScene and count the events the emitter
 * raises.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class EffectsTextAndCoinTests : WorldTest
{
    [Fact]
    public void Floating_number_rises_fades_and_is_destroyed_after_its_lifetime()
    {
        var template = new FloatingTextTemplate("Damage") { Lifetime = 1f, Rise = 1f, FadeStart = 0.5f, Color = Color.Red };
        var ft = template.Spawn(new Vector3(1, 2, 3), 12f);
        var label = ft.WorldLabel!;
        Assert.Equal("12", label.Text);
        Assert.Contains(label, RenderWorld.Labels);
        Assert.Equal(new Vector3(1, 2, 3), label.WorldPosition);

        // Entry i is taken after (i + 1) * 0.1 s, so alphas[3] is at 0.4 s, before FadeStart,
        // while alphas[6] and alphas[8] are at 0.7 s and 0.9 s, inside the fade.
        var heights = new List<float>();
        var alphas = new List<float>();
        for (int i = 0; i < 9; i++) { Step(1, 0.1f); heights.Add(label.Offset.Y); alphas.Add(label.Alpha); }
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second > p.First), "rises every frame");
        Assert.Equal(1f, alphas[3]); // opaque until half its life
        Assert.True(alphas[8] < alphas[6] && alphas[8] > 0f);
        Assert.Equal(new Vector3(1, 2, 3), ft.Transform.Position); // the motion is the label's, not the object's

        // Eleven steps make 1.1 s, one step beyond the lifetime, so rounding in the summed 0.1 s
        // steps cannot decide the result.
        Step(2, 0.1f);
        Assert.False(EngineObject.Exists(ft.GameObject));
        Assert.Empty(RenderWorld.Labels);
    }

    [Fact]
    public void Floating_text_moved_into_a_hud_rect_lives_there_with_its_own_life()
    {
        var canvas = Ui.CreateCanvas("hud");
        var manager = Ui.CreateStretched("manager", canvas);
        var slot = Ui.CreateAt("slot", manager, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(400, 100));
        var template = new FloatingTextTemplate("Pickup") { Lifetime = 1f };

        var first = template.Spawn(new Vector3(1.5f, 3, 25), "+12 Firerate", Color.Green);
        Step(1, 0.3f);
        var second = template.Spawn(new Vector3(-1.5f, 3, 40), "-3 Distance", Color.Red);
        foreach (var ft in new[] { first, second })
        {
            // The new parent is what turns a world text into a HUD text: after the next step its
            // world label is gone and InterfaceLabel is the one to read.
            ft.Transform.SetParent(manager.Transform, true);
            ft.SetAnchoredPosition(slot, Vector2.Zero);
            // Anchoring alone does not give the text the slot's size; with both offsets copied as
            // well, the two screen rects can be compared for equality.
            ft.Rect.OffsetMin = slot.OffsetMin;
            ft.Rect.OffsetMax = slot.OffsetMax;
        }
        Step(1, 0.1f);
        Assert.Empty(RenderWorld.Labels); // no longer drawn in the world
        Assert.Equal(slot.GetScreenRect(), first.Rect.GetScreenRect());
        Assert.Equal(slot.GetScreenRect(), second.Rect.GetScreenRect());
        var text = first.InterfaceLabel!;
        Assert.Equal("+12 Firerate", text.Text);
        Assert.True(text.IsVisible);
        // Screen Y grows downwards here, so a smaller Y is higher up. Only the inner label rises;
        // the text's own rect still equals the slot.
        Assert.True(text.RectTransform.GetScreenRect().Y < slot.GetScreenRect().Y, "rises inside the HUD");

        Step(6, 0.1f); // the first is 1 s old, the second 0.7 s
        Assert.False(EngineObject.Exists(first.GameObject));
        Assert.True(EngineObject.Exists(second.GameObject));
        Step(4, 0.1f);
        Assert.False(EngineObject.Exists(second.GameObject));
    }

    [Fact]
    public void A_warning_can_be_given_a_longer_life_after_spawning()
    {
        var template = new FloatingTextTemplate("Warning");
        var ft = template.Spawn(Vector3.Zero, "Careful", Color.Yellow);
        ft.Lifetime = 3f;
        // Twenty steps reach 2 s of the 3 s set after spawning, and eleven more reach 3.1 s.
        Step(20, 0.1f);
        Assert.True(EngineObject.Exists(ft.GameObject));
        Step(11, 0.1f);
        Assert.False(EngineObject.Exists(ft.GameObject));
    }

    /// <summary>
    /// Builds a scene in which nothing flies yet; callers subscribe, run one step and then call
    /// Play. The camera carries the MainCamera tag because the start point of the coins is checked
    /// through Camera.Main.
    /// </summary>
    private static (UiParticleEmitter emitter, RectTransform counter, Transform pillar) MakeCoinScene()
    {
        var camGo = new GameObject("cam") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 8, -10);
        camGo.Transform.LookAt(new Vector3(0, 0, 10));
        var canvas = Ui.CreateCanvas("hud");
        var counter = Ui.CreateAt("gold", canvas, new Vector2(1, 0), new Vector2(-100, 80), new Vector2(200, 80));
        var layer = Ui.CreateStretched("coins", canvas);
        var emitter = layer.GameObject.AddComponent<UiParticleEmitter>();
        emitter.Target = counter;
        emitter.Count = 8;
        emitter.FlightTime = 0.8f;
        var pillar = new GameObject("pillar").Transform;
        pillar.Position = new Vector3(0, 1, 20);
        return (emitter, counter, pillar);
    }

    [Fact]
    public void Coins_fly_from_the_world_object_to_the_counter_and_report_every_arrival()
    {
        var (emitter, counter, pillar) = MakeCoinScene();
        var arrivals = new List<int>();
        int completed = 0;
        emitter.CoinArrived += arrivals.Add;
        emitter.BurstCompleted += () => completed++;
        Step();

        emitter.Play(pillar);
        // One short frame is enough for coins to exist while they are still close to their start,
        // which the 60 pixel tolerance below allows for.
        Step(1, 0.05f);
        var coins = emitter.GetComponentsInChildren<Image>();
        Assert.NotEmpty(coins);
        Assert.All(coins, c => Assert.Equal("coin", c.Sprite));
        var start = Camera.Main!.WorldToScreenPoint(pillar.Position);
        var firstCoin = coins[0].RectTransform.GetScreenRect().Center;
        Assert.True(Vector2.Distance(firstCoin, new Vector2(start.X, start.Y)) < 60f, "coins leave from the pillar's screen position");

        Step(12, 0.05f); // 0.65 s: none has landed yet
        Assert.Empty(arrivals);
        Step(10, 0.05f); // past 0.8 s + the stagger of 8 coins
        // The event passes a number that runs from 0 to 7 in landing order, so this checks the
        // order as well as the count.
        Assert.Equal(Enumerable.Range(0, 8), arrivals);
        Assert.Equal(1, completed);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_second_burst_while_the_first_flies_lands_both_and_reuses_coins()
    {
        var (emitter, _, pillar) = MakeCoinScene();
        int arrivals = 0, completed = 0;
        emitter.CoinArrived += _ => arrivals++;
        emitter.BurstCompleted += () => completed++;
        Step();
        emitter.Play(pillar);
        // After 0.25 s of a 0.8 s flight no coin of the first burst has landed, so the second Play
        // brings the number in flight to 8 + 8.
        Step(5, 0.05f);
        pillar.Position = new Vector3(2, 1, 30);
        emitter.Play(pillar);
        Assert.Equal(16, emitter.CoinsInFlight);
        Step(30, 0.05f);
        Assert.Equal(16, arrivals);
        Assert.Equal(2, completed);

        // Landed coins are inactive, so they must be included in the count. The pool has served 16
        // coins at once, so a burst of 8 must not add to it.
        int pooled = emitter.GetComponentsInChildren<Image>(includeInactive: true).Count;
        emitter.Play(pillar);
        Step(30, 0.05f);
        Assert.Equal(pooled, emitter.GetComponentsInChildren<Image>(includeInactive: true).Count);
        Assert.Equal(24, arrivals);
    }
}
