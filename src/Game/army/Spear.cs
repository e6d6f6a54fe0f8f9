using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// A thrown spear: it flies a jump arc to its aim point, pitched nose up at launch and nose down at arrival, then
/// sticks in its target (or glances off a protected one), reports the hit and shows its damage when the target asks.
/// It lives at most <see cref="Lifetime"/> seconds from its first frame, in flight or not.
/// </summary>
public class Spear : Behaviour
{
    /// <summary>Seconds a spear exists, whatever happens to it.</summary>
    public const float Lifetime = 6f;
    /// <summary>Arc height is halved for aim points more than this far above or below the launch.</summary>
    public const float SteepRise = 1.1f;

    /// <summary>Called with <see cref="damage"/> when the spear arrives.</summary>
    public Action<int>? afterHit;
    /// <summary>Pitch at launch (nose up) and at arrival (nose down), in degrees.</summary>
    public float upwardAngle = 20f;
    /// <summary>Flight time per unit of straight-line distance, in seconds.</summary>
    public float speed = 1f;
    /// <summary>Arc height per unit of distance.</summary>
    public float jumpPower = 0.2f;
    public int damage;
    /// <summary>The floating number shown on arrival when the target asks for it.</summary>
    public FloatingTextTemplate? damagePopUp;

    /// <summary>The target the thrower picked, whether or not the spear may stick to it: arriving after it is gone
    /// is a miss, so nothing is reported or shown.</summary>
    internal ShootableTarget? aimedAt;

    private Vector3 _aim;
    private bool _isProtected, _isParentable, _isShowDamageNumber;
    private ShootableTarget? _target;

    protected override void Start() => Destroy(GameObject, Lifetime);

    /// <summary>Starts the flight to <paramref name="targetPoint"/>. <paramref name="target"/> is given only when the
    /// target takes stuck spears.</summary>
    public void Throw(Vector3 targetPoint, bool isProtected, bool isShowDamageNumber, ShootableTarget? target)
    {
        var p = Transform.Position;
        float d = Vector3.Distance(p, targetPoint);
        _aim = targetPoint;
        _isProtected = isProtected;
        _isShowDamageNumber = isShowDamageNumber;
        _isParentable = target is not null;
        _target = target;

        Transform.Rotation = MathX.Euler(-upwardAngle, 0, 0);
        float h = d * jumpPower;
        if (MathF.Abs(targetPoint.Y - p.Y) > SteepRise) h *= 0.5f;
        float duration = d * speed;
        Transform.JumpTo(targetPoint, h, 1, duration).WithEasing(Easing.InSine).WhenDone(Arrive);
        Transform.RotateTo(MathX.Euler(upwardAngle, 0, 0), duration);
    }

    private void Arrive() => AfterHit(_aim, _isProtected, _isParentable, _isShowDamageNumber, _target);

    /// <summary>Arrival: stick, report, quiver or glance off, show the damage.</summary>
    public void AfterHit(Vector3 targetPoint, bool isProtected, bool isParentable, bool isShowDamageNumber, ShootableTarget? target)
    {
        if ((isParentable && !Exists(target)) || (aimedAt is not null && !Exists(aimedAt)))
        {
            // The target broke before the spear got there: a miss.
            Destroy(GameObject);
            return;
        }
        if (target is not null && !isProtected) Transform.SetParent(target.AimTransform);
        afterHit?.Invoke(damage);
        if (isProtected) StartDeflect();
        else StartPunchRotation();
        if (isShowDamageNumber) SpawnDamageNumber();
    }

    /// <summary>Bounces aside and up, wobbles and shrinks away (its lifetime removes it).</summary>
    public void StartDeflect()
    {
        var p = Transform.Position;
        float r = GameRandom.Range(-1f, 1f);
        Transform.JumpTo(new Vector3(p.X + r, p.Y + 1f, p.Z), 1f, 1, 0.5f);
        Transform.PunchRotation(new Vector3(-5, 0, 0), 0.5f, 10, 0.5f);
        Transform.ScaleTo(Vector3.Zero, 0.25f).WithDelay(0.25f);
    }

    /// <summary>The stuck spear quivers.</summary>
    public void StartPunchRotation() =>
        Transform.PunchRotation(new Vector3(-5, 0, 0), 0.5f, 10, 0.5f).WithEasing(Easing.OutQuad);

    public void SpawnDamageNumber() => damagePopUp?.Spawn(Transform.Position, damage);
}
