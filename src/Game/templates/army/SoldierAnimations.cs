using System.Numerics;
using Engine;

namespace Morvelt.Game.Templates;

/// <summary>
/// The soldiers' clips and controllers, built once and shared by every soldier. Tracks name the joints of
/// <see cref="SoldierModel"/> relative to its model root, where the animator sits.
/// <para>Spearmen: idle, run ("isRunStart") and throw ("isThrowStart"); the throw loops at "throwSpeed" and calls the
/// soldier's throw handler at its release point once per cycle, so the fire rate is the throws per second.
/// Shieldmen: idle and run on the body, and a bash of the shield on its own animator ("isHit").
/// Waiting soldiers wave their free arm.</para>
/// </summary>
public static class SoldierAnimations
{
    private const string IsRunStart = TroopAnimation.IsRunStart, IsThrowStart = TroopAnimation.IsThrowStart,
        ThrowSpeed = TroopAnimation.ThrowSpeed, IsHit = TroopAnimation.IsHit, ThrowEvent = TroopAnimation.ThrowEvent;

    /// <summary>Seconds of one throw at a "throwSpeed" of 1.</summary>
    public const float ThrowLength = 1f;
    /// <summary>Where in the throw the spear leaves the hand.</summary>
    public const float ReleaseAt = 0.5f;

    private const string Hips = "Hips", ArmR = "Hips/ArmR", ArmL = "Hips/ArmL", LegL = "LegL", LegR = "LegR", Shield = "";

    public static readonly AnimatorController Spearman = BuildSpearman();
    public static readonly AnimatorController Shieldman = BuildShieldman();
    public static readonly AnimatorController ShieldBash = BuildShieldBash();
    public static readonly AnimatorController WaitingSpearman = AnimatorController.Single(Wave("WaitSpearman", ArmL, SoldierModel.ShoulderL));
    public static readonly AnimatorController WaitingShieldman = AnimatorController.Single(Wave("WaitShieldman", ArmR, SoldierModel.ShoulderR));

    private static Keyframe K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z));

    private static Vector3 HipsRest => SoldierModel.HipsAt;

    /// <summary>Legs swinging through <paramref name="strides"/> pairs of steps and the hips bobbing with each step.</summary>
    private static AnimationClip AddRunning(AnimationClip clip, int strides)
    {
        var left = new List<Keyframe>();
        var right = new List<Keyframe>();
        var bob = new List<Keyframe>();
        for (int i = 0; i <= strides * 2; i++)
        {
            float t = i / (strides * 2f);
            float swing = i % 2 == 0 ? 32f : -32f;
            left.Add(K(t, swing));
            right.Add(K(t, -swing));
        }
        for (int i = 0; i <= strides * 4; i++)
        {
            float t = i / (strides * 4f);
            bob.Add(new Keyframe(t, HipsRest + new Vector3(0, i % 2 == 0 ? 0f : 0.035f, 0)));
        }
        clip.AddTrack(LegL, TrackProperty.LocalEuler, TrackInterpolation.Smooth, left.ToArray());
        clip.AddTrack(LegR, TrackProperty.LocalEuler, TrackInterpolation.Smooth, right.ToArray());
        clip.AddTrack(Hips, TrackProperty.LocalPosition, TrackInterpolation.Smooth, bob.ToArray());
        return clip;
    }

    private static AnimationClip Idle(string name, string armPath, float armAngle)
    {
        var clip = new AnimationClip(name, 2f, loop: true);
        clip.AddTrack(Hips, TrackProperty.LocalPosition, TrackInterpolation.Smooth,
            new Keyframe(0, HipsRest), new Keyframe(0.5f, HipsRest + new Vector3(0, 0.012f, 0)), new Keyframe(1, HipsRest));
        clip.AddTrack(LegL, TrackProperty.LocalEuler, TrackInterpolation.Linear, K(0, 0));
        clip.AddTrack(LegR, TrackProperty.LocalEuler, TrackInterpolation.Linear, K(0, 0));
        clip.AddTrack(armPath, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, armAngle), K(0.5f, armAngle - 4f), K(1, armAngle));
        return clip;
    }

    private static AnimatorController BuildSpearman()
    {
        var idle = Idle("SpearmanIdle", ArmR, SoldierModel.SpearArmRest);

        var run = AddRunning(new AnimationClip("SpearmanRun", 0.5f, loop: true), 1);
        run.AddTrack(ArmR, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, SoldierModel.SpearArmRest), K(0.5f, SoldierModel.SpearArmRest - 8f), K(1, SoldierModel.SpearArmRest));
        run.AddTrack(ArmL, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, -28), K(0.5f, 28), K(1, -28));

        // Wind back with the shoulder turned away, snap forward at the release, recover; the legs keep running.
        var throwClip = AddRunning(new AnimationClip("SpearmanThrow", ThrowLength, loop: true), 2);
        throwClip.AddTrack(ArmR, TrackProperty.LocalEuler, TrackInterpolation.Smooth,
            K(0, SoldierModel.SpearArmRest), K(0.3f, -85), K(ReleaseAt, 35), K(0.65f, 30), K(1, SoldierModel.SpearArmRest));
        throwClip.AddTrack(ArmL, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, -20), K(0.3f, -70), K(ReleaseAt, 20), K(1, -20));
        throwClip.AddTrack(Hips, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, 0), K(0.3f, 0, 22), K(ReleaseAt, 0, -16), K(0.75f, 0, -4), K(1, 0));
        // The spear in the hand is the one thrown: it is gone at the release and drawn again on the way back.
        throwClip.AddTrack(ArmR + "/HandR/Spears", TrackProperty.LocalScale, TrackInterpolation.Linear,
            new Keyframe(0, Vector3.One), new Keyframe(ReleaseAt - 0.01f, Vector3.One), new Keyframe(ReleaseAt, Vector3.Zero),
            new Keyframe(0.78f, Vector3.Zero), new Keyframe(0.95f, Vector3.One));
        throwClip.AddEvent(ReleaseAt, ThrowEvent);

        var c = new AnimatorController("Spearman").AddBool(IsRunStart).AddBool(IsThrowStart).AddFloat(ThrowSpeed, 1f);
        var sIdle = c.AddState("Idle", idle);
        var sRun = c.AddState("Run", run);
        var sThrow = c.AddState("Throw", throwClip, 1f, ThrowSpeed);
        sIdle.AddTransition(sRun).WhenTrue(IsRunStart);
        sIdle.AddTransition(sThrow).WhenTrue(IsThrowStart);
        sRun.AddTransition(sThrow).WhenTrue(IsThrowStart);
        return c;
    }

    private static AnimatorController BuildShieldman()
    {
        var idle = Idle("ShieldmanIdle", ArmR, 0f);
        var run = AddRunning(new AnimationClip("ShieldmanRun", 0.5f, loop: true), 1);
        run.AddTrack(ArmR, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, 25), K(0.5f, -25), K(1, 25));
        var c = new AnimatorController("Shieldman").AddBool(IsRunStart);
        var sIdle = c.AddState("Idle", idle);
        var sRun = c.AddState("Run", run);
        sIdle.AddTransition(sRun).WhenTrue(IsRunStart);
        return c;
    }

    /// <summary>On the shield's own mount: a shove forward and back, from any moment, restarting when hit again.</summary>
    private static AnimatorController BuildShieldBash()
    {
        var rest = SoldierModel.ShieldAt;
        var bash = new AnimationClip("ShieldHit", 0.35f);
        bash.AddTrack(Shield, TrackProperty.LocalPosition, TrackInterpolation.Smooth,
            new Keyframe(0, rest), new Keyframe(0.3f, rest + new Vector3(0, 0.03f, 0.22f)), new Keyframe(1, rest));
        bash.AddTrack(Shield, TrackProperty.LocalEuler, TrackInterpolation.Smooth, K(0, 0), K(0.3f, -14), K(1, 0));
        var c = new AnimatorController("ShieldBash").AddTrigger(IsHit);
        var hold = c.AddState("Hold", null);
        var hit = c.AddState("Hit", bash);
        c.AddAnyStateTransition(hit).WhenTrigger(IsHit).CanTransitionToSelf = true;
        hit.AddTransition(hold).AfterExitTime(1f);
        return c;
    }

    /// <summary>Standing, the free arm raised and waving: a soldier calling to be freed.</summary>
    private static AnimationClip Wave(string name, string armPath, Vector3 shoulder)
    {
        float side = shoulder.X < 0 ? 1f : -1f;
        var clip = new AnimationClip(name, 1.2f, loop: true);
        clip.AddTrack(armPath, TrackProperty.LocalEuler, TrackInterpolation.Smooth,
            K(0, -160, 0, 18 * side), K(0.5f, -160, 0, -18 * side), K(1, -160, 0, 18 * side));
        clip.AddTrack(Hips, TrackProperty.LocalPosition, TrackInterpolation.Smooth,
            new Keyframe(0, HipsRest), new Keyframe(0.5f, HipsRest + new Vector3(0, 0.03f, 0)), new Keyframe(1, HipsRest));
        return clip;
    }
}
