using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// Base of everything a spear can hit: gates, enemies, capsules, pot gates, ending pillars and a thrower's own
/// default aim point. Spears aim at a random point around <see cref="targetPoint"/>; what a hit does is the
/// subclass's <see cref="TakeHit"/>. The flags tell the thrower how its spear behaves on arrival.
/// </summary>
public class ShootableTarget : Behaviour
{
    /// <summary>Where spears aim; a spear that sticks becomes its child. Subclasses also use it as their visual's root.</summary>
    public Transform? targetPoint;
    /// <summary>Half-extent of the random scatter around <see cref="targetPoint"/>, per axis, in world units.</summary>
    public Vector3 targetOffset;
    /// <summary>Spears stick to this target and know what they hit.</summary>
    public bool isParentable;
    /// <summary>Spears bounce off instead of sticking.</summary>
    public bool isProtected;
    /// <summary>Every spear that lands shows its damage.</summary>
    public bool isShowDamageNumber;

    /// <summary>The aim point's transform; a target built without one aims at its own object.</summary>
    public Transform AimTransform => targetPoint is { IsDestroyed: false } t ? t : Transform;

    /// <summary>A fresh world point to aim at: the aim point plus a uniform draw per axis (x, then y, then z) within
    /// ±<see cref="targetOffset"/>.</summary>
    public Vector3 GetTargetTransform()
    {
        float x = GameRandom.Range(-targetOffset.X, targetOffset.X);
        float y = GameRandom.Range(-targetOffset.Y, targetOffset.Y);
        float z = GameRandom.Range(-targetOffset.Z, targetOffset.Z);
        return AimTransform.Position + new Vector3(x, y, z);
    }

    /// <summary>Called once for every spear that reaches this target, with its damage. The plain target ignores it,
    /// so spears thrown at empty track are simply lost.</summary>
    public virtual void TakeHit(int damage) { }
}

/// <summary>A track object that reacts when a troop walks into it.</summary>
public interface IInteractable
{
    void Interact();
}

/// <summary>A track object that the army's front line of shieldmen pushes into.</summary>
public interface IShieldImpactable
{
    void ShieldHit(int damage);
}
