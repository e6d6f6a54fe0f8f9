using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The enemies' clips and controllers, built once and shared. Every controller has the bool "isDead", which from any
/// state tips the figure over backwards and lays it down. Archers loop a draw and release at the pace of
/// "firerateMultiplier", sending <see cref="ArrowShooter.FireEvent"/> at the release.
/// </summary>
public static class EnemyAnimations
{
    /// <summary>Seconds of one shot at a multiplier of 1.</summary>
    public const float ShotLength = 1.6f;
    /// <summary>Where in the shot the arrow leaves the bow.</summary>
    public const float ReleaseAt = 0.7f;

    public static readonly AnimatorController Brute = Build("Brute", Breathe("BruteIdle", 1.4f, 0.04f), shooting: false);
    public static readonly AnimatorController Archer = Build("Archer", Shoot(), shooting: true);

    private static Keyframe K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z));

    private static AnimationClip Breathe(string name, float length, float amount)
    {
        var clip = new AnimationClip(name, length, loop: true);
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalScale, TrackInterpolation.Smooth,
            K(0, 1, 1, 1), K(0.5f, 1 + amount * 0.5f, 1 + amount, 1 + amount * 0.5f), K(1, 1, 1, 1));
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalEuler, TrackInterpolation.Linear, K(0, 0));
        return clip;
    }

    /// <summary>Raise the bow, draw back through most of the cycle, release with a snap, then rest.</summary>
    private static AnimationClip Shoot()
    {
        var clip = new AnimationClip("ArcherShoot", ShotLength, loop: true);
        float r = ReleaseAt;
        clip.AddTrack(EnemyModels.DrawArm, TrackProperty.LocalPosition, TrackInterpolation.Smooth,
            new Keyframe(0, new Vector3(0.28f, 0.9f, 0.1f)), new Keyframe(0.15f, new Vector3(0.08f, 0.9f, 0.3f)),
            new Keyframe(r, new Vector3(0.12f, 0.92f, -0.12f)), new Keyframe(r + 0.05f, new Vector3(0.3f, 0.9f, 0f)),
            new Keyframe(1, new Vector3(0.28f, 0.9f, 0.1f)));
        clip.AddTrack(EnemyModels.BowArm, TrackProperty.LocalEuler, TrackInterpolation.Smooth,
            K(0, 25), K(0.15f, 0), K(r, 0), K(r + 0.05f, -6), K(1, 25));
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalEuler, TrackInterpolation.Smooth,
            K(0, 0), K(r, -4), K(r + 0.05f, 3), K(1, 0));
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalScale, TrackInterpolation.Linear, K(0, 1, 1, 1));
        clip.AddEvent(r, ArrowShooter.FireEvent);
        return clip;
    }

    private static AnimationClip Fall()
    {
        var clip = new AnimationClip("EnemyFall", 0.6f);
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, 0), K(0.25f, -12), K(1, 84));
        clip.AddTrack(EnemyModels.Body, TrackProperty.LocalScale, TrackInterpolation.Linear, K(0, 1, 1, 1));
        return clip;
    }

    private static AnimatorController Build(string name, AnimationClip live, bool shooting)
    {
        var c = new AnimatorController(name);
        c.AddBool(Enemy.IsDeadParameter);
        if (shooting) c.AddFloat(ArrowShooter.FirerateParameter, 1f);
        c.AddState(live.Name, live, 1f, shooting ? ArrowShooter.FirerateParameter : null);
        var dead = c.AddState("Dead", Fall());
        c.AddAnyStateTransition(dead).WhenTrue(Enemy.IsDeadParameter);
        return c;
    }
}
