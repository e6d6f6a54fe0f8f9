using System.Numerics;
using Engine;

namespace Morvelt.Game;

/// <summary>
/// A thrown spear: it flies a jump arc to its aim point, pitched nose up at launch and nose down at arrival, then
/// sticks in its target (or glances off a protected one), reports the hit and shows its damage when the target asks.
/// It lives at most <see cref="Lifetime"/> seconds from its first frame, in flight or not. Spears of a template are
/// reused (<see cref="SpearPool"/>): a spent one is put away rather than destroyed, so a long battle makes no garbage.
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
    /// <summary>The template this spear came from, to go back to when spent; null for one made by hand, which is destroyed.</summary>
    internal Template<Spear>? origin;
    /// <summary>Where the spear lies on its template's shelf while put away; -1 while out.</summary>
    internal int shelfSlot = -1;

    private float _age;
    private bool _flying;
    private Vector3 _aim;
    private bool _isProtected, _isParentable, _isShowDamageNumber;
    private ShootableTarget? _target;
    // Made with the spear, not at its first throw: a spear the pool makes ahead of need must throw without allocating.
    private readonly Action _arrive;
    private readonly Action<int> _hitAimed;

    public Spear()
    {
        _arrive = Arrive;
        _hitAimed = HitAimed;
    }

    /// <summary>Thrown and not yet arrived.</summary>
    public bool IsFlying => _flying;

    /// <summary>The thrower's hit report: <see cref="ShootableTarget.TakeHit"/> on the target it picked, if that still
    /// exists. One per spear, kept across its reuses.</summary>
    internal Action<int> HitAimedTarget => _hitAimed;

    private void HitAimed(int d)
    {
        if (Exists(aimedAt)) aimedAt!.TakeHit(d);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= Lifetime) Spend();
    }

    protected override void OnDestroy() => SpearPool.Forget(this);

    /// <summary>Readies a reused spear for another throw.</summary>
    internal void Renew()
    {
        _age = 0f;
        _flying = false;
        afterHit = null;
        aimedAt = null;
        _target = null;
        damage = 0;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Gone: back to its template's pool, or destroyed when it has none.</summary>
    internal void Spend()
    {
        if (origin is null)
        {
            Destroy(GameObject);
            return;
        }
        SpearPool.Return(this);
    }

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
        _flying = true;

        Transform.Rotation = MathX.Euler(-upwardAngle, 0, 0);
        float h = d * jumpPower;
        if (MathF.Abs(targetPoint.Y - p.Y) > SteepRise) h *= 0.5f;
        float duration = d * speed;
        Transform.JumpTo(targetPoint, h, 1, duration).WithEasing(Easing.InSine).WhenDone(_arrive);
        Transform.RotateTo(MathX.Euler(upwardAngle, 0, 0), duration);
    }

    private void Arrive()
    {
        _flying = false;
        AfterHit(_aim, _isProtected, _isParentable, _isShowDamageNumber, _target);
    }

    /// <summary>Arrival: stick, report, quiver or glance off, show the damage.</summary>
    public void AfterHit(Vector3 targetPoint, bool isProtected, bool isParentable, bool isShowDamageNumber, ShootableTarget? target)
    {
        if ((isParentable && !Exists(target)) || (aimedAt is not null && !Exists(aimedAt)))
        {
            // The target broke before the spear got there: a miss.
            Spend();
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

/// <summary>
/// Spent spears waiting to be thrown again, per template. A spear in the pool is switched off at the root of its scene;
/// one destroyed meanwhile (its scene unloaded) leaves the shelf as it goes, so the shelves hold only the spears of the
/// level that is playing and never what earlier levels left behind. Throwers reserve what their pace keeps in the
/// air (every spear lives <see cref="Spear.Lifetime"/> seconds), and the pool makes that many up front, when the
/// army is built, a recruit joins or a gate speeds the throwing up, so no frame of the march has to make a spear.
/// </summary>
public static class SpearPool
{
    private sealed class Shelf
    {
        /// <summary>Put away, in no order: a spear leaving from the middle takes the last one's place.</summary>
        public readonly List<Spear> Spent = new();
        /// <summary>Spears of the template that exist, in the pool or out of it.</summary>
        public int Made;
        /// <summary>What the throwers of the template keep in the air together.</summary>
        public int Reserved;
    }

    private static readonly Dictionary<Template<Spear>, Shelf> _shelves = new();

    static SpearPool() => ProcessState.RegisterReset(static () => _shelves.Clear());

    /// <summary>A spear of <paramref name="template"/> at a world pose: a spent one renewed, or a new one.</summary>
    public static Spear Get(Template<Spear> template, Vector3 position, Quaternion rotation)
    {
        var shelf = ShelfOf(template);
        while (shelf.Spent.Count > 0)
        {
            var spear = shelf.Spent[^1];
            TakeOff(shelf, spear);
            if (spear.IsDestroyed) continue;
            spear.Transform.SetPositionAndRotation(position, rotation);
            spear.Renew();
            spear.GameObject.SetActive(true);
            return spear;
        }
        return Make(template, shelf, position, rotation);
    }

    /// <summary>Changes what the throwers of <paramref name="template"/> keep in the air by <paramref name="delta"/>
    /// spears, and makes the spears that are now missing.</summary>
    public static void Reserve(Template<Spear> template, int delta)
    {
        var shelf = ShelfOf(template);
        shelf.Reserved += delta;
        while (shelf.Made < shelf.Reserved) Return(Make(template, shelf, Vector3.Zero, Quaternion.Identity));
        // A flight moves and turns its spear: two tweens each.
        int reserved = 0;
        foreach (var s in _shelves.Values) reserved += Math.Max(0, s.Reserved);
        TweenRunner.Warm(2 * reserved);
    }

    /// <summary>Destroys a target (or the part of it that carries stuck spears) after putting its stuck spears away,
    /// so the pool keeps them rather than losing them with it.</summary>
    public static void DestroySparingSpears(GameObject doomed)
    {
        ReleaseStuckIn(doomed.Transform);
        EngineObject.Destroy(doomed);
    }

    private static void ReleaseStuckIn(Transform root)
    {
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.GetComponent<Spear>() is { origin: not null } spear) spear.Spend();
            else ReleaseStuckIn(child);
        }
    }

    internal static void Return(Spear spear)
    {
        if (spear.shelfSlot >= 0) return; // already put away: a second place on the shelf would hand it out twice
        spear.Transform.StopTweens();
        if (spear.Transform.Parent is not null) spear.Transform.SetParent(null);
        spear.GameObject.SetActive(false);
        var shelf = ShelfOf(spear.origin!);
        spear.shelfSlot = shelf.Spent.Count;
        shelf.Spent.Add(spear);
    }

    /// <summary>A spear destroyed (by its level's unload, mostly) no longer counts and no longer waits on the shelf.</summary>
    internal static void Forget(Spear spear)
    {
        if (spear.origin is not { } template || !_shelves.TryGetValue(template, out var shelf)) return;
        shelf.Made--;
        if (spear.shelfSlot >= 0) TakeOff(shelf, spear);
    }

    private static void TakeOff(Shelf shelf, Spear spear)
    {
        int slot = spear.shelfSlot, last = shelf.Spent.Count - 1;
        if (slot != last)
        {
            var moved = shelf.Spent[last];
            shelf.Spent[slot] = moved;
            moved.shelfSlot = slot;
        }
        shelf.Spent.RemoveAt(last);
        spear.shelfSlot = -1;
    }

    private static Spear Make(Template<Spear> template, Shelf shelf, Vector3 position, Quaternion rotation)
    {
        var fresh = template.Instantiate(position, rotation);
        fresh.origin = template;
        shelf.Made++;
        return fresh;
    }

    private static Shelf ShelfOf(Template<Spear> template)
    {
        if (!_shelves.TryGetValue(template, out var shelf)) _shelves[template] = shelf = new Shelf();
        return shelf;
    }

    /// <summary>Spears put away, for tests and tools.</summary>
    public static int SpentCount
    {
        get
        {
            int n = 0;
            foreach (var s in _shelves.Values) n += s.Spent.Count;
            return n;
        }
    }
}
