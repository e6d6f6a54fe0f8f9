/*
 * Checks how an Animator plays clips: when events fire, how parameters move it between states, how
 * tracks pose child objects, and which bad input is refused or only warned about. The usual path
 * is to build clips and an AnimatorController, hand the controller to Spawn, set parameters on the
 * returned animator, advance the world with Step(frames, frame time) and compare the state or the
 * recorded events. Clips and controllers are shared definitions, while parameter values and the
 * playing position belong to the animator. Event positions given to AddEvent are fractions of the
 * clip from 0 to 1, and AddEventAtSeconds takes seconds instead.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class AnimationTests : WorldTest
{
    /// <summary>
    /// Records events that were declared with a name instead of a callback, in the order they
    /// arrive, so a test can compare both their count and their sequence.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Calls = new();
        public void OnAnimationEvent(string methodName) => Calls.Add(methodName);
    }

    /// <summary>
    /// The controller is assigned before the animator is returned, so a caller can set parameters
    /// at once; the tests do so before the first frame is stepped.
    /// </summary>
    private static Animator Spawn(AnimatorController controller, string name = "model")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A looping (or one-shot) clip of 1 s whose playback speed is the float parameter "throwSpeed".</summary>
    private static (AnimatorController controller, AnimationClip clip) Throwing(bool loop, float length = 1f)
    {
        var clip = new AnimationClip("throw", length, loop);
        var controller = new AnimatorController().AddFloat("throwSpeed", 1f);
        // The clip is returned beside the controller because callers add their events after this
        // line. That works only while the state keeps this same clip object and not a snapshot of
        // it.
        controller.AddState("Throw", clip, speedParameter: "throwSpeed");
        return (controller, clip);
    }

    /// <summary>
    /// The expected count follows from cycles = frames * frame time * speed / length, with a length
    /// of 1 s. For speed 7 that is 10 * 0.1 * 7 = 7 cycles, so 7 fires even though single frames
    /// often skip the point. An event at 0 also fires on entry, so 3.5 cycles give 1 + 3 = 4, while
    /// one at 1 needs completed cycles and gives 3. A one-shot never wraps: at speed 40 it covers 4
    /// lengths per frame and still fires once.
    /// </summary>
    public static TheoryData<bool, float, float, float, int, int> EventCases => new()
    {
        // loop, event time, speed, frame time, frames, expected fires
        { true, 0.5f, 1f, 1 / 60f, 180, 3 },     // 3 s at speed 1
        { true, 0.5f, 2.5f, 1 / 60f, 120, 5 },   // 5 cycles in 2 s
        { true, 0.5f, 7f, 0.1f, 10, 7 },         // 0.7 cycle per frame: jumps over the point most frames
        { true, 0.25f, 1f, 0.5f, 4, 2 },         // half a cycle per frame
        { true, 0.5f, 30f, 0.1f, 4, 12 },        // three cycles per frame
        { true, 0f, 1f, 0.25f, 14, 4 },          // at 0: on entry and at every loop (3.5 cycles)
        { true, 1f, 1f, 0.25f, 14, 3 },          // at 1: at the end of every cycle
        { true, 0.5f, 0f, 0.1f, 30, 0 },         // frozen
        { true, 0.5f, -2f, 0.1f, 30, 0 },        // no backward playback
        { false, 1f, 3f, 0.1f, 30, 1 },          // a one-shot stops at its end
        { false, 0.5f, 40f, 0.1f, 30, 1 },
        { false, 0f, 1f, 0.1f, 30, 1 },
    };

    /// <summary>
    /// The count must depend on the distance played and not on how it is cut into frames, so an
    /// event test that only looks at the position at the end of a frame would fail these cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void An_event_fires_once_per_cycle_passed_at_any_speed_and_frame_time(bool loop, float at, float speed, float dt, int frames, int expected)
    {
        var (controller, clip) = Throwing(loop);
        int fired = 0;
        clip.AddEvent(at, _ => fired++);
        var animator = Spawn(controller);
        animator.SetFloat("throwSpeed", speed);
        Step(frames, dt);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void Events_of_several_cycles_in_one_frame_fire_in_time_order_and_method_names_reach_receivers()
    {
        var (controller, clip) = Throwing(loop: true, length: 0.5f);
        // The events are added latest first on purpose, since the order of firing must come from
        // their times. In a clip of 0.5 s they lie at 0.7 and 0.2 of a cycle.
        clip.AddEventAtSeconds(0.35f, "Release").AddEventAtSeconds(0.1f, "Lift");
        var animator = Spawn(controller);
        var receiver = animator.GameObject.AddComponent<Receiver>();
        animator.SetFloat("throwSpeed", 2.5f); // 5 cycles per second

        // The clip advances 0.5 * 2.5 = 1.25 s, from 0 to 2.5 cycles. That passes 0.2, 0.7, 1.2,
        // 1.7 and 2.2 but not 2.7, so Lift comes three times and Release twice.
        Step(1, 0.5f);  // 2.5 cycles in one frame
        Assert.Equal(new[] { "Lift", "Release", "Lift", "Release", "Lift" }, receiver.Calls);
        // The next step plays another 2.5 cycles and passes both events again. The count staying
        // at 5 shows that a disabled receiver is not called.
        receiver.Enabled = false;
        Step(1, 0.5f);
        Assert.Equal(5, receiver.Calls.Count);
    }

    [Fact]
    public void One_clip_shared_by_many_animators_tells_each_callback_which_animator_played_it()
    {
        var (controller, clip) = Throwing(loop: true);
        var seen = new List<string>();
        clip.AddEvent(0.5f, a => seen.Add(a.Name));
        Spawn(controller, "a");
        var b = Spawn(controller, "b");
        // Only b is sped up. A parameter value stored in the shared controller would speed up a as
        // well and change the sequence below.
        b.SetFloat("throwSpeed", 2f);
        // At 0.25 s a frame, b stands at 0.5, 1.0 and 1.5 cycles and fires in frames one and
        // three. Meanwhile a stands at 0.25, 0.5 and 0.75 and fires in frame two. Landing exactly
        // on the point counts as passing it, and the next frame does not fire it again.
        Step(3, 0.25f);
        Assert.Equal(new[] { "b", "a", "b" }, seen);
    }

    [Fact]
    public void Triggers_are_consumed_by_the_transition_that_uses_them()
    {
        var idle = new AnimationClip("idle", 1f, loop: true);
        var hit = new AnimationClip("hit", 0.4f);
        var controller = new AnimatorController().AddTrigger("isHit").AddTrigger("unused");
        var idleState = controller.AddState("Idle", idle);
        var hitState = controller.AddState("Hit", hit);
        controller.AddAnyStateTransition(hitState).WhenTrigger("isHit");
        // This transition carries no parameter condition; it waits for the end of the 0.4 s
        // one-shot. Without it the animator would have no way out of Hit.
        hitState.AddTransition(idleState).AfterExitTime();
        var animator = Spawn(controller);

        animator.SetTrigger("isHit");
        animator.SetTrigger("unused");
        Step();
        Assert.True(animator.IsInState("Hit"));
        Assert.False(animator.GetBool("isHit"));
        Assert.True(animator.GetBool("unused"));  // nothing used it: it stays set
        Assert.Equal(0.4f, animator.GetCurrentClipLength());
        Step(1, 0.2f);
        Assert.True(animator.IsInState("Hit"));   // an any-state transition does not restart its own state...
        // With the 0.2 s before it, Hit has now played at least 0.45 s, which is past its 0.4 s
        // length, so the exit-time transition applies.
        Step(1, 0.25f);
        Assert.True(animator.IsInState("Idle"));  // ...and the clip's end leads back

        // A trigger that is set and withdrawn before the next frame must leave no trace, because
        // transitions are looked at when the world steps and not inside SetTrigger.
        animator.SetTrigger("isHit");
        animator.ResetTrigger("isHit");
        Step();
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Bool_and_float_conditions_choose_states_and_the_first_clip_is_reported()
    {
        var idle = new AnimationClip("idle", 2f, loop: true);
        var run = new AnimationClip("run", 0.8f, loop: true);
        var dead = new AnimationClip("dead", 1.5f);
        // Parameters added without a value start as false and as a number that is not above 0.5.
        // The first Idle check below relies on that.
        var controller = new AnimatorController().AddBool("isRunStart").AddBool("isDead").AddFloat("firerateMultiplier");
        var idleState = controller.AddState("Idle", idle);
        var runState = controller.AddState("Run", run);
        var deadState = controller.AddState("Dead", dead);
        controller.AddState("Again", run); // a clip used twice is listed once
        // Chained conditions must hold together: isRunStart alone is not enough until
        // firerateMultiplier is greater than 0.5.
        idleState.AddTransition(runState).WhenTrue("isRunStart").WhenGreater("firerateMultiplier", 0.5f);
        runState.AddTransition(idleState).WhenFalse("isRunStart");
        controller.AddAnyStateTransition(deadState).WhenTrue("isDead");
        var animator = Spawn(controller);

        // The list keeps the order in which the states were added and holds run once, although
        // both Run and Again use it.
        Assert.Equal(new[] { idle, run, dead }, animator.Clips);
        Assert.Equal(2f, animator.Clips[0].Length);
        animator.SetBool("isRunStart", true);
        Step();
        Assert.True(animator.IsInState("Idle"));      // the float condition is not met yet
        animator.SetFloat("firerateMultiplier", 1f);
        Step();
        Assert.True(animator.IsInState("Run"));
        // A parameter can be addressed by its hash as well as its name, and both must reach the
        // same value, or the animator would stay in Run.
        animator.SetBool(Animator.StringToHash("isRunStart"), false);
        Step();
        Assert.True(animator.IsInState("Idle"));
        animator.SetBool("isDead", true);
        // isDead stays true for these ten frames. Dead has no transition of its own, so the
        // animator must remain there.
        Step(10);
        Assert.True(animator.IsInState("Dead"));
    }

    [Fact]
    public void Tracks_pose_named_children_and_a_procedure_poses_in_code()
    {
        var clip = new AnimationClip("swing", 1f, loop: true)
            .AddTrack("Body/ArmR", TrackProperty.LocalEuler, TrackInterpolation.Linear, new Keyframe(0, Vector3.Zero), new Keyframe(1, new Vector3(90, 0, 0)))
            .AddTrack("Body", TrackProperty.LocalScale, TrackInterpolation.Smooth, new Keyframe(0, Vector3.One), new Keyframe(1, new Vector3(2, 2, 2)))
            .AddTrack("Missing", TrackProperty.LocalPosition, TrackInterpolation.Linear, new Keyframe(0, Vector3.One))
            .AddColorTrack("Body/ArmR", TrackInterpolation.Linear, new ColorKey(1, Color.Black), new ColorKey(0, Color.White));
        // Starts outside the clip's range, so a procedure that is never called cannot pass for one
        // called at 0.
        float procedureAt = -1;
        clip.Procedure = (root, t) => procedureAt = t;
        var animator = Spawn(AnimatorController.Single(clip));
        // The children are created after the animator already has its controller. Track paths are
        // resolved under the animator's object when it first plays, so they are still found if
        // they exist before the first step.
        var body = new GameObject("Body", animator.Transform);
        var arm = new GameObject("ArmR", body.Transform);
        var armImage = arm.AddComponent<Image>();

        // Capture has to begin before the first step, since that is when the missing path is
        // noticed.
        using var log = Log.Capture();
        Step(1, 0.25f);
        // A quarter of the way from 0 to 90 degrees is 22.5. The smooth track gives 3 * 0.25² - 2
        // * 0.25³ = 0.15625 of the way from 1 to 2, and white to black leaves 0.75 of each colour
        // channel.
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.X, 2);
        Assert.Equal(1 + 0.15625f, body.Transform.LocalScale.X, 4); // smoothstep(0.25)
        Assert.Equal(0.25f, procedureAt, 4);
        Assert.Equal(0.75f, armImage.Color.R, 4);                   // keys given out of order are sorted
        Assert.Single(log.MessagesOf(LogLevel.Warning), m => m.Contains("'Missing'"));
        Step(1, 1f);                                                 // 1.25 cycles: wraps to 0.25
        Assert.Equal(22.5f, arm.Transform.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// Both animators share one clip and one callback, which tells them apart by UpdateMode. With
    /// the time scale at 0 the normal one must not advance, while the other passes the event once.
    /// </summary>
    [Fact]
    public void Unscaled_animators_play_through_a_paused_game()
    {
        var (controller, clip) = Throwing(loop: true);
        int scaled = 0, unscaled = 0;
        clip.AddEvent(0.5f, a => { if (a.UpdateMode == AnimatorUpdateMode.Normal) scaled++; else unscaled++; });
        Spawn(controller);
        Spawn(controller).UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0;
        Step(60);
        Assert.Equal((0, 1), (scaled, unscaled));
    }

    [Fact]
    public void Changing_state_from_an_event_stops_the_old_state_events_and_restarts_tracking()
    {
        var a = new AnimationClip("a", 1f, loop: true);
        var b = new AnimationClip("b", 1f, loop: true);
        var log = new List<string>();
        a.AddEvent(0.2f, an => { log.Add("a0.2"); an.Play("B"); }).AddEvent(0.6f, _ => log.Add("a0.6"));
        b.AddEvent(0f, _ => log.Add("b0")).AddEvent(0.5f, _ => log.Add("b0.5"));
        var controller = new AnimatorController();
        controller.AddState("A", a);
        controller.AddState("B", b);
        Spawn(controller);
        // The frame is long enough to pass both 0.2 and 0.6 of clip a. Play("B") at 0.2 must drop
        // the rest of the frame for a, and B's own event at 0 waits for the next step.
        Step(1, 1f);
        Assert.Equal(new[] { "a0.2" }, log);
        // B begins at 0 and does not inherit the 0.8 s left over from the switch, so this step
        // ends at 0.75 and passes 0 and 0.5 only.
        Step(1, 0.75f);
        Assert.Equal(new[] { "a0.2", "b0", "b0.5" }, log);

        // an event may also take the controller away or hide its own object
        b.AddEvent(0.9f, an => an.Controller = null);
        var c = new AnimationClip("c", 1f, loop: true).AddEvent(0.1f, an => an.GameObject.SetActive(false)).AddEvent(0.2f, _ => log.Add("c0.2"));
        var hidden = Spawn(AnimatorController.Single(c));
        // B moves from 0.75 to 1.75 and meets the new event at 0.9, while c hides its object at
        // 0.1. Playback therefore has to check, after each callback, that the controller and the
        // object are still there before it goes on.
        Step(1, 1f);
        Assert.Null(GameObject.FindAll<Animator>()[0].Controller);
        Assert.False(hidden.GameObject.ActiveSelf);
        Assert.DoesNotContain("c0.2", log);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_change_nothing()
    {
        var (controller, _) = Throwing(loop: true);
        var animator = Spawn(controller);
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++) animator.SetBool("isRunStart", true);
        animator.SetBool("throwSpeed", true); // wrong kind
        Assert.False(animator.GetBool("isRunStart"));
        Assert.Equal(1f, animator.GetFloat("throwSpeed"));
        // Three calls with the same unknown name give one warning, and the call of the wrong kind
        // gives the other.
        Assert.Equal(2, log.MessagesOf(LogLevel.Warning).Count());
    }

    [Fact]
    public void Clip_definitions_reject_impossible_values()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", float.NaN));
        var clip = new AnimationClip("x", 2f);
        // AddEvent takes a fraction, so 1.5 is refused although it would be a valid time in
        // seconds for this 2 s clip. The next line exceeds the length in seconds instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(1.5f, "Late"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEventAtSeconds(2.5f, "Late"));
        Assert.Throws<ArgumentException>(() => new AnimatorController().AddBool("a").AddFloat("a"));
    }

    [Fact]
    public void Playback_allocates_nothing_per_frame()
    {
        var clip = new AnimationClip("walk", 0.5f, loop: true)
            .AddTrack("Leg", TrackProperty.LocalEuler, TrackInterpolation.Smooth, new Keyframe(0, Vector3.Zero), new Keyframe(0.5f, new Vector3(30, 0, 0)), new Keyframe(1, Vector3.Zero));
        int fired = 0;
        clip.AddEvent(0.5f, _ => fired++).AddEvent(0.9f, "Step");
        var controller = new AnimatorController().AddFloat("throwSpeed", 1f).AddTrigger("t");
        var walk = controller.AddState("Walk", clip, speedParameter: "throwSpeed");
        // Allowing the transition back into Walk makes each trigger restart the state, so the cost
        // of a transition is measured along with plain playback.
        controller.AddAnyStateTransition(walk).WhenTrigger("t").CanTransitionToSelf = true;
        var animator = Spawn(controller);
        new GameObject("Leg", animator.Transform);
        // A disabled receiver keeps the named event on its normal path without filling the Calls
        // list, whose growth would itself allocate.
        animator.GameObject.AddComponent<Receiver>().Enabled = false;
        animator.Tick(0.01f); // binds the tracks

        // The counter belongs to this thread, so tests running on others do not disturb it. Tick
        // is called directly to keep the rest of the world's frame out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            animator.SetFloat("throwSpeed", 1 + i % 3);
            if (i % 100 == 0) animator.SetTrigger("t");
            animator.Tick(1 / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Speeds 1, 2 and 3 average 2, so 2000 frames of 1/60 s play about 67 s, or some 133
        // cycles of 0.5 s. Requiring more than 50 fires proves that the loop really played and did
        // not pass by doing nothing.
        Assert.True(fired > 50);
    }
}
