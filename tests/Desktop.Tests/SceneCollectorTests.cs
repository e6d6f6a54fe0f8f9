/*
 * Runs the headless host frame by frame and collects the scene after each one, to check that the
 * mesh, its shadow and the view advance evenly although the object moves only in fixed steps. The
 * army is interpolated and the camera follows it, so uneven smoothing in either shows up as an
 * uneven difference between neighbouring frames.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;

namespace Desktop.Tests;

/// <summary>What the desktop renderer is handed to draw, frame by frame, without a window.</summary>
public sealed class SceneCollectorTests : WorldTest
{
    private sealed class StepMover : Behaviour
    {
        protected override void FixedUpdate() => Transform.Position += new Vector3(0, 0, 6f * Time.DeltaTime);
    }

    [Fact]
    public void Objects_moved_in_fixed_steps_and_the_camera_following_them_are_drawn_at_an_even_pace()
    {
        var army = new GameObject("army");
        army.AddComponent<StepMover>();
        army.Transform.Interpolate = true;
        // The renderer sits on a child, so the interpolation set on the parent has to carry
        // through to what is drawn.
        new GameObject("soldier", army.Transform).AddComponent<MeshRenderer>().CastsShadow = true;
        var cam = new GameObject("camera");
        cam.AddComponent<Engine.Camera>();
        cam.AddComponent<CameraBrain>();
        var follow = new GameObject("follow").AddComponent<VirtualCamera>();
        follow.Follow = army.Transform;
        follow.FollowOffset = new Vector3(0, 8, -10);
        Step(10);

        var scene = new FrameScene();
        var mesh = new List<float>();
        var shadow = new List<float>();
        var view = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            HeadlessHost.Run(1);
            // The same scene object is refilled each frame; were old meshes kept, element 0 would
            // stand still and the differences would be zero.
            SceneCollector.Collect(scene);
            mesh.Add(scene.Meshes[0].World.Translation.Z);
            shadow.Add(scene.Meshes[0].ShadowCenter.Z);
            view.Add(scene.View.Position.Z);
        }
        // 6 units a second at 60 frames a second: 0.1 every frame, none standing still.
        foreach (var drawn in new[] { mesh, shadow, view })
            Assert.All(drawn.Zip(drawn.Skip(1), (a, b) => b - a), d => Assert.InRange(d, 0.0995f, 0.1005f));
    }
}
