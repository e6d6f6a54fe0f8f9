using Engine;
using Morvelt.Brisko;
using Morvelt.CurrencyManagement;
using Morvelt.Game.Templates;

namespace Morvelt.Game.Autoplay;

/// <summary>One level as the bot played it.</summary>
public sealed class LevelPlay
{
    /// <summary>Completed eras when the level was loaded (0 for the first pass).</summary>
    public int Era { get; internal set; }
    /// <summary>The running level number.</summary>
    public int VirtualIndex { get; internal set; }
    /// <summary>Index in the level list.</summary>
    public int LevelIndex { get; internal set; }
    /// <summary>The scene's file name without folder or extension ("Era0_Level_3").</summary>
    public string Scene { get; internal set; } = "";
    public BotTemper Bot { get; internal set; }

    /// <summary>Seconds of game time from the tap that starts the run to the end of the run.</summary>
    public float Duration { get; internal set; }
    /// <summary>Seconds of game time from the start to the end line.</summary>
    public float TrackSeconds { get; internal set; }
    /// <summary>Gold paid during the run: enemies, pillars, the last spearman's stand (not a new era's start gold).</summary>
    public int GoldEarned { get; internal set; }
    public int AlliesRecruited { get; internal set; }
    /// <summary>Soldiers the track took before the end line (the pillar field takes the rest by design).</summary>
    public int SoldiersLost { get; internal set; }
    /// <summary>Rows of the pillar field in which at least one pillar was broken.</summary>
    public int PillarRowsBroken { get; internal set; }
    public int PillarRowsStanding { get; internal set; }
    /// <summary>Gold left when the run started, after the shop.</summary>
    public int GoldAfterShopping { get; internal set; }
    /// <summary>The spearmen's and the shieldmen's power read-outs added, as the run started.</summary>
    public float ArmyPower { get; internal set; }
    public int Purchases { get; internal set; }
    /// <summary>Brutes with gold killed, of those the level has.</summary>
    public int BrutesKilled { get; internal set; }
    public int Brutes { get; internal set; }
    /// <summary>Gates taken, and how many of them were gains when taken.</summary>
    public int GatesTaken { get; internal set; }
    public int GainsTaken { get; internal set; }
    /// <summary>Gate pairs the level places.</summary>
    public int GatePairs { get; internal set; }
    /// <summary>Pairs at which the bot took the side that was a loss as authored, or a gate that a hazard guards: a
    /// choice that cost it spears or risk for the gain.</summary>
    public int RealChoices { get; internal set; }
    /// <summary>The largest share by which a gate taken had grown from its authored value (its value when taken over
    /// the authored one, both as sizes): 1 for a gate no spear hit.</summary>
    public float LargestGateGrowth { get; internal set; }
    /// <summary>The most spear damage a gate taken had taken, which a gate's authored value must be weighed against.</summary>
    public int LargestGateDamage { get; internal set; }
    /// <summary>Whether, once the level was over, the shop could sell something with the gold there was.</summary>
    public bool CouldAffordAfter { get; internal set; }
    /// <summary>The price of the cheapest upgrade the shop offered once the level was over, affordable or not (0 when
    /// everything was bought).</summary>
    public int CheapestPrice { get; internal set; }
    /// <summary>Pots sent down the lane (knocked off the stacks, thrown by the platform archers) and pots the allies
    /// waiting at a main gate drank: a pot nobody drinks is lost.</summary>
    public int PotsSent { get; internal set; }
    public int PotsDrunk { get; internal set; }
    public bool EraCompleted { get; internal set; }
    /// <summary>The end panel showed.</summary>
    public bool Ended { get; internal set; }

    internal float StartTime = float.NaN;
    internal int SoldiersAtStart;
    internal int GoldPaid;
    internal readonly Dictionary<Gate, GateSeen> Gates = new();
    internal readonly HashSet<Gate> PairsDecided = new();
    /// <summary>The pot sources and main gates of the level as it started: they go when they are done, so they are
    /// counted from these.</summary>
    internal readonly List<Component> PotSources = new();
    internal readonly List<MainGate> MainGates = new();

    internal void ForgetGates()
    {
        Gates.Clear();
        PairsDecided.Clear();
        PotSources.Clear();
        MainGates.Clear();
    }
}

/// <summary>A gate as the level started: its authored value, the gate beside it, and whether a hazard guards it.</summary>
internal readonly record struct GateSeen(float Authored, Gate? Pair, bool Guarded);

/// <summary>
/// Keeps a <see cref="LevelPlay"/> for every level loaded while it listens, filled from the game's own events (loads,
/// the start, recruits, the end line, the end of the run, gold) and from what the level shows.
/// </summary>
public sealed class PlayLog : IDisposable
{
    private readonly BotTemper _bot;
    private readonly List<LevelPlay> _levels = new();
    private readonly EventListener<LevelLoadCompletedEvent> _onLoad;
    private readonly EventListener<LevelStartEvent> _onStart;
    private readonly EventListener<CollectAllyEvent> _onAlly;
    private readonly EventListener<EndLineCrossedEvent> _onLine;
    private readonly EventListener<GameHasEndEvent> _onEnd;
    private readonly EventListener<CurrencyChangedEvent> _onGold;
    private readonly EventListener<InGameUpgradeValueChangedEvent> _onGate;

    public PlayLog(BotTemper bot)
    {
        _bot = bot;
        _onLoad = OnLoad;
        _onStart = OnStart;
        _onAlly = (_, _) => { if (Current is { } l && !float.IsNaN(l.StartTime)) l.AlliesRecruited++; };
        _onLine = OnEndLine;
        _onEnd = OnEnd;
        _onGold = OnGold;
        _onGate = OnGate;
        EventBus<InGameUpgradeValueChangedEvent>.AddListener(_onGate);
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLoad);
        EventBus<LevelStartEvent>.AddListener(_onStart);
        EventBus<CollectAllyEvent>.AddListener(_onAlly);
        EventBus<EndLineCrossedEvent>.AddListener(_onLine);
        EventBus<GameHasEndEvent>.AddListener(_onEnd);
        EventBus<CurrencyChangedEvent>.AddListener(_onGold);
        // A level loaded before the log began (a start straight on a level) is the first one it keeps.
        var loader = Morvelt.Brisko.LevelManagement.LevelServiceLocator.Instance.ActiveLoader;
        if (loader.CurrentLevelIndex >= 0) Begin(loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex);
    }

    /// <summary>Every level loaded so far, in order; the last one may still be in play.</summary>
    public IReadOnlyList<LevelPlay> Levels => _levels;

    public LevelPlay? Current => _levels.Count > 0 ? _levels[^1] : null;

    /// <summary>Levels whose run ended.</summary>
    public IEnumerable<LevelPlay> Finished => _levels.Where(l => l.Ended);

    /// <summary>Raised when a level's record is complete: the next level was asked for.</summary>
    public event Action<LevelPlay>? LevelDone;

    private void OnLoad(object sender, LevelLoadCompletedEvent e)
    {
        // The gates seen in the level left behind belong to its scene: holding them would keep the scene alive.
        if (Current is { } before) before.ForgetGates();
        Begin(e.CurrentLevelIndexAfterLoad, e.VirtualLevelIndexAfterLoad);
    }

    private void Begin(int index, int virtualIndex) => _levels.Add(new LevelPlay
    {
        Era = EraManager.CurrentEra,
        VirtualIndex = virtualIndex,
        LevelIndex = index,
        Scene = SceneName(index),
        Bot = _bot,
    });

    private static string SceneName(int index)
    {
        var levels = Morvelt.Brisko.LevelManagement.SceneLevelDatabase.Instance.Levels;
        return (uint)index < (uint)levels.Length ? Path.GetFileNameWithoutExtension(levels[index].SceneReference.ScenePath) : Utils.GetLevelName(index);
    }

    private void OnStart(object sender, LevelStartEvent e)
    {
        if (Current is not { } l || LevelBase.Active is not { } level) return;
        l.StartTime = Time.GameTime;
        l.GoldAfterShopping = (int)CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold);
        var m = level.Army.Manager;
        l.SoldiersAtStart = m.spearmens.Count + m.shieldmens.Count;
        float power = PowerIndicator.SpearmenPower(m.firerate, m.distance, m.spearmenCount, m.spearmenLevel);
        if (level.Army.Power.shieldmenPowerObj is { ActiveSelf: true })
            power += (float)PowerIndicator.ShieldmenPower(m.shieldDamage, m.shieldmenCount, m.shieldmenLevel);
        l.ArmyPower = MathF.Max(0f, power);
        ScanGates(l);
        l.PotSources.AddRange(GameObject.FindAll<PotGate>());
        l.PotSources.AddRange(GameObject.FindAll<PlatformArcherEnemy>());
        l.MainGates.AddRange(GameObject.FindAll<MainGate>());
    }

    /// <summary>Units before a gate within which an obstacle in its way guards it, and beyond it within which an archer
    /// in its lane does (his arrows fly down the lane at the army as it comes).</summary>
    public const float ObstacleGuard = 14f, ArcherGuard = 24f;

    /// <summary>Each gate's authored value, its pair, and whether an obstacle stands in its way just before it or an
    /// archer in its lane beyond it.</summary>
    private static void ScanGates(LevelPlay l)
    {
        l.Gates.Clear();
        l.PairsDecided.Clear();
        var gates = GameObject.FindAll<Gate>();
        var hazards = new List<(Span X, Span Z)>();
        foreach (var o in GameObject.FindAll<Obstacle>())
        {
            if (o is EnemyArrow || o.GetComponent<BoxCollider>() is not { } box) continue;
            var (x, z) = TrackSight.Bounds(box);
            // What moves covers all of its way across: a blade slides to either side of where its groove is placed.
            if (o.GetComponent<Slider>() is { } slide)
            {
                float centre = slide.Transform.Parent?.Position.X ?? x.Centre, reach = MathF.Abs(slide.offset.X) + x.Width * 0.5f;
                x = new Span(centre - reach, centre + reach);
            }
            if (o.Transform.Parent?.GetComponent<Swinger>() is not null) x = new Span(-3f, 3f);
            hazards.Add((x, z));
        }
        var archers = new List<System.Numerics.Vector3>();
        foreach (var a in GameObject.FindAll<ArcherEnemy>()) archers.Add(a.Transform.Position);
        foreach (var a in GameObject.FindAll<PlatformArcherEnemy>()) archers.Add(a.Transform.Position);
        foreach (var g in gates)
        {
            if (g._col is not BoxCollider box) continue;
            var (x, z) = TrackSight.Bounds(box);
            bool guarded = hazards.Any(h => h.X.Overlap(x) > 0.3f && h.Z.Max >= z.Min - ObstacleGuard && h.Z.Min <= z.Max + 1f)
                || archers.Any(a => x.Contains(a.X) && a.Z >= z.Min - 2f && a.Z <= z.Max + ArcherGuard);
            var pair = g.dualGateReferance ?? gates.FirstOrDefault(o => o.dualGateReferance == g);
            l.Gates[g] = new GateSeen(g.value, pair, guarded);
        }
        l.GatePairs = l.Gates.Where(k => k.Value.Pair is not null).Select(k => (Math.Min(k.Key.InstanceId, k.Value.Pair!.InstanceId), Math.Max(k.Key.InstanceId, k.Value.Pair!.InstanceId))).Distinct().Count();
    }

    private void OnEndLine(object sender, EndLineCrossedEvent e)
    {
        if (Current is not { } l || float.IsNaN(l.StartTime) || LevelBase.Active is not { } level) return;
        l.TrackSeconds = Time.GameTime - l.StartTime;
        var m = level.Army.Manager;
        l.SoldiersLost = Math.Max(0, l.SoldiersAtStart + l.AlliesRecruited - m.spearmens.Count - m.shieldmens.Count);
    }

    private void OnEnd(object sender, GameHasEndEvent e)
    {
        if (Current is not { } l || float.IsNaN(l.StartTime)) return;
        if (e.isSucces) l.EraCompleted = true;
        if (l.Ended) return;
        l.Ended = true;
        l.Duration = Time.GameTime - l.StartTime;
    }

    private void OnGate(object sender, InGameUpgradeValueChangedEvent e)
    {
        if (Current is not { } l || float.IsNaN(l.StartTime)) return;
        l.GatesTaken++;
        if (e.Delta > 0) l.GainsTaken++;
        if (sender is not Gate g || !l.Gates.TryGetValue(g, out var seen)) return;
        float growth = seen.Authored == 0f ? 1f : MathF.Abs(g.value) / MathF.Abs(seen.Authored);
        l.LargestGateGrowth = MathF.Max(l.LargestGateGrowth, MathF.Max(1f, growth));
        l.LargestGateDamage = Math.Max(l.LargestGateDamage, (int)MathF.Round(g.value - seen.Authored));
        if (seen.Pair is not { } pair || !l.PairsDecided.Add(g) || !l.PairsDecided.Add(pair)) return;
        if (seen.Authored < 0f || seen.Guarded) l.RealChoices++;
    }

    private void OnGold(object sender, CurrencyChangedEvent e)
    {
        if (e.CurrencyType != CurrencyType.Gold || Current is not { } l || float.IsNaN(l.StartTime) || e.Delta <= 0) return;
        l.GoldPaid += (int)e.Delta;
    }

    /// <summary>Closes the current level's record as the player leaves it (the next level was asked for): the gold
    /// is all in, the pillars are counted, and whether the shop could sell something now.</summary>
    internal void Close(LevelBase level)
    {
        if (Current is not { } l) return;
        l.GoldEarned = Math.Max(0, l.GoldPaid - (l.EraCompleted ? EraManager.EraStartGold : 0));
        var pillars = level.PillarField.Pillars;
        int rows = pillars.Length / EndingPillarManager.PillarsPerRow, broken = 0, standing = 0;
        for (int r = 0; r < rows; r++)
        {
            bool stood = false, hit = false;
            for (int c = 0; c < EndingPillarManager.PillarsPerRow; c++)
            {
                var p = pillars[r * EndingPillarManager.PillarsPerRow + c];
                if (p.HasBroken) hit = true;
                if (p.HasBroken || (!p.IsDestroyed && p.GameObject.ActiveSelf)) stood = true;
            }
            if (stood) standing++;
            if (hit) broken++;
        }
        l.PillarRowsBroken = broken;
        foreach (var m in GameObject.FindAll<MoneyEnemy>(includeInactive: true))
        {
            l.Brutes++;
            if (m.isDead) l.BrutesKilled++;
        }
        l.PillarRowsStanding = standing;
        foreach (var source in l.PotSources)
            l.PotsSent += source switch { PotGate stack => stack.ReleasedCount, PlatformArcherEnemy { isDead: true } => 1, _ => 0 };
        foreach (var gate in l.MainGates) l.PotsDrunk += gate.DrunkCount;
        l.CouldAffordAfter = GreedyShopper.CheapestAffordable(level.Settings.firstShieldmenLevel, l.VirtualIndex + 1) is not null;
        l.CheapestPrice = (int)GreedyShopper.CheapestPrice(level.Settings.firstShieldmenLevel, l.VirtualIndex + 1);
        l.ForgetGates();
        LevelDone?.Invoke(l);
    }

    public void Dispose()
    {
        EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLoad);
        EventBus<LevelStartEvent>.RemoveListener(_onStart);
        EventBus<CollectAllyEvent>.RemoveListener(_onAlly);
        EventBus<EndLineCrossedEvent>.RemoveListener(_onLine);
        EventBus<GameHasEndEvent>.RemoveListener(_onEnd);
        EventBus<CurrencyChangedEvent>.RemoveListener(_onGold);
        EventBus<InGameUpgradeValueChangedEvent>.RemoveListener(_onGate);
    }
}
