/*
 * Exercises the drawing side of the engine on small worlds of real objects: which drawables are
 * registered, how matrices and materials work out, how interpolated motion is drawn, and how
 * particles, bars and settings behave. The tests build GameObjects with components, let the
 * inherited Step run frames, and then read RenderWorld or the component itself. RenderWorld and
 * RenderSettings are static, so what a test puts there is shared state, and World.Reset is what
 * returns it to its start.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class RenderTests : WorldTest
{
    [Fact]
    public void Render_world_holds_exactly_the_live_drawables()
    {
        // Root carries a, its child carries b and the label, and c stands apart, so hiding root
        // must take three drawables away and leave c.
        var root = new GameObject("root");
        var a = root.AddComponent<MeshRenderer>();
        var child = new GameObject("child", root.Transform);
        var b = child.AddComponent<MeshRenderer>();
        var label = child.AddComponent<Label3D>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, RenderWorld.Renderers.Count);
        Assert.Single(RenderWorld.Labels);

        root.SetActive(false); // hides a, b and the label
        // Comparing the whole sequence catches an extra or doubled entry as well as a missing one.
        Assert.Equal(new[] { c }, RenderWorld.Renderers);
        Assert.Empty(RenderWorld.Labels);
        root.SetActive(true);
        c.Enabled = false;
        // Three renderers are registered again and c is switched off by itself, which leaves two.
        // Count with Contains leaves their order after coming back open.
        Assert.Equal(2, RenderWorld.Renderers.Count);
        Assert.Contains(a, RenderWorld.Renderers);
        Assert.Contains(b, RenderWorld.Renderers);

        EngineObject.Destroy(child);
        // The lists are read after a full frame, because Destroy is given that frame to take
        // effect on the child and its two drawables.
        Step();
        Assert.Equal(new[] { a }, RenderWorld.Renderers);
        Assert.Empty(RenderWorld.Labels);

        World.Reset();
        Assert.Empty(RenderWorld.Renderers);
    }

    [Fact]
    public void Material_keeps_offsets_by_property_name()
    {
        var r = new GameObject("water").AddComponent<MeshRenderer>();
        Assert.Equal(Vector2.Zero, r.Material.GetTextureOffset("_BaseMap"));
        Assert.Equal(Vector2.One, r.Material.GetTextureScale("_BaseMap"));
        var o = r.Material.GetTextureOffset("_BaseMap");
        // The copy changes X alone, 0 - 0.25 = -0.25. MainTextureOffset must read this same slot,
        // untouched by the write to _DetailMap that follows.
        r.Material.SetTextureOffset("_BaseMap", o with { X = o.X - 0.25f });
        r.Material.SetTextureOffset("_DetailMap", new Vector2(3, 3));
        Assert.Equal(new Vector2(-0.25f, 0), r.Material.MainTextureOffset);
        Assert.Equal(new Vector2(3, 3), r.Material.GetTextureOffset("_DetailMap"));
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        Assert.Equal(Vector2.Zero, other.Material.MainTextureOffset); // each renderer owns its material
    }

    /// <summary>
    /// Moves its object in the fixed step alone, so the simulated pose advances in jumps; that
    /// unevenness is what interpolation has to hide.
    /// </summary>
    private sealed class StepMover : Behaviour
    {
        public Vector3 Velocity;
        public float TurnPerSecond;
        protected internal override void FixedUpdate()
        {
            Transform.Position += Velocity * Time.DeltaTime;
            // The new turn stands on the left, which in System.Numerics applies it after the
            // rotation already there.
            Transform.Rotation = MathX.Euler(0, TurnPerSecond * Time.DeltaTime, 0) * Transform.Rotation;
        }
    }

    [Fact]
    public void An_object_moved_in_fixed_steps_is_drawn_at_an_even_pace_every_frame()
    {
        var rider = new GameObject("rider");
        var mover = rider.AddComponent<StepMover>();
        mover.Velocity = new Vector3(0, 0, 6);
        mover.TurnPerSecond = 30;
        rider.Transform.Interpolate = true;
        var mesh = rider.AddComponent<MeshRenderer>();
        var arm = new GameObject("arm", rider.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        var armMesh = arm.AddComponent<MeshRenderer>();
        // These frames run before sampling, so the measured ones already have fixed steps behind
        // them to blend between.
        Step(10);

        var drawn = new List<float>();
        var raw = new List<float>();
        var yaw = new List<float>();
        // With the ten frames above, 70 frames at 0.5 degrees bring the yaw to about 35, far from
        // the wrap at 180 that would spoil the differences.
        for (int f = 0; f < 60; f++)
        {
            Step();
            drawn.Add(mesh.ModelMatrix.Translation.Z); // what the host draws
            raw.Add(rider.Transform.Position.Z);
            yaw.Add(MathX.ToEuler(rider.Transform.RenderRotation).Y);
        }
        static float[] Steps(List<float> v) => v.Zip(v.Skip(1), (a, b) => b - a).ToArray();

        // The simulated pose stands still on one frame in six; the drawn one moves on 0.1 and turns 0.5 degrees every frame.
        Assert.Contains(Steps(raw), d => MathF.Abs(d) < 1e-6f);
        // Six units a second over 60 frames is 0.1 a frame. The raw position instead jumps 0.12 on
        // five frames and 0 on the sixth: the same average, but outside this range.
        Assert.All(Steps(drawn), d => Assert.InRange(d, 0.0995f, 0.1005f));
        Assert.All(Steps(yaw), d => Assert.InRange(d, 0.495f, 0.505f));
        // A child is drawn on its parent's drawn pose.
        var expected = Vector3.Transform(new Vector3(1, 0, 0), rider.Transform.RenderMatrix);
        Assert.True(Vector3.Distance(expected, armMesh.WorldCenter) < 1e-4f);
        Assert.True(Vector3.Distance(arm.Transform.Position, armMesh.WorldCenter) > 0.01f, "the arm is drawn behind its simulated place");

        // A move outside the fixed steps shows at once; a snap forgets the steps before it.
        rider.Transform.Position += new Vector3(5, 0, 0);
        // X alone is compared, because Z still trails the simulated position through
        // interpolation.
        Assert.Equal(rider.Transform.Position.X, rider.Transform.RenderPosition.X, 3);
        rider.Transform.Position = new Vector3(0, 0, -50);
        rider.Transform.SnapInterpolation();
        Assert.Equal(new Vector3(0, 0, -50), rider.Transform.RenderPosition);
        Step();
        // One frame holds at most one fixed step of 0.12 units, so the drawn Z can reach -49.88 at
        // the furthest.
        Assert.InRange(rider.Transform.RenderPosition.Z, -50f, -49.85f); // on from the new place, not gliding from the old
    }

    [Fact]
    public void Model_matrix_applies_size_then_centre_then_the_transform()
    {
        var go = new GameObject("pillar");
        go.Transform.Position = new Vector3(2, 0, 10);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = Shape.Cylinder;
        r.Size = new Vector3(1, 3, 1);
        r.Center = new Vector3(0, 1.5f, 0);
        // The top of the unit cylinder (y = 0.5) ends at 3 local units up, 6 world units with the scale.
        Assert.Equal(new Vector3(2, 6, 10), Vector3.Transform(new Vector3(0, 0.5f, 0), r.ModelMatrix));
        // The centre's 1.5 doubled by the scale gives y = 3, and the size (1, 3, 1) doubled gives
        // (2, 6, 2).
        Assert.Equal(new Vector3(2, 3, 10), r.WorldCenter);
        Assert.Equal(new Vector3(2, 6, 2), r.WorldSize);
    }

    [Fact]
    public void Particles_fly_fall_and_die_after_their_lifetime_without_garbage_once_warm()
    {
        var go = new GameObject("burst");
        go.Transform.Position = new Vector3(0, 1, 0);
        var p = go.AddComponent<ParticleBurst>();
        p.LifetimeMin = 0.5f;
        p.LifetimeMax = 1f;
        p.Emit(30);
        Assert.Equal(30, p.Count);
        Assert.Contains(p, RenderWorld.Bursts);
        Step(1, 0.1f);
        var first = p.Particles[0];
        Assert.True(first.Age > 0 && first.Size < p.StartSize * (1 + p.SizeJitter));
        Step(4, 0.1f); // 0.5 s: the shortest may have died, the longest live on
        Assert.InRange(p.Count, 1, 30);
        // 1 + 4 + 6 steps of 0.1 s make 1.1 s, beyond LifetimeMax.
        Step(6, 0.1f); // past the longest lifetime
        Assert.Equal(0, p.Count);

        // The first burst of 30 has already run, so an equal one must manage with the storage it
        // left. Simulate is called directly to keep the rest of a frame out of the measurement; 20
        // calls of 0.05 s reach the longest lifetime of 1 s.
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Emit(30);
        for (int i = 0; i < 20; i++) p.Simulate(0.05f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, p.Count);
    }

    [Fact]
    public void Progress_bar_clamps_its_fill()
    {
        var bar = new GameObject("bar").AddComponent<ProgressBar3D>();
        // NaN has its own case because comparisons with it are false, so it slips through an
        // ordinary clamp; here it must give 0.
        foreach (var (given, expected) in new[] { (0.5f, 0.5f), (-1f, 0f), (3f, 1f), (float.NaN, 0f) })
        {
            bar.Value = given;
            Assert.Equal(expected, bar.Value);
        }
    }

    [Fact]
    public void Render_settings_return_to_defaults_on_reset()
    {
        // The default is read, not written out, so the test holds when the default changes.
        var fog = RenderSettings.FogDensity;
        RenderSettings.FogDensity = 0.5f;
        // A direction of length 2 goes in and must be read back with length 1.
        RenderSettings.SunDirection = new Vector3(0, -2, 0);
        Assert.Equal(new Vector3(0, -1, 0), RenderSettings.SunDirection);
        World.Reset();
        Assert.Equal(fog, RenderSettings.FogDensity);
        Assert.Equal(1f, RenderSettings.SunDirection.Length(), 4);
    }
}
