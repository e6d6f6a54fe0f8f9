using System.Globalization;
using System.Numerics;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Morvelt.Game;

/// <summary>
/// The player's army for one level: the spearmen and the shieldmen in order, the army's own copy of the seven upgrade
/// values, the formation, and who joins and who dies. It reads the upgrades when it is created and spawns the soldiers
/// they call for, shows them facing the menu on their display spots, applies purchases at once, moves the soldiers into
/// their marching slots at the level start, takes gate bonuses for the rest of the level, recruits the allies the main
/// gate frees, removes the dead, and ends the level when the last spearman is asked to die past the end line.
/// </summary>
public class ArmyManager : Behaviour
{
    /// <summary>Gold paid when the last spearman falls past the end line.</summary>
    public const float LastStandGold = 100f;

    /// <summary>Its world x centres a row with an even number of soldiers (and any of 4 or more).</summary>
    public Transform? evenPoint;
    /// <summary>Its world x centres a row of 1 or 3 soldiers.</summary>
    public Transform? oddPoint;
    public Transform? spearmenPositionsHolder;
    public Transform[] spearmenPositions = [];
    public Transform[] spearmenShowPositions = [];
    public List<Spearmen> spearmens = new();
    public Template<Spearmen>? spearmenTemplate;
    public Transform? shieldmenPositionsHolder;
    public Transform[] shieldmenPositions = [];
    public Transform[] shieldmenShowPositions = [];
    public List<Shieldmen> shieldmens = new();
    public Template<Shieldmen>? shieldmenTemplate;
    public RunnerController? _runnerController;
    /// <summary>Spawned where a soldier dies; it removes itself.</summary>
    public Template? deathParticle;
    public bool isLevelStarted;

    public float firerate;
    public float distance;
    /// <summary>Spearmen beyond the first: the army has this many + 1 at load.</summary>
    public int spearmenCount;
    /// <summary>The spearmen's level: the bought levels plus 4 per era.</summary>
    public int spearmenLevel;
    public int shieldDamage;
    public int shieldmenCount;
    public int shieldmenLevel;
    public bool isEndLineCrossed;
    /// <summary>First running level number with shieldmen; 0 or less: from the start.</summary>
    public int firstShieldmenLevel;
    public PowerIndicator? powerIndicator;

    /// <summary>The era's share of the troop levels, fixed when the upgrades are read.</summary>
    private int _eraLevels;

    /// <summary>The last spearman has fallen past the end line: the level has ended and been paid for.</summary>
    private bool _hasLastFallen;

    protected override void Awake()
    {
        this.Require(evenPoint, nameof(evenPoint));
        this.Require(oddPoint, nameof(oddPoint));
        this.Require(spearmenPositionsHolder, nameof(spearmenPositionsHolder));
        this.Require(spearmenTemplate, nameof(spearmenTemplate));
        this.Require(shieldmenPositionsHolder, nameof(shieldmenPositionsHolder));
        this.Require(shieldmenTemplate, nameof(shieldmenTemplate));
        this.Require(_runnerController, nameof(_runnerController));
        this.Require(deathParticle, nameof(deathParticle));
        this.Require(powerIndicator, nameof(powerIndicator));
        GetUpgradedData();
    }

    protected override void OnEnable()
    {
        EventBus<LevelStartEvent>.AddListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.AddListener(OnInGameUpgradeableValueChanged);
        EventBus<DestroyAllyEvent>.AddListener(DestroyAllyRequest);
        EventBus<CollectAllyEvent>.AddListener(CollectAllyRequest);
        EventBus<EndLineCrossedEvent>.AddListener(EndLineCrossed);
        EventBus<UpgradeableValueChangedEvent>.AddListener(OnUpgradeableValueChanged);
    }

    protected override void OnDisable()
    {
        EventBus<LevelStartEvent>.RemoveListener(OnLevelStart);
        EventBus<InGameUpgradeValueChangedEvent>.RemoveListener(OnInGameUpgradeableValueChanged);
        EventBus<DestroyAllyEvent>.RemoveListener(DestroyAllyRequest);
        EventBus<CollectAllyEvent>.RemoveListener(CollectAllyRequest);
        EventBus<EndLineCrossedEvent>.RemoveListener(EndLineCrossed);
        EventBus<UpgradeableValueChangedEvent>.RemoveListener(OnUpgradeableValueChanged);
    }

    protected override void Start()
    {
        if (IsBeforeShieldmen(firstShieldmenLevel))
        {
            DestroyRandomShieldmen();
            if (spearmenShowPositions.Length > 0 && spearmenShowPositions[0].Parent is { } spots) spots.LocalPosition = Vector3.Zero;
        }
        SetPositions();
        SetUpgrades();
    }

    /// <summary>Whether the running level number is below <paramref name="firstShieldmenLevel"/> (0 or less: never).
    /// Without a level loader (a scene opened by hand) shieldmen take part.</summary>
    public static bool IsBeforeShieldmen(int firstShieldmenLevel) =>
        LevelServiceLocator.IsRegistered && LevelServiceLocator.Instance.ActiveLoader is { } loader
        && IsBeforeShieldmen(firstShieldmenLevel, loader.VirtualCurrentLevelIndex);

    /// <summary>Whether running level number <paramref name="levelNumber"/> is below <paramref name="firstShieldmenLevel"/>
    /// (0 or less: never).</summary>
    public static bool IsBeforeShieldmen(int firstShieldmenLevel, int levelNumber) =>
        firstShieldmenLevel > 0 && levelNumber < firstShieldmenLevel;

    /// <summary>Rounds to the nearest whole number, halves to the even one (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static int Round(float value)
    {
        if (float.IsNaN(value)) return 0;
        return (int)Math.Clamp(Math.Round((double)value, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }

    /// <summary>Reads the upgrade values and spawns the soldiers they call for.</summary>
    public void GetUpgradedData()
    {
        var upgrades = UpgradeableManager.Instance;
        firerate = upgrades.GetCurrentValue(UpgradeType.Firerate);
        distance = upgrades.GetCurrentValue(UpgradeType.Distance);
        shieldDamage = Round(upgrades.GetCurrentValue(UpgradeType.ShieldDamage));
        spearmenCount = Round(upgrades.GetCurrentValue(UpgradeType.SpearmenCount));
        for (int i = spearmens.Count; i <= spearmenCount; i++) SpawnSpearmenTroop();
        shieldmenCount = Round(upgrades.GetCurrentValue(UpgradeType.ShieldmenCount));
        for (int i = shieldmens.Count; i <= shieldmenCount; i++) SpawnShieldmenTroop();
        _eraLevels = Troop.LevelsPerEra * EraManager.CurrentEra;
        spearmenLevel = _eraLevels + Round(upgrades.GetCurrentValue(UpgradeType.SpearmenLvl));
        shieldmenLevel = _eraLevels + Round(upgrades.GetCurrentValue(UpgradeType.ShieldmenLvl));
        SetIndicator();
    }

    /// <summary>Gives every soldier the army's values: spearmen their fire rate, reach and level, shieldmen their
    /// shield damage and level.</summary>
    public void SetUpgrades()
    {
        foreach (var s in spearmens)
        {
            s.spearShoot.firerate = firerate;
            s.spearShoot.distance = distance;
            s.SetVisual(spearmenLevel);
        }
        foreach (var s in shieldmens)
        {
            s.shieldDamage = shieldDamage;
            s.SetVisual(shieldmenLevel);
        }
    }

    public void SetIndicator() =>
        powerIndicator?.SetIndicators(firerate, distance, spearmenCount, spearmenLevel, shieldDamage, shieldmenCount, shieldmenLevel);

    // ---- formation ----

    public void SetPositions()
    {
        if (!isEndLineCrossed) SetMiddlePoint();
        if (isLevelStarted) SetPositionsWithRealPositions();
        else SetPositionsWithPosePositions();
    }

    /// <summary>Centres each row on the odd or the even reference point and narrows the steering range for a wide army.</summary>
    public void SetMiddlePoint()
    {
        int n = Math.Max(spearmens.Count, shieldmens.Count);
        if (_runnerController is not null)
            _runnerController.platformLimits = n >= 4 ? new Vector2(-1.6f, 1.6f) : n == 3 ? new Vector2(-1.7f, 1.7f) : new Vector2(-2f, 2f);
        Centre(spearmenPositionsHolder, spearmens.Count);
        Centre(shieldmenPositionsHolder, shieldmens.Count);
    }

    private void Centre(Transform? holder, int count)
    {
        var reference = count is 1 or 3 ? oddPoint : evenPoint;
        if (holder is null || reference is null) return;
        var p = holder.Position;
        holder.Position = new Vector3(reference.Position.X, p.Y, p.Z);
    }

    /// <summary>Running: each soldier into its marching slot, facing the way the formation faces; soldiers beyond the
    /// last slot share it. Past the end line they are re-parented but not moved.</summary>
    public void SetPositionsWithRealPositions()
    {
        IntoSlots(spearmens, spearmenPositions);
        IntoSlots(shieldmens, shieldmenPositions);
    }

    private void IntoSlots<T>(List<T> troops, Transform[] slots) where T : Troop
    {
        for (int i = 0; i < troops.Count; i++)
        {
            var troop = troops[i];
            troop.Transform.Rotation = Quaternion.Identity;
            if (slots.Length > 0)
            {
                troop.Transform.SetParent(slots[Math.Min(i, slots.Length - 1)]);
                // Face with the formation, which leans into turns.
                troop.Transform.LocalRotation = Quaternion.Identity;
                if (!isEndLineCrossed)
                {
                    troop.moveTween.Stop();
                    troop.moveTween = troop.Transform.MoveLocalTo(Vector3.Zero, 0.3f);
                }
            }
            troop.orderId = i;
        }
    }

    /// <summary>Before the start: each soldier onto its display spot, turned to face the menu.</summary>
    public void SetPositionsWithPosePositions()
    {
        OntoSpots(spearmens, spearmenShowPositions);
        OntoSpots(shieldmens, shieldmenShowPositions);
    }

    private static void OntoSpots<T>(List<T> troops, Transform[] spots) where T : Troop
    {
        var backwards = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < troops.Count; i++)
        {
            var troop = troops[i];
            troop.Transform.Rotation = backwards;
            if (spots.Length > 0)
            {
                troop.moveTween.Stop();
                troop.moveTween = troop.Transform.MoveTo(spots[Math.Min(i, spots.Length - 1)].Position, 0.1f);
            }
            troop.orderId = i;
        }
    }

    // ---- joining ----

    public void SpawnSpearmenTroop()
    {
        if (spearmenTemplate is null) return;
        AddSpearmen(spearmenTemplate.Instantiate(Transform.Position, Quaternion.Identity));
    }

    public void SpawnShieldmenTroop()
    {
        if (shieldmenTemplate is null) return;
        AddShieldmen(shieldmenTemplate.Instantiate(Transform.Position, Quaternion.Identity));
    }

    public void Spawn10SpearmenTroop()
    {
        for (int i = 0; i < 10; i++) SpawnSpearmenTroop();
    }

    public void AddSpearmen(Spearmen troop)
    {
        spearmens.Add(troop);
        troop.spearShoot.firerate = firerate;
        troop.spearShoot.distance = distance;
        troop.spearShoot.ReserveSpears();
        troop.Transform.SetParent(Transform);
        if (isLevelStarted) troop.spearShoot.StartShooting();
        SetPositions();
        troop.PunchTween();
    }

    public void AddShieldmen(Shieldmen troop)
    {
        shieldmens.Add(troop);
        troop.Transform.SetParent(Transform);
        if (isLevelStarted)
        {
            troop.StartWalking();
            troop.SetHealthVisual();
        }
        SetPositions();
    }

    /// <summary>The shield line's damage: the sum over the shieldmen.</summary>
    public int ShieldmenDamages()
    {
        int sum = 0;
        foreach (var s in shieldmens) sum += s.shieldDamage;
        return sum;
    }

    // ---- events ----

    private void OnLevelStart(object sender, LevelStartEvent e)
    {
        isLevelStarted = true;
        SetPositions();
    }

    private void EndLineCrossed(object sender, EndLineCrossedEvent e) => isEndLineCrossed = true;

    /// <summary>A purchase in the menu: the army's copy of the value takes the delta (so gate bonuses already taken
    /// survive), the soldiers it concerns punch and shine, and everyone is re-equipped.</summary>
    public void OnUpgradeableValueChanged(object sender, UpgradeableValueChangedEvent e)
    {
        VibrationManagerModule.Instance.Vibrate(VibrationHolder.HapticPreset.Selection);
        SoundEffects.Play(SoundManagerModule.BUY_UPGRADE);
        float max = UpgradeableManager.Instance.GetMaxValue(e.Type);
        switch (e.Type)
        {
            case UpgradeType.Firerate:
                firerate = Upgradeable.Cap(firerate + e.Delta, max);
                PunchAndShine(spearmens);
                break;
            case UpgradeType.Distance:
                distance = Upgradeable.Cap(distance + e.Delta, max);
                PunchAndShine(spearmens);
                break;
            case UpgradeType.ShieldDamage:
                shieldDamage = CapWhole(shieldDamage + Round(e.Delta), max);
                PunchAndShine(shieldmens);
                break;
            case UpgradeType.SpearmenCount:
                spearmenCount = CapWhole(spearmenCount + Round(e.Delta), max);
                for (int i = spearmens.Count; i <= spearmenCount; i++) SpawnSpearmenTroop();
                break;
            case UpgradeType.SpearmenLvl:
                spearmenLevel = BoughtLevel(spearmenLevel, e.Delta, max);
                PunchAndShine(spearmens);
                break;
            case UpgradeType.ShieldmenCount:
                shieldmenCount = CapWhole(shieldmenCount + Round(e.Delta), max);
                for (int i = shieldmens.Count; i <= shieldmenCount; i++) SpawnShieldmenTroop();
                break;
            case UpgradeType.ShieldmenLvl:
                shieldmenLevel = BoughtLevel(shieldmenLevel, e.Delta, max);
                PunchAndShine(shieldmens);
                break;
        }
        SetUpgrades();
        SetIndicator();
    }

    private static int CapWhole(int value, float max) => Round(Upgradeable.Cap(value, max));

    /// <summary>A troop level after a purchase: the maximum caps the bought part only, and the era's levels come on
    /// top, so a purchase never lowers the level.</summary>
    private int BoughtLevel(int level, float delta, float max) => CapWhole(level - _eraLevels + Round(delta), max) + _eraLevels;

    private static void PunchAndShine<T>(List<T> troops) where T : Troop
    {
        foreach (var t in troops)
        {
            t.PunchTween();
            t.ShineTroop();
        }
    }

    /// <summary>A gate: for the rest of the level only. The spearmen apply it themselves; the army keeps it for recruits.</summary>
    public void OnInGameUpgradeableValueChanged(object sender, InGameUpgradeValueChangedEvent e)
    {
        switch (e.Type)
        {
            case UpgradeType.Distance:
                distance = UpgradeableManager.Instance.Cap(UpgradeType.Distance, distance + e.Delta);
                break;
            case UpgradeType.Firerate:
                firerate = UpgradeableManager.Instance.Cap(UpgradeType.Firerate, firerate + e.Delta);
                break;
        }
    }

    /// <summary>The main gate frees a soldier: a recruit of its kind joins at the level it was given.</summary>
    public void CollectAllyRequest(object sender, CollectAllyEvent e)
    {
        if (e.troopType != TroopType.spearmen)
        {
            if (shieldmenTemplate is null) return;
            var recruit = shieldmenTemplate.Instantiate(Transform.Position, Quaternion.Identity);
            Join(recruit, e);
            AddShieldmen(recruit);
        }
        else
        {
            if (spearmenTemplate is null) return;
            var recruit = spearmenTemplate.Instantiate(Transform.Position, Quaternion.Identity);
            Join(recruit, e);
            AddSpearmen(recruit);
        }
    }

    private static void Join(Troop recruit, in CollectAllyEvent e)
    {
        recruit.eraId = e.eraId;
        recruit.typeId = e.typeId;
        recruit.SetVisual(e.typeId);
    }

    /// <summary>A soldier's handler asks for its death. A request whose soldier is no longer the one at that place in
    /// the list (it died already and the list moved up) is stale and ignored.</summary>
    public void DestroyAllyRequest(object sender, DestroyAllyEvent e)
    {
        if (sender is PlayerCollisionHandler { troop: { } asking } && !IsAt(e.troopType, e.allyId, asking)) return;
        DestroyDedicatedAlly(e.troopType, e.allyId);
    }

    private bool IsAt(TroopType type, int allyId, Troop troop) => type switch
    {
        TroopType.spearmen => (uint)allyId < (uint)spearmens.Count && ReferenceEquals(spearmens[allyId], troop),
        TroopType.shieldmen => (uint)allyId < (uint)shieldmens.Count && ReferenceEquals(shieldmens[allyId], troop),
        _ => true,
    };

    public void DestroyDedicatedAlly(TroopType troopType, int allyId)
    {
        switch (troopType)
        {
            case TroopType.shieldmen:
                HandleTroopDestruction(shieldmens, allyId, allowDestroyLast: true);
                break;
            case TroopType.spearmen:
                HandleTroopDestruction(spearmens, allyId, allowDestroyLast: false);
                break;
            default:
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Unhandled troop type: {0}", troopType));
                break;
        }
    }

    /// <summary>Removes the soldier at <paramref name="allyId"/>, unless it is the last and may not go: then the last
    /// spearman stands, and past the end line his fall ends the level with 100 gold, once (he may touch two pillars
    /// in one step).</summary>
    public void HandleTroopDestruction<T>(List<T> troopList, int allyId, bool allowDestroyLast) where T : Troop
    {
        if ((uint)allyId >= (uint)troopList.Count) return; // already gone: the list has moved up since
        if (troopList.Count > 1 || allowDestroyLast)
        {
            VibrationManagerModule.Instance.Vibrate(VibrationHolder.HapticPreset.HeavyImpact);
            SoundEffects.Play(SoundManagerModule.ALLY_DEATH);
            var troop = troopList[allyId];
            deathParticle?.Instantiate(troop.Transform.Position, Quaternion.Identity);
            troopList.RemoveAt(allyId);
            Destroy(troop.GameObject);
            SetPositions();
            return;
        }
        Log.Info("This is the last troop");
        if (!isEndLineCrossed || _hasLastFallen) return;
        _hasLastFallen = true;
        CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, LastStandGold, canSave: true, canNotify: true);
        EventBus<GameHasEndEvent>.Emit(this, new GameHasEndEvent(false));
    }

    // ---- tools ----

    public void DestroyRandomSpearmen()
    {
        if (spearmens.Count == 1)
        {
            Log.Info("This is the last men");
            return;
        }
        RemoveRandom(spearmens);
    }

    public void DestroyRandomShieldmen() => RemoveRandom(shieldmens);

    private void RemoveRandom<T>(List<T> troops) where T : Troop
    {
        if (troops.Count == 0) return;
        int i = GameRandom.Range(0, troops.Count);
        var troop = troops[i];
        troops.RemoveAt(i);
        Destroy(troop.GameObject);
        SetPositions();
    }
}
