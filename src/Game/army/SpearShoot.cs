using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;

namespace Morvelt.Game;

/// <summary>
/// A spearman's throwing loop. The fire rate is the playback speed of the throw animation, whose release point calls
/// <see cref="ThrowSpear"/>; each throw goes to the nearest target straight ahead within reach, or to the soldier's
/// own aim point on the track when there is none. Throwing starts at the level start after a short random wait and
/// stops for good when the game ends.
/// </summary>
public class SpearShoot : Behaviour
{
    /// <summary>The slowest the throwing loop runs: a fire rate at or below zero (gates can take it there) still throws
    /// now and then, instead of never or backwards.</summary>
    public const float MinFirerate = 0.1f;

    /// <summary>Playback speed of the throwing animation; higher is faster.</summary>
    public float firerate = 1f;
    /// <summary>Reach of the target search along the soldier's forward direction, and where the default target stands.</summary>
    public float distance = 10f;
    /// <summary>Targets nearer than this are skipped; 0 after the end line.</summary>
    public float minDistance = 2f;
    /// <summary>Where new spears appear: the throwing hand.</summary>
    public Transform? spawnTransform;
    /// <summary>Aimed at when nothing else is in reach; kept at (0, 0, distance) in front of the soldier.</summary>
    public ShootableTarget? defaultShootableTarget;
    public Animator? anim;
    /// <summary>The spear to throw; chosen by the soldier's level.</summary>
    public Template<Spear>? spearTemplate;
    /// <summary>Damage of every spear thrown: level + 1.</summary>
    public int spearDamage = 1;

    /// <summary>The layers a throw looks for targets on: track objects, and whatever was given no layer.</summary>
    public int targetLayers = (1 << GameLayers.TrackObject) | (1 << GameLayers.Default);

    private bool _gameEnded;
    private Action? _waitForShooting;
    private static readonly List<RaycastHit> _hits = new();

    /// <summary>The fire rate the animation runs at: never below <see cref="MinFirerate"/>.</summary>
    public float WorkingFirerate => firerate > MinFirerate ? firerate : MinFirerate;

    /// <summary>The reach the search and the default target use: a gate cannot turn it backwards.</summary>
    public float WorkingDistance => distance > 0f ? distance : 0f;

    protected override void Start() => this.Require(anim, nameof(anim));

    protected override void OnDestroy() => Reserve(null, 0);

    private Template<Spear>? _reservedTemplate;
    private int _reserved;

    /// <summary>Keeps the pool stocked for this thrower's pace: every spear lives its whole lifetime, so a thrower keeps
    /// its fire rate times that many in the air (and one more for the throw that is on its way). Called whenever the
    /// spear or the pace changes, so spears are made then and never in the middle of a march.</summary>
    public void ReserveSpears()
    {
        int need = spearTemplate is null ? 0 : (int)MathF.Ceiling(WorkingFirerate * Spear.Lifetime) + 1;
        Reserve(spearTemplate, need);
    }

    private void Reserve(Template<Spear>? template, int count)
    {
        if (template == _reservedTemplate && count == _reserved) return;
        if (_reservedTemplate is not null) SpearPool.Reserve(_reservedTemplate, -_reserved);
        _reservedTemplate = template;
        _reserved = template is null ? 0 : count;
        if (template is not null) SpearPool.Reserve(template, _reserved);
    }

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.AddListener(OnInGameUpgradeableValueChanged);
        EventBus<EndLineCrossedEvent>.AddListener(OnEndLineCrossed);
        EventBus<GameHasEndEvent>.AddListener(OnGameEnd);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.RemoveListener(OnInGameUpgradeableValueChanged);
        EventBus<EndLineCrossedEvent>.RemoveListener(OnEndLineCrossed);
        EventBus<GameHasEndEvent>.RemoveListener(OnGameEnd);
    }

    private void OnLevelStart(object sender, LevelStartEvent e) => StartShooting();

    /// <summary>Runs, and starts throwing after a random wait of up to two throws.</summary>
    public void StartShooting()
    {
        Invoke(_waitForShooting ??= WaitForShooting, GameRandom.Range(0f, 2f / WorkingFirerate));
        anim?.SetBool(TroopAnimation.IsRunStart, true);
    }

    public void WaitForShooting()
    {
        if (_gameEnded) return;
        PlaceDefaultTarget();
        anim?.SetFloat(TroopAnimation.ThrowSpeed, WorkingFirerate);
        anim?.SetBool(TroopAnimation.IsThrowStart, true);
    }

    private void OnEndLineCrossed(object sender, EndLineCrossedEvent e) => minDistance = 0f;

    private void OnGameEnd(object sender, GameHasEndEvent e)
    {
        _gameEnded = true;
        anim?.SetFloat(TroopAnimation.ThrowSpeed, 0f);
    }

    /// <summary>A gate's bonus applies at once: the default target moves to the new reach and the loop takes the new
    /// speed (when throwing has begun); only the clamp to the maximum depends on there being one.</summary>
    public void OnInGameUpgradeableValueChanged(object sender, InGameUpgradeValueChangedEvent e)
    {
        switch (e.Type)
        {
            case UpgradeType.Distance:
                distance = UpgradeableManager.Instance.Cap(UpgradeType.Distance, distance + e.Delta);
                PlaceDefaultTarget();
                break;
            case UpgradeType.Firerate:
                firerate = UpgradeableManager.Instance.Cap(UpgradeType.Firerate, firerate + e.Delta);
                ReserveSpears();
                if (!_gameEnded && anim is not null && anim.GetBool(TroopAnimation.IsThrowStart))
                    anim.SetFloat(TroopAnimation.ThrowSpeed, WorkingFirerate);
                break;
        }
    }

    private void PlaceDefaultTarget()
    {
        if (defaultShootableTarget is { IsDestroyed: false } t) t.Transform.LocalPosition = new Vector3(0, 0, WorkingDistance);
    }

    /// <summary>One spear at the target ahead, with the damage of the soldier's level.</summary>
    public void ThrowSpear()
    {
        if (_gameEnded || spearTemplate is null) return;
        var target = GetTarget();
        if (target is null) return;
        var from = spawnTransform is { IsDestroyed: false } hand ? hand.Position : Transform.Position;
        var spear = SpearPool.Get(spearTemplate, from, Quaternion.Identity);
        var aim = target.GetTargetTransform();
        spear.aimedAt = target;
        spear.Throw(aim, target.isProtected, target.isShowDamageNumber, target.isParentable ? target : null);
        spear.damage = spearDamage;
        spear.afterHit = spear.HitAimedTarget;
    }

    /// <summary>The nearest target along the soldier's forward ray within reach and no nearer than
    /// <see cref="minDistance"/>; colliders without a target do not block it. Without one, the default target.</summary>
    public ShootableTarget? GetTarget()
    {
        _hits.Clear();
        PhysicsWorld.RaycastInto(Transform.Position, Transform.Forward, _hits, WorkingDistance, targetLayers);
        ShootableTarget? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var hit in _hits)
        {
            if (hit.Distance < minDistance || hit.Distance >= bestDistance) continue;
            if (hit.Collider.GetComponent<ShootableTarget>() is not { } target) continue;
            best = target;
            bestDistance = hit.Distance;
        }
        _hits.Clear();
        return best ?? (defaultShootableTarget is { IsDestroyed: false } d ? d : null);
    }
}
