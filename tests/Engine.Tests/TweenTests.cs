/*
 * Tests the easing curves as plain functions and then the tweens that play them on transforms and
 * on values reached through a getter and setter. The tween tests mostly advance the world in fixed
 * frames of 0.02 s, so a duration reads as a frame count: 0.1 s is five frames. Starting a tween
 * returns a handle that steers it until it ends; after that, calls on the handle have no effect.
 * Where a test runs one frame more than the duration needs, it checks the settled end and not the
 * exact frame of arrival.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the values from the enum itself, so an easing added later is covered without touching
    /// the tests.
    /// </summary>
    public static TheoryData<Easing> AllEasings()
    {
        var data = new TheoryData<Easing>();
        foreach (var e in Enum.GetValues<Easing>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_0_and_ends_exactly_at_1(Easing easing)
    {
        // The ends are compared exactly because tweens must land on their target without rounding
        // error. Input outside 0 to 1 is clamped to the nearer end, and NaN counts as 0.
        Assert.Equal(0f, EasingCurves.Evaluate(easing, 0f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1f));
        Assert.Equal(0f, EasingCurves.Evaluate(easing, -0.5f));
        Assert.Equal(1f, EasingCurves.Evaluate(easing, 1.5f));
        Assert.Equal(0f, EasingCurves.Evaluate(easing, float.NaN));
        // Continuous at both ends: no jump just inside the interval.
        Assert.InRange(EasingCurves.Evaluate(easing, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(EasingCurves.Evaluate(easing, 1 - 1e-4f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Worked values: InOutQuad at 0.75 is 1 - 2 * 0.25² = 0.875. The two Back rows mirror each
    /// other, since OutBack(0.7) = 1 - InBack(0.3) = 1 + 0.0802.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.3f, 0.3f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Easing.InSine, 0.5f, 0.29289f)]
    [InlineData(Easing.OutSine, 0.5f, 0.70711f)]
    [InlineData(Easing.InOutSine, 0.5f, 0.5f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.OutBack, 0.7f, 1.0802f)] // overshoots, then settles
    [InlineData(Easing.InBack, 0.3f, -0.0802f)]
    public void Midpoints_follow_the_curves(Easing easing, float t, float expected) =>
        Assert.Equal(expected, EasingCurves.Evaluate(easing, t), 3);

    [Fact]
    public void Sine_curves_match_the_trigonometric_ones_everywhere_and_never_turn_back()
    {
        (Easing easing, Func<double, double> exact)[] curves =
        {
            (Easing.InSine, t => 1 - Math.Cos(t * Math.PI / 2)),
            (Easing.OutSine, t => Math.Sin(t * Math.PI / 2)),
            (Easing.InOutSine, t => (1 - Math.Cos(Math.PI * t)) / 2),
        };
        foreach (var (easing, exact) in curves)
        {
            float last = 0;
            for (int i = 1; i < 4096; i++)
            {
                // Dividing by a power of two is exact in float, so the curve and the reference get
                // the same t and the difference measured is the curve's own error.
                float t = i / 4096f, v = EasingCurves.Evaluate(easing, t);
                // The bound is about three float steps just below 1, so a coarse approximation of
                // the sine would fail here.
                Assert.True(Math.Abs(v - exact(t)) < 2e-7, $"{easing} at {t}: {v} against {exact(t)}");
                // Equal neighbours pass; only a step downwards counts as turning back.
                Assert.True(v >= last, $"{easing} turns back at {t}");
                last = v;
            }
        }
    }
}

public sealed class TweenTests : WorldTest
{
    private const float Frame = 0.02f;

    private static void Frames(int n) => Step(n, Frame);

    private static Transform Obj(Vector3 pos = default)
    {
        var t = new GameObject("obj").Transform;
        t.Position = pos;
        return t;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_waits_out_its_delay_reads_its_start_then_and_lands_exactly()
    {
        var t = Obj();
        int done = 0;
        // The delay takes five frames and the move ten. After the first four frames the object
        // must not have moved.
        var tw = t.MoveTo(new Vector3(10, 0, 0), 0.2f).WithDelay(0.1f).WithEasing(Easing.Linear).WhenDone(() => done++);
        Frames(4);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(2, 0, 0); // moved during the delay: the tween starts from here
        Frames(2);                            // the delay ends with the first, the second plays 0.02 s
        Assert.True(tw.IsPlaying);
        Near(new Vector3(2 + 8 * 0.1f, 0, 0), t.Position, 1e-3f);
        // Nine of the ten playing frames are now done, 0.18 s of 0.2 s, so the callback must still
        // be waiting; the next frame completes the move.
        Frames(8);
        Assert.Equal(0, done);
        Frames(1);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
        // Extra frames after the end show that the callback is not run again.
        Frames(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Default_easing_is_out_quad_and_float_tweens_use_getter_and_setter()
    {
        float x = 4;
        var tw = Tween.To(() => x, v => x = v, 8, 1f);
        Frames(25);
        // Half of the second has passed, and out-quad gives 0.75 there, so x is 4 + 4 * 0.75 = 7.
        // Progress below stays at 0.5 because it measures time, not the eased value.
        Assert.Equal(4 + 4 * 0.75f, x, 3);
        Assert.Equal(0.5f, tw.Progress, 3);
        Assert.Equal(0.5f, tw.Elapsed, 3);
        Assert.Equal(1f, tw.Duration);

        Vector2 anchored = new(0, -100);
        Tween.To(() => anchored, v => anchored = v, new Vector2(0, 50), 0.1f).WithEasing(Easing.InOutSine);
        Frames(5);
        Assert.Equal(new Vector2(0, 50), anchored);
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.5f)]
    [InlineData(5, 1f)]
    public void A_jump_arcs_above_the_line_and_lands_on_its_end_point(int jumps, float height)
    {
        var t = Obj(new Vector3(0, 1, 0));
        var end = new Vector3(6, 0, 3);
        t.JumpTo(end, height, jumps, 1f).WithEasing(Easing.Linear);
        float highest = float.MinValue;
        int touchdowns = 0;
        for (int i = 0; i < 50; i++)
        {
            Frames(1);
            // The path falls from y = 1 to y = 0 in 50 frames. Height is measured from this
            // sloping line and not from the ground, so it has to be subtracted before looking for
            // the peak.
            float line = 1 - (i + 1) / 50f; // y of the straight path
            float above = t.Position.Y - line;
            highest = MathF.Max(highest, above);
            // The last frame is left out because the landing is no touchdown between hops. Five
            // jumps take ten frames each and meet the line after frames 10, 20, 30 and 40, which
            // makes four.
            if (i < 49 && MathF.Abs(above) < 1e-3f) touchdowns++;
        }
        Assert.Equal(end, t.Position);
        // Two decimals only, since the top can fall between samples: with two jumps a hop lasts 25
        // frames and its middle lies between frames 12 and 13.
        Assert.Equal(height, highest, 2);
        Assert.Equal(jumps - 1, touchdowns); // comes down to the line between hops
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(10, 0f)]
    [InlineData(0, 0f)]
    [InlineData(3, 0.5f)]
    public void Punches_swing_out_by_the_punch_and_return_exactly_to_the_start(int vibrato, float elasticity)
    {
        var t = Obj();
        var baseScale = new Vector3(1.3f, 0.7f, 2f);
        var baseRot = MathX.Euler(0, 37, 0);
        t.LocalScale = baseScale;
        t.LocalRotation = baseRot;
        var punch = new Vector3(0.15f);
        t.PunchScale(punch, 0.3f, vibrato, elasticity).WithEasing(Easing.Linear);
        var wobble = t.PunchRotation(new Vector3(-5, 0, 0), 0.3f, vibrato, elasticity);
        float most = 0, least = 0;
        for (int i = 0; i < 200; i++)
        {
            // Uses 200 steps of 0.0015 s for the 0.3 s punch. At the usual frame length there
            // would be only 15 samples, too few to catch the peaks of ten swings.
            Step(1, 0.0015f);
            float d = t.LocalScale.X - baseScale.X;
            most = MathF.Max(most, d);
            least = MathF.Min(least, d);
        }
        // Exact equality, not nearness: the punch must put back the very base value, or repeated
        // punches would slowly drift.
        Assert.Equal(baseScale, t.LocalScale);
        Assert.Equal(baseRot, t.LocalRotation);
        Assert.False(wobble.IsActive);
        Assert.Equal(punch.X, most, 2);
        // Zero elasticity or zero vibrato keeps the swing on the punch side, so least stays at its
        // initial 0 apart from rounding. The other two rows must go clearly below the start.
        if (elasticity == 0 || vibrato == 0) Assert.True(least >= -1e-6f, $"crossed the start by {least}");
        else Assert.True(least < -0.01f, "swings back past the start");
    }

    [Fact]
    public void Finishing_jumps_to_the_end_and_runs_the_callback_exactly_once()
    {
        var t = Obj();
        int done = 0;
        var move = t.MoveTo(new Vector3(5, 0, 0), 1f).WhenDone(() => done++);
        Frames(10);
        // The callback runs inside this call, as no frame is stepped before the count is checked.
        move.Finish();
        Assert.Equal(new Vector3(5, 0, 0), t.Position);
        Assert.Equal(1, done);
        // The handle has ended, so neither a second Finish nor a finishing Stop may run the
        // callback again.
        move.Finish();
        move.Stop(true);
        Frames(60);
        Assert.Equal(1, done);

        // Finishing during the delay still lands on the end; a punch finishes on its base.
        var waiting = t.ScaleTo(3f, 1f).WithDelay(5f).WhenDone(() => done++);
        waiting.Stop(finish: true);
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(2, done);

        // Repeated hits that finish the running punch before starting a new one never accumulate scale.
        var punch = default(Tween);
        for (int hit = 0; hit < 20; hit++)
        {
            punch.Finish();
            punch = t.PunchScale(new Vector3(0.15f), 0.3f);
            // Waits one to four frames, at most 0.08 s of a 0.3 s punch, so each new hit finds the
            // previous punch still displaced. Without the Finish above, the displaced scale would
            // become the next punch's base.
            Frames(1 + hit % 4);
        }
        punch.Finish();
        Assert.Equal(new Vector3(3), t.LocalScale);
    }

    [Fact]
    public void Stopping_without_finishing_leaves_the_value_and_skips_the_callback()
    {
        var t = Obj();
        bool done = false;
        var tw = t.MoveTo(new Vector3(5, 0, 0), 1f).WhenDone(() => done = true);
        Frames(10);
        var where = t.Position;
        tw.Stop();
        // Sixty frames are 1.2 s, longer than the whole move, so a tween that was still running
        // would have changed the position and called back.
        Frames(60);
        Assert.Equal(where, t.Position);
        Assert.False(done);
        Assert.False(tw.IsActive);
        Assert.Equal(0, TweenRunner.ActiveCount);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it_for_the_remaining_time()
    {
        float x = 0;
        var tw = Tween.To(() => x, v => x = v, 1, 0.2f).WithEasing(Easing.Linear);
        Frames(5);
        tw.Pause();
        Assert.True(tw.IsPaused);
        Assert.False(tw.IsPlaying);
        Assert.True(tw.IsActive);
        // Half of the time is used up, and these 20 frames are four times what is left. If the
        // pause leaked time, x would be 1 and not 0.5.
        Frames(20);
        Assert.Equal(0.5f, x, 4);
        tw.Play();
        // Five frames remain after the pause: four must not be enough, and the fifth must land
        // exactly on 1.
        Frames(4);
        Assert.True(x < 1f);
        Frames(1);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_quietly()
    {
        var t = Obj();
        bool done = false;
        var move = t.MoveTo(new Vector3(5, 0, 0), 0.5f).WhenDone(() => done = true);
        var owner = new GameObject("owner");
        float alpha = 0;
        // A tween made from a getter and setter has no object of its own; BindTo ties its life to
        // the owner, so destroying the owner ends it.
        var fade = Tween.To(() => alpha, v => alpha = v, 1, 0.5f).BindTo(owner);
        Frames(3);
        // Destroy and DestroyImmediate are both covered, and in each case the tween ends without
        // being finished, so the move's callback stays silent.
        EngineObject.Destroy(t.GameObject);
        EngineObject.DestroyImmediate(owner);
        Frames(60);
        Assert.False(done);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        move.Finish(); // on an ended handle: nothing happens
        Assert.False(done);
        Assert.False(t.MoveTo(Vector3.One, 1).IsActive); // tweening a destroyed object starts nothing
    }

    [Fact]
    public void An_old_handle_cannot_steer_the_pooled_tween_that_replaced_it()
    {
        var t = Obj();
        var old = t.MoveTo(Vector3.One, 1f);
        old.Stop();
        Frames(1); // the stopped body goes back to the pool
        var fresh = t.MoveTo(new Vector3(4, 0, 0), 0.1f);
        // If these calls reached the new tween, it would be paused or sent straight to its end,
        // and the IsPlaying check would fail.
        old.Pause();
        old.Stop(true);
        Assert.False(old.IsActive);
        Assert.NotEqual(old, fresh);
        Assert.True(fresh.IsPlaying);
        Frames(6);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void Completion_callbacks_may_start_and_stop_tweens()
    {
        var a = Obj();
        var b = Obj();
        var order = new List<string>();
        var bMove = b.MoveTo(new Vector3(0, 9, 0), 1f).WhenDone(() => order.Add("b"));
        // Lasts two frames, while b's move would take fifty. Finishing b in the callback runs b's
        // own callback nested in this one, which is why the order is a, then b.
        a.MoveTo(Vector3.UnitX, 0.04f).WhenDone(() =>
        {
            order.Add("a");
            b.StopTweens(finish: true);                                        // finishes b from inside a callback
            a.MoveTo(Vector3.Zero, 0.04f).WhenDone(() => order.Add("back")); // and chains a new one on a
        });
        Frames(2);
        Assert.Equal(new[] { "a", "b" }, order);
        Assert.Equal(new Vector3(0, 9, 0), b.Position);
        Assert.False(bMove.IsActive);
        Frames(2);
        Assert.Equal(new[] { "a", "b", "back" }, order);
        Assert.Equal(Vector3.Zero, a.Position);
    }

    [Fact]
    public void A_kept_tween_holds_its_end_and_can_be_restarted_rewound_or_given_new_values()
    {
        var t = Obj();
        int done = 0;
        var tw = t.MoveLocalTo(new Vector3(2, 0, 0), 0.1f).WithEasing(Easing.Linear).KeepWhenDone().WhenDone(() => done++);
        Frames(6);
        Assert.True(tw.IsActive);
        Assert.True(tw.IsDone);
        Assert.False(tw.IsPlaying);
        Assert.Equal(1, done);

        // Writes the start value at once, before any frame runs, and plays again; the callback
        // fires again at the end of each replay.
        tw.Restart();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Frames(6);
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        Assert.Equal(2, done);

        // Also puts the start value back at once, but unlike Restart it waits there until Play is
        // called.
        tw.Rewind();
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Frames(3);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        tw.Play();
        Frames(6);
        Assert.Equal(3, done);

        tw.RestartTo(new Vector3(2, 4, 0)); // from where it stands now, no jump
        Assert.Equal(new Vector3(2, 0, 0), t.LocalPosition);
        Frames(5);
        Near(new Vector3(2, 4, 0), t.LocalPosition);

        tw.RestartBetween(new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(-1, 0, 0), t.LocalPosition);
        Frames(6);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);

        tw.Stop(finish: true); // already complete: ends without a second callback
        // Five completed plays: the first one, Restart, Play after Rewind, RestartTo and
        // RestartBetween. The final Stop adds none.
        Assert.Equal(5, done);
        Assert.False(tw.IsActive);
        // The tween was made for a float, so giving it a Vector3 target is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => Tween.To(() => 0f, _ => { }, 1, 1).RestartTo(Vector3.One));
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped()
    {
        var a = Obj();
        var b = Obj();
        float fade = 0, held = 0;
        Time.TimeScale = 0;
        // Transform tweens and getter-and-setter tweens are each tested as a pair, one ignoring
        // the time scale and one obeying it, so both the running and the frozen case are checked
        // for both kinds.
        a.ScaleTo(2f, 0.1f).IgnoreTimeScale();
        b.ScaleTo(2f, 0.1f);
        Tween.To(() => fade, v => fade = v, 1f, 0.1f).IgnoreTimeScale().BindTo(a);
        Tween.To(() => held, v => held = v, 1f, 0.1f).BindTo(a);
        // Three frames are 0.06 s of 0.1 s, which catches the fade partway; this rules out a tween
        // that simply jumps to its end when time is stopped.
        Frames(3);
        Assert.True(fade is > 0 and < 1, $"an unscaled fade moves: {fade}");
        Frames(7);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.Equal(Vector3.One, b.LocalScale);
        Assert.Equal(1f, fade);
        Assert.Equal(0f, held);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_or_run_through_the_euler_angles()
    {
        var shortest = Obj();
        var full = Obj();
        // A turn to 270 degrees is the same as one to -90, so the shortest way goes backwards. The
        // Euler path counts up from 0 through 135 at half time.
        shortest.RotateLocalTo(new Vector3(0, 270, 0), 1f).WithEasing(Easing.Linear);
        full.RotateLocalTo(new Vector3(0, 270, 0), 1f, RotationPath.Euler).WithEasing(Easing.Linear);
        Frames(25);
        Assert.Equal(315f, shortest.LocalEulerAngles.Y, 1); // 90 degrees back, halfway: -45
        Assert.Equal(135f, full.LocalEulerAngles.Y, 1);
        Frames(25);
        // Compares the angle between rotations, because different quaternions can stand for the
        // same orientation.
        Assert.True(MathX.Angle(MathX.Euler(0, 270, 0), shortest.LocalRotation) < 0.01f);
        Assert.True(MathX.Angle(MathX.Euler(0, 270, 0), full.LocalRotation) < 0.01f);

        var world = Obj();
        // The parent is already turned by 270 degrees, so a world angle of 10 needs a local angle
        // of 100. A tween that wrote the local rotation instead would miss the target.
        world.SetParent(full);
        world.RotateTo(MathX.Euler(0, 10, 0), 0.1f);
        Frames(6);
        Assert.True(MathX.Angle(MathX.Euler(0, 10, 0), world.Rotation) < 0.01f);
    }

    [Fact]
    public void Stop_tweens_of_a_game_object_reaches_its_transform_and_bound_tweens()
    {
        var t = Obj();
        float v = 0;
        int done = 0;
        t.MoveTo(Vector3.One, 1f).WhenDone(() => done++);
        Tween.To(() => v, x => v = x, 1, 1f).BindTo(t.GameObject).WhenDone(() => done++);
        // Drives the same variable but is bound to nothing, so stopping by game object must
        // neither count it nor end it.
        var other = Tween.To(() => v, x => v = x, 1, 1f);
        Assert.Equal(2, Tween.StopTweensOf(t.GameObject, finish: true));
        Assert.Equal(2, done);
        Assert.Equal(Vector3.One, t.Position);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Float_tweens_keep_their_handles_and_order_when_one_made_before_them_ends()
    {
        var order = new List<string>();
        float a = 0, b = 0, c = 0, d = 0;
        // The second tween ends after two frames and the rest need five, so it leaves from the
        // middle of the list while its neighbours are still running.
        var ta = Tween.To(() => a, v => a = v, 1, 0.1f).WhenDone(() => order.Add("a"));
        Tween.To(() => b, v => b = v, 1, 0.04f).WhenDone(() => order.Add("b"));
        var tc = Tween.To(() => c, v => c = v, 1, 0.1f).WhenDone(() => order.Add("c"));
        var td = Tween.To(() => d, v => d = v, 1, 0.1f).WhenDone(() => order.Add("d"));
        Frames(3); // b has ended and left; the tweens after it have closed up
        // The handle must still find its own tween after the shift. If it hit a neighbour, c would
        // finish here and a or d would be missing from the order.
        tc.Pause();
        Frames(5);
        Assert.Equal(new[] { "b", "a", "d" }, order);
        Assert.True(c is > 0 and < 1);
        Assert.False(ta.IsActive);
        // Three of five frames were played before the pause, so c needs only two more and
        // completes last.
        tc.Play();
        Frames(5);
        Assert.Equal(new[] { "b", "a", "d", "c" }, order);
        Assert.Equal(1f, c);
        Assert.False(td.IsActive);
    }

    [Fact]
    public void Once_warm_creating_and_running_tweens_allocates_nothing()
    {
        var targets = Enumerable.Range(0, 200).Select(i => Obj(new Vector3(i, 0, 0))).ToArray();
        float fade = 0;
        // Both delegates are created once, out here, so that the measured round does not count
        // allocations made by the test itself.
        Func<float> get = () => fade;
        Action<float> set = v => fade = v;
        void Round()
        {
            foreach (var t in targets)
            {
                Tween.To(get, set, 1f, 0.1f).BindTo(t).WithEasing(Easing.InOutSine);
                t.MoveTo(t.Position + Vector3.UnitZ, 0.1f);
                t.JumpTo(t.Position, 1f, 2, 0.1f).WithDelay(0.02f);
                t.PunchScale(new Vector3(0.2f), 0.1f).WithEasing(Easing.Linear);
                t.RotateLocalTo(new Vector3(0, 90, 0), 0.1f);
            }
            // Ticks the runner directly to keep the rest of the world step out of the measurement.
            // Ten ticks make 0.2 s, enough for the longest tween, the jump with 0.02 s delay and
            // 0.1 s play.
            for (int i = 0; i < 10; i++) TweenRunner.Tick();
        }
        Frames(1); // sets the frame time the ticks below use
        // Two unmeasured rounds let the pools grow to the thousand tweens a round creates. The
        // count must then be back at 0, so that the measured round can reuse them.
        Round();
        Round();
        Assert.Equal(0, TweenRunner.ActiveCount);

        // Counts this thread only, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
