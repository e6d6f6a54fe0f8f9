using Engine;
using Morvelt.Brisko;

namespace Morvelt.Game;

/// <summary>
/// An archer's bow: the shooting animation calls <see cref="FireArrow"/> at its release frame, and <see cref="firerate"/>
/// sets the pace of that animation. Arrows that run out their life come back here and fly again, so a long level of
/// archers makes no garbage.
/// </summary>
public class ArrowShooter : Behaviour, IAnimationEventReceiver
{
    public const string FireEvent = nameof(FireArrow);
    public const string FirerateParameter = "firerateMultiplier";

    public Template<EnemyArrow>? arrowTemplate;
    public Transform? spawnPoint;
    public float firerate = 1f;
    public Animator? animator;

    private readonly Stack<EnemyArrow> _spare = new();
    private readonly List<EnemyArrow> _made = new();

    /// <summary>Arrows shot so far.</summary>
    public int ShotCount { get; private set; }

    /// <summary>The arrows this bow made and a troop has not used up, in flight or waiting for the next shot, oldest
    /// first. A bow whose archer is gone still tells of the arrows it left in the air.</summary>
    public IReadOnlyList<EnemyArrow> Arrows => _made;

    protected override void Start()
    {
        this.Require(arrowTemplate, nameof(arrowTemplate));
        this.Require(animator, nameof(animator)).SetFloat(FirerateParameter, firerate);
    }

    public void FireArrow()
    {
        if (arrowTemplate is null) return;
        var from = spawnPoint is { IsDestroyed: false } p ? p : Transform;
        ShotCount++;
        while (_spare.TryPop(out var arrow))
        {
            if (arrow.IsDestroyed) continue; // a troop used it up
            arrow.Transform.SetPositionAndRotation(from.Position, from.Rotation);
            arrow.Launch();
            return;
        }
        var fresh = arrowTemplate.Instantiate(from.Position, from.Rotation);
        fresh.shooter = this;
        _made.RemoveAll(static a => a.IsDestroyed);
        _made.Add(fresh);
    }

    /// <summary>An arrow whose life ran out waits here, switched off, for the next shot.</summary>
    internal void Return(EnemyArrow arrow) => _spare.Push(arrow);

    public void OnAnimationEvent(string methodName)
    {
        if (methodName == FireEvent) FireArrow();
    }
}

/// <summary>
/// An arrow in flight: an obstacle that moves along its own forward at <see cref="moveSpeed"/> and is gone after
/// <see cref="lifeTime"/> seconds unless a troop used up its hits first.
/// </summary>
public class EnemyArrow : Obstacle
{
    public float moveSpeed = 9f;
    public float lifeTime = 5f;

    /// <summary>The bow that shot it, to take it back when its life ends.</summary>
    internal ArrowShooter? shooter;

    private int _hits = -1;
    private float _age;

    protected override void Awake() => _hits = hitCount;

    /// <summary>Flies again from where it stands, with its life and hits renewed.</summary>
    internal void Launch()
    {
        _age = 0f;
        hitCount = _hits;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age >= lifeTime)
        {
            Expire();
            return;
        }
        Transform.Translate(new System.Numerics.Vector3(0, 0, moveSpeed * dt));
    }

    private void Expire()
    {
        if (shooter is { IsDestroyed: false } s && s.GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            s.Return(this);
        }
        else Destroy(GameObject);
    }
}
