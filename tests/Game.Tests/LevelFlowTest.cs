using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;
using Morvelt.Game;

namespace Game.Tests;

/// <summary>A loader that reports a running level number and counts the loads asked of it.</summary>
public sealed class CountingLoader(int virtualIndex) : ILevelLoader
{
    public int NextLevelLoads { get; private set; }
    public int Reloads { get; private set; }
    public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => LevelLoadMethodAfterCompletion.Randomized;
    public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => VirtualLevelIndexPersistence.Persistent;
    public bool IsLoading => false;
    public bool IsInRandomLevelMode => false;
    public int VirtualCurrentLevelIndex { get; set; } = virtualIndex;
    public int CurrentLevelIndex => VirtualCurrentLevelIndex;
    public bool HasFirstLevelOfTheSessionLoaded => true;
    public void SmartLoad() { }
    public void LoadFirstLevel() { }
    public void ReloadCurrentLevel() => Reloads++;
    public void LoadNextLevel() => NextLevelLoads++;
    public void LoadLevelWithIndex(int levelIndex, bool? isReload = null, bool overwriteVirtualIndex = false) { }
}

/// <summary>
/// The economy, sound, vibration and level services a level's flow and shop stand on: Firerate and Distance on sale
/// (two levels of 40 and 100 Gold, one of 50), 100 Gold to start with, and a loader at running level
/// <see cref="Loader"/>.
/// </summary>
public abstract class LevelFlowTest : GameTest
{
    protected CountingLoader Loader { get; }

    protected LevelFlowTest(int virtualLevel = 1, params BuyableUpgrade[] upgrades) : base(
        new LevelServiceLocator(),
        new UpgradeableManager(new Upgradeable(UpgradeType.Firerate, 1, -1), new Upgradeable(UpgradeType.Distance, 10, -1)),
        new CurrencyManager(new Currency(CurrencyType.Gold, 100), new Currency(CurrencyType.Diamond, 0)),
        new BuyableUpgradeManager(upgrades.Length > 0 ? upgrades : DefaultUpgrades()),
        new SoundManagerModule(),
        new VibrationManagerModule())
    {
        Loader = new CountingLoader(virtualLevel);
        LevelServiceLocator.Instance.RegisterActiveLoader(Loader);
    }

    public static BuyableUpgrade[] DefaultUpgrades() =>
    [
        new(UpgradeType.Firerate, CurrencyType.Gold, new UpgradeLevel<float>(0.5f, 40), new UpgradeLevel<float>(0.5f, 100)),
        new(UpgradeType.Distance, CurrencyType.Gold, new UpgradeLevel<float>(2, 50)),
    ];

    protected static float Gold => CurrencyManager.Instance.GetCurrencyAmount(CurrencyType.Gold);

    protected static void Pay(float gold) => CurrencyManager.Instance.ChangeCurrency(CurrencyType.Gold, gold);

    protected static void StartLevel() => EventBus<LevelStartEvent>.Emit(new object(), new LevelStartEvent());

    protected static void EndLevel(bool eraCompleted) => EventBus<GameHasEndEvent>.Emit(new object(), new GameHasEndEvent(eraCompleted));

    /// <summary>What the army manager does when the last spearman is asked to die after the end line.</summary>
    protected static void LastSpearmanFalls()
    {
        Pay(100);
        EndLevel(false);
    }

    /// <summary>Builds under an inactive root, then wakes it, as a scene does.</summary>
    protected static T Built<T>(Func<Transform, T> build)
    {
        var root = new GameObject("Root");
        root.SetActive(false);
        var result = build(root.Transform);
        root.SetActive(true);
        return result;
    }
}
