/*
 * Exercises feedback effects (scale punches, bar fills, camera shakes and haptic pulses) by
 * stepping a simulated world and reading scales, bar values and shake strength between steps. Time
 * moves only through Step, whose count times its frame length gives the seconds played, so the
 * expected values follow from comparing that product with a step's delay and duration. Most
 * scenarios build a FeedbackPlayer, add steps, run one frame, and then play, skip or switch off.
 * The camera scenarios reach the shaker either directly or through a HapticStep.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class EffectsTests : WorldTest
{
    /// <summary>
    /// Target and player are separate objects, so switching the player's object off does not hide
    /// the target. With a base scale of 1 and a punch of 0.5, a single punch stays below 1.5.
    /// </summary>
    private static (FeedbackPlayer player, Transform target) MakePunchPlayer(float duration = 0.3f)
    {
        var target = new GameObject("enemy").Transform;
        var player = new GameObject("feedback").AddComponent<FeedbackPlayer>();
        player.Add(new ScalePunchStep { Target = target, Punch = new Vector3(0.5f), Duration = duration, Vibrato = 1 });
        return (player, target);
    }

    [Fact]
    public void Playing_again_restarts_from_the_base_scale_instead_of_layering()
    {
        var (player, target) = MakePunchPlayer();
        Step();
        player.Play();
        // 3 x 0.05 s = 0.15 s, half of the 0.3 s punch.
        Step(3, 0.05f); // well into the outward swing
        Assert.True(target.LocalScale.X > 1.1f);

        // Many rapid replays: a layering player would grow the base each time.
        for (int i = 0; i < 5; i++) { player.Play(); Step(2, 0.05f); }
        // Each replay gets only 0.1 s of its 0.3 s, so the last one is still running here; the ten
        // steps below add 0.5 s and finish it. The count of 6 is the first play plus five replays.
        Assert.True(player.IsPlaying);
        Assert.True(target.LocalScale.X < 1.5f);
        Step(10, 0.05f);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.Equal(6, player.PlayCount);
    }

    [Fact]
    public void Skip_to_end_puts_every_step_at_its_end_including_delayed_ones()
    {
        var (player, target) = MakePunchPlayer();
        var bar = new GameObject("bar").AddComponent<ProgressBar3D>();
        bar.Value = 1f;
        // The fill runs from 0.4 s to 0.9 s after Play, so it begins only once the 0.3 s punch is
        // over.
        player.Add(new ProgressBarFillStep { Bar = bar, TargetValue = 0.25f, Duration = 0.5f, Delay = 0.4f });
        Step();
        player.Play();
        Step(2, 0.05f);
        Assert.Equal(1f, bar.Value); // still waiting for its delay
        player.SkipToEnd();
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.Equal(0.25f, bar.Value);

        // Played through, the bar eases down and lands on the target.
        bar.Value = 1f;
        // After 10 steps (0.5 s) the fill is 0.1 s past its delay, hence strictly between both
        // ends; after 20 (1.0 s) it is past 0.9 s and must rest on the target.
        player.Play();
        Step(10, 0.05f);
        Assert.InRange(bar.Value, 0.26f, 0.99f);
        Step(10, 0.05f);
        Assert.Equal(0.25f, bar.Value);
    }

    [Fact]
    public void A_player_switched_off_midway_leaves_nothing_punched()
    {
        var (player, target) = MakePunchPlayer();
        Step();
        player.Play();
        Step(2, 0.05f);
        // No frame runs between this call and the checks, so deactivation itself has to stop the
        // player and put the scale back.
        player.GameObject.SetActive(false);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector3.One, target.LocalScale);
    }

    [Fact]
    public void Punch_curve_returns_exactly_to_zero_and_elasticity_limits_the_inward_swing()
    {
        foreach (var (vibrato, elasticity) in new[] { (1, 1f), (10, 1f), (10, 0f), (7, 0.5f) })
        {
            Assert.Equal(0f, ScalePunchStep.PunchCurve(0f, vibrato, elasticity));
            Assert.Equal(0f, ScalePunchStep.PunchCurve(1f, vibrato, elasticity), 5);
            // Starting at 0 makes min record only dips below the rest line: it stays 0 exactly
            // when no sample is negative. The pair with vibrato 1 has only its two ends checked.
            float min = 0f;
            for (float t = 0; t <= 1f; t += 0.001f) min = MathF.Min(min, ScalePunchStep.PunchCurve(t, vibrato, elasticity));
            if (elasticity == 0f) Assert.Equal(0f, min);
            else if (vibrato > 1) Assert.True(min < 0f);
        }
    }

    private static Camera MakeMainCamera()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Shakes_never_stack_a_stronger_one_replaces_a_weaker_and_decays_to_rest()
    {
        var cam = MakeMainCamera();
        var shaker = cam.Shaker;
        // Shake answers with a nonzero number when it takes the shake and 0 when it refuses, which
        // is how the weaker request below is recognised.
        Assert.NotEqual(0, shaker.Shake(0.15f, 0.3f));
        Assert.Equal(0, shaker.Shake(0.05f, 0.3f)); // weaker than what runs: ignored
        Assert.Equal(0.15f, shaker.CurrentStrength);

        float peak = 0f;
        for (int i = 0; i < 10; i++)
        {
            shaker.Shake(0.1f, 0.3f); // a burst of hits
            Step(1, 0.01f);
            peak = MathF.Max(peak, cam.ShakeOffset.Length());
        }
        // The bound is two axes at full strength at once: 0.15 x 1.414 = 0.212. A stacked 0.15 +
        // 0.1 could reach 0.354 and break it.
        Assert.True(peak <= 0.15f * MathF.Sqrt(2f) + 1e-4f, $"peak {peak}");

        Step(40, 0.02f);
        Assert.False(shaker.IsShaking);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(cam.Transform.Position, cam.ViewPosition);
    }

    [Fact]
    public void Haptic_step_shakes_the_main_camera_by_strength_and_a_restart_replaces_the_shake()
    {
        var cam = MakeMainCamera();
        var player = new GameObject("heavy").AddComponent<FeedbackPlayer>();
        player.Add(new HapticStep(strength: 1f, duration: 0.3f));
        Step();
        player.Play();
        Assert.Equal(CameraShakeHaptics.MaxAmplitude, cam.Shaker.CurrentStrength, 4);
        Step(5, 0.02f);
        float decayed = cam.Shaker.CurrentStrength;
        Assert.True(decayed < CameraShakeHaptics.MaxAmplitude);

        // The vibration service skips a running player to its end, then plays it again: one fresh full shake.
        player.SkipToEnd();
        Assert.False(cam.Shaker.IsShaking);
        player.Play();
        Assert.Equal(CameraShakeHaptics.MaxAmplitude, cam.Shaker.CurrentStrength, 4);
        // Two plays give two pulses, so skipping to the end asks for none of its own.
        Assert.Equal(2, Haptics.PulseCount);
    }

    [Fact]
    public void With_motion_reduced_the_camera_holds_still_and_interface_elements_do_not_punch_while_the_world_still_does()
    {
        var cam = MakeMainCamera();
        var player = new GameObject("heavy").AddComponent<FeedbackPlayer>();
        player.Add(new HapticStep(strength: 1f, duration: 0.3f));
        var badge = Ui.CreateAt("badge", Ui.CreateCanvas(), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var soldier = new GameObject("soldier");
        var badgeStep = new GameObject("badgePunch").AddComponent<FeedbackPlayer>();
        badgeStep.Add(new ScalePunchStep { Target = badge.Transform, Duration = 0.3f });
        Step();

        Motion.Reduced = true;
        player.Play();
        Assert.Equal(1, Haptics.PulseCount);                 // the pulse is asked for: a motor would still run
        Assert.False(cam.Shaker.IsShaking);
        Assert.Equal(0, cam.Shaker.Shake(0.1f, 0.2f));
        badge.Transform.PunchScale(new Vector3(0.3f), 0.3f);
        soldier.Transform.PunchScale(new Vector3(0.3f), 0.3f);
        badgeStep.Play();
        // Both maxima start at the resting scale of 1, so badgeMax stays exactly 1 only if no
        // frame enlarged the badge, whether by the direct punch or by the player's step.
        float badgeMax = 1f, soldierMax = 1f;
        for (int i = 0; i < 10; i++)
        {
            Step(1, 0.02f);
            badgeMax = MathF.Max(badgeMax, badge.Transform.LocalScale.X);
            soldierMax = MathF.Max(soldierMax, soldier.Transform.LocalScale.X);
        }
        Assert.Equal(1f, badgeMax);
        Assert.True(soldierMax > 1.1f, $"a soldier's punch is no screen motion and stays ({soldierMax})");

        Motion.Reduced = false;
        // 0.4 s outlasts the 0.3 s effects begun above, so the shake seen next comes from the new
        // Play.
        Step(20, 0.02f);
        player.Play();
        Assert.True(cam.Shaker.IsShaking);
    }
}
