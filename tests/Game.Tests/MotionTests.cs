using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Game;

namespace Game.Tests;

public sealed class MotionTests : GameTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void March_waits_for_the_level_start_uses_the_speed_of_that_moment_and_stops_at_game_end(bool eraCompleted)
    {
        var mover = new GameObject("army").AddComponent<MoveForward>();
        Step(10, 0.1f);
        Assert.Equal(0f, mover.Transform.Position.Z);

        mover.moveSpeed = 2f;
        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        Step(10, 0.1f);
        Assert.Equal(2f, mover.Transform.Position.Z, 3);

        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(eraCompleted));
        Step(10, 0.1f);
        Assert.Equal(2f, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void March_follows_the_objects_own_forward()
    {
        var mover = new GameObject("army").AddComponent<MoveForward>();
        mover.Transform.Rotation = MathX.Euler(0, 90, 0);
        Step();
        EventBus<LevelStartEvent>.Emit(this, new LevelStartEvent());
        Step(10, 0.1f);
        Assert.Equal(5f, mover.Transform.Position.X, 3);
        Assert.Equal(0f, mover.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]       // straight ahead
    [InlineData(1f, 1f, 45f)]      // right diagonal
    [InlineData(-1f, 1f, -45f)]    // left diagonal
    [InlineData(0f, -1f, 180f)]    // exactly back counts as a right turn
    [InlineData(0f, 0f, 0f)]
    public void Travel_angle_is_signed_about_up(float x, float z, float expected) =>
        Assert.Equal(expected, TransformHorizontalTilter.SignedYaw(new Vector3(x, 0, z)), 3);

    [Fact]
    public void Tilter_leans_toward_a_diagonal_clamped_to_max_tilt_and_straightens_when_travel_stops()
    {
        var tilter = new GameObject("visual").AddComponent<TransformHorizontalTilter>();
        float dt = 0.05f;
        float expected = 0f;
        for (int i = 0; i < 5; i++)
        {
            tilter.Transform.Position += new Vector3(0.1f, 0, 0.1f);
            Step(1, dt);
            expected += (30f - expected) * 4f * dt;
            Assert.Equal(expected, tilter._angle, 3);
        }
        Assert.True(Vector3.Transform(Vector3.UnitZ, tilter.Transform.Rotation).X > 0);
        float before = tilter._angle;
        Step(1, dt);
        Assert.Equal(before * (1 - 4f * dt), tilter._angle, 3);
    }

    [Fact]
    public void Tilter_with_a_dead_zone_holds_its_yaw_for_the_minimum_tilt_duration()
    {
        var tilter = new GameObject("visual").AddComponent<TransformHorizontalTilter>();
        tilter.minTilt = 5f;
        tilter.Transform.Position += new Vector3(0.1f, 0, 0.1f);
        Step(1, 0.05f);
        float held = tilter._angle;
        Assert.True(held > 0);
        Step(9, 0.05f); // 0.45 s of standing still: inside the hold
        Assert.Equal(held, tilter._angle);
        Step(3, 0.05f);
        Assert.True(tilter._angle < held);
    }

    /// <summary>A tilter with a dead zone of 5 degrees and the default hold of 0.5 s.</summary>
    private static TransformHorizontalTilter DeadZoned()
    {
        var tilter = new GameObject("visual").AddComponent<TransformHorizontalTilter>();
        tilter.minTilt = 5f;
        return tilter;
    }

    /// <summary>Moves the object by (dx, 0, dz) before each of <paramref name="frames"/> frames of 0.05 s.</summary>
    private static void Travel(TransformHorizontalTilter t, float dx, float dz, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            t.Transform.Position += new Vector3(dx, 0, dz);
            Step(1, 0.05f);
        }
    }

    [Theory]
    [InlineData(0.004f, 0.1f, 0f)]   // about 2.3 degrees: inside the dead zone, straight ahead
    [InlineData(-0.008f, 0.1f, 0f)]  // about -4.6 degrees: still straight
    [InlineData(0.01f, 0.1f, 5.71f)] // about 5.7 degrees: a real tilt
    [InlineData(0f, -0.1f, 30f)]     // straight back: +180, clamped to the largest tilt
    public void Tilter_dead_zone_counts_small_angles_as_straight(float dx, float dz, float wanted)
    {
        var tilter = DeadZoned();
        tilter.angularLerpSpeed = 100f; // reach the wanted yaw in one frame
        Travel(tilter, dx, dz, 1);
        Assert.Equal(wanted, tilter._angle, 1);
    }

    [Fact]
    public void A_tilt_that_outlasted_the_hold_straightens_as_soon_as_travel_is_straight()
    {
        var tilter = DeadZoned();
        Travel(tilter, 0.1f, 0.1f, 20); // 1 s of tilting: the hold counts from its start, not from its last frame
        float tilted = tilter._angle;
        Step(1, 0.05f);
        Assert.Equal(tilted * (1 - 4f * 0.05f), tilter._angle, 3);
    }

    [Fact]
    public void Held_frames_keep_the_old_reference_so_creeping_travel_adds_up()
    {
        var tilter = DeadZoned();
        Travel(tilter, 0.1f, 0.1f, 1);
        float first = tilter._angle;
        // 0.006 per frame is below the 0.01 of a real move, but measured from the last completed update every second
        // frame adds up to 0.012 sideways: a tilt to the right that keeps growing instead of a held yaw.
        Travel(tilter, 0.006f, 0f, 4);
        Assert.True(tilter._angle > first, $"yaw {tilter._angle} should grow past {first}");
    }
}
