/*
 * Checks how a camera maps world points to pixels, which camera counts as the main one, and how a
 * brain drives a camera from competing virtual cameras. The brain sits on the camera's own object
 * and writes its pose and lens when the world steps, so tests change a priority, a flag or a
 * target, step, and then read the result. The frame in which the live camera changes still shows
 * the old view, and blend time counts from the frame after it. That extra step appears in the
 * timing of the blend tests.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class CameraTests : WorldTest
{
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = position;
        // Aiming comes after the position is set, since the direction is worked out from where the
        // camera stands.
        go.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void World_to_screen_puts_right_and_up_where_a_player_sees_them()
    {
        // With the camera at the origin looking along +z, a point straight ahead lands at half of
        // 1080 by 1920, and Z returns its depth of 10.
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), 1080, 1920);
        Assert.Equal(540f, centre.X, 3);
        Assert.Equal(960f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 3);

        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10), 1080, 1920);
        Assert.True(right.X > 540f);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10), 1080, 1920);
        Assert.True(up.Y < 960f, "screen y grows downward, so a higher point has a smaller y");

        // The top edge of the picture is at half the vertical field of view.
        float top = 10f * MathF.Tan(30f * MathX.Deg2Rad);
        // At depth 10 with a 60 degree lens the top edge is 10 * tan(30°), about 5.77 units up,
        // and must map to y = 0.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, top, 10), 1080, 1920).Y, 2);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), 1080, 1920).Z < 0, "behind the camera has negative depth");
    }

    [Fact]
    public void A_turned_run_camera_still_agrees_with_its_own_rays()
    {
        var cam = MakeCamera(new Vector3(1, 8, -10), new Vector3(0, 0, 10), fov: 50f);
        // Each point goes to the screen and back out as a ray, so an error in just one of the two
        // conversions shows up as a miss.
        foreach (var p in new[] { new Vector3(0, 0, 5), new Vector3(-2.5f, 0.3f, 12), new Vector3(3, 1, 25) })
        {
            var s = cam.WorldToScreenPoint(p, 540, 960);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 540, 960);
            // Measured from the ray's own origin, so the check holds wherever along the line of
            // sight the ray begins.
            var toP = Vector3.Normalize(p - ray.Origin);
            // A dot product above 0.99999 allows about a quarter of a degree between the two
            // directions.
            Assert.True(Vector3.Dot(toP, ray.Direction) > 0.99999f, $"ray through the projection of {p} misses it");
        }
        // Right of the track lands right of centre even looking down the track from above.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 10), 540, 960).X > cam.WorldToScreenPoint(new Vector3(-3, 0, 10), 540, 960).X);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var plain = new GameObject("plain").AddComponent<Camera>();
        // With no tagged camera present, an untagged one serves as the main camera.
        Assert.Same(plain, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
        EngineObject.Destroy(plain.GameObject);
        // Destroy takes effect at the end of a frame, so a step is needed before the lookup can
        // come back empty.
        Step();
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// Brain and camera share one object, because the brain's result is read from that camera's
    /// transform and lens.
    /// </summary>
    private static (Camera cam, CameraBrain brain) MakeRig()
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        return (cam, brain);
    }

    /// <summary>
    /// The virtual camera becomes active when the component is added, so the order of calls to this
    /// helper decides ties in priority.
    /// </summary>
    private static VirtualCamera MakeVcam(string name, Vector3 position, int priority, float fov = 60f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    [Fact]
    public void Brain_follows_the_highest_priority_and_the_latest_activated_on_ties()
    {
        var (cam, brain) = MakeRig();
        var a = MakeVcam("a", new Vector3(0, 0, 0), 10);
        var b = MakeVcam("b", new Vector3(5, 0, 0), 0);
        Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending, "the first live camera is a cut");
        // The camera is already at a's position after one step, which a blend would not guarantee.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        var c = MakeVcam("c", new Vector3(9, 0, 0), 10); // ties with a, activated later
        Step();
        Assert.Same(c, brain.ActiveVirtualCamera);

        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true); // re-activation makes a the latest again
        Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // A priority change alone is enough to switch; b was activated before c and a's
        // re-activation, but 20 beats 10.
        b.Priority = 20;
        Step();
        Assert.Same(b, brain.ActiveVirtualCamera);
        b.Enabled = false;
        Step();
        // With b disabled, a and c tie at 10 again and a wins through its later activation. As b
        // still exists, the view blends away from it instead of cutting.
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);

        // The live camera's scene goes away: the next one is cut to, not blended from a camera that no longer exists.
        EngineObject.Destroy(a.GameObject);
        Step(2); // destruction happens at the end of the frame
        Assert.Same(c, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal(c.Transform.Position, cam.Transform.Position);
    }

    [Fact]
    public void Blend_takes_its_time_eases_in_and_out_and_ends_exactly_on_the_target()
    {
        var (cam, brain) = MakeRig();
        brain.DefaultBlend = 2f;
        var a = MakeVcam("a", Vector3.Zero, 10, fov: 40f);
        var b = MakeVcam("b", new Vector3(10, 0, 0), 0, fov: 80f);
        // Makes a live by a cut first, so that the later priority change starts a real blend.
        Step();
        b.Priority = 20;
        Step(); // the switch frame still shows a
        Assert.True(brain.IsBlending);
        Assert.Equal(0f, cam.Transform.Position.X, 4);

        var xs = new List<float>();
        var fovs = new List<float>();
        const float dt = 0.1f;
        // Nineteen steps of 0.1 s stop at 1.9 s of the 2 s blend. Entry i is the view at (i + 1) *
        // 0.1 s, so entry 9 is the halfway point.
        for (int i = 0; i < 19; i++) { Step(1, dt); xs.Add(cam.Transform.Position.X); fovs.Add(cam.FieldOfView); }
        Assert.True(brain.IsBlending, "still blending before 2 s");
        // Ease in-out: the first and last tenths move less than the middle one.
        float first = xs[0], middle = xs[10] - xs[9], last = xs[18] - xs[17];
        // 10 - xs[18] is the distance left for the twentieth step, the final part of the ease-out.
        Assert.True(first < middle && (10f - xs[18]) < middle && last < middle);
        Assert.Equal(5f, xs[9], 1); // halfway in time is halfway in space
        // Halfway between the 40 and 80 degree lenses.
        Assert.Equal(60f, fovs[9], 1); // the lens blends with the pose

        // The twentieth step completes the 2 s, and from here the pose and lens must equal the
        // target without tolerance.
        Step(1, dt);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), cam.Transform.Position);
        Assert.Equal(80f, cam.FieldOfView);
    }

    [Fact]
    public void Run_camera_follows_the_army_and_looks_ahead_of_it()
    {
        var (cam, _) = MakeRig();
        var army = new GameObject("army").Transform;
        var run = MakeVcam("run", Vector3.Zero, 10);
        run.Follow = army;
        run.FollowOffset = new Vector3(0, 8, -10);
        run.LookAt = army;
        run.LookAtOffset = new Vector3(0, 0, 10);
        army.Position = new Vector3(1, 0, 50);
        army.Rotation = MathX.Euler(0, 20, 0); // a tilt or turn of the army does not swing a world-space offset
        Step();
        // The army at (1, 0, 50) plus the offset (0, 8, -10). The aim point is (1, 0, 60), which
        // is why it projects to the middle of the screen below.
        Assert.Equal(new Vector3(1, 8, 40), cam.Transform.Position);
        var centre = cam.WorldToScreenPoint(new Vector3(1, 0, 60), 540, 960);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);

        run.FollowSpace = FollowSpace.Target;
        army.Rotation = MathX.Euler(0, 90, 0); // facing +x: "behind" is now -x
        Step();
        // In target space the 90 degree turn carries the offset (0, 8, -10) to (-10, 8, 0), so x =
        // 1 - 10 = -9 while the height stays 8.
        Assert.Equal(-9f, cam.Transform.Position.X, 3);
        Assert.Equal(8f, cam.Transform.Position.Y, 3);
    }

    [Fact]
    public void Blend_overrides_pick_the_most_specific_pair_and_an_interrupted_blend_never_jumps()
    {
        var (cam, brain) = MakeRig();
        var menu = MakeVcam("menu", Vector3.Zero, 10);
        var run = MakeVcam("run", new Vector3(10, 0, 0), 0);
        var end = MakeVcam("end", new Vector3(0, 10, 0), 0);
        brain.DefaultBlend = 2f;
        // A null source means a blend from whichever camera is live.
        brain.SetBlend(null, end, 1.5f);
        brain.SetBlend(menu, run, 1f);
        brain.SetBlend(run, end, 0f);
        // An exact pair wins over the null-source entry, which wins over the default. From menu to
        // end there is no exact pair, so 1.5 applies; from run to menu nothing matches, so it is
        // the default 2.
        foreach (var (from, to, expected) in new (VirtualCamera?, VirtualCamera?, float)[]
                 { (menu, run, 1f), (run, end, 0f), (menu, end, 1.5f), (run, menu, 2f), (end, run, 2f) })
            Assert.Equal(expected, brain.GetBlend(from, to));

        Step();
        run.Priority = 20;
        Step(1, 0.1f);
        // The step before this one was the switch frame, so these five bring the 1 s blend to its
        // middle.
        Step(5, 0.1f);
        var before = cam.Transform.Position;
        end.Priority = 30; // cut from run to end would be 0 s, but the view is between menu and run: blend from where it is
        // Replaces the 0 s entry for the same pair, so the blend that interrupts takes 1 s.
        brain.SetBlend(run, end, 1f);
        Step(1, 0.1f);
        // The switch frame holds the view exactly where the interrupted blend had left it.
        Assert.Equal(before, cam.Transform.Position);
        Step(1, 0.1f);
        Assert.True(Vector3.Distance(before, cam.Transform.Position) < 0.5f, "the interrupted blend goes on smoothly");
        // Together with the step before, this makes 1.1 s, past the end of the 1 s blend.
        Step(10, 0.1f);
        Assert.Equal(new Vector3(0, 10, 0), cam.Transform.Position);
        Assert.False(brain.IsBlending);
    }
}
