using BenchmarkDotNet.Attributes;
using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.CurrencyManagement;

namespace Bench;

/// <summary>
/// A one-shot sound by name on the recording null device (look-up, pause check, device call), and a shop purchase:
/// the level is stored, the value changes and announces it, the gold is paid, stored and announced, with one
/// listener on each event. The purchase runs on the in-memory store and on a real SQLite file.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*EconomyBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class EconomyBench
{
    [Params("memory", "sqlite")]
    public string Store = "memory";

    private string? _folder;
    private BuyableUpgradeManager _shop = null!;
    private BuyableUpgrade _upgrade = null!;
    private SoundManagerModule _sound = null!;
    public float Seen;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        World.Reset();
        if (Store == "sqlite")
        {
            _folder = Path.Combine(Path.GetTempPath(), "pm-economy-bench-" + Guid.NewGuid().ToString("N"));
            PlayerPrefs.Store = SqliteKeyValueStore.Open(Path.Combine(_folder, "save.db"));
        }
        else
        {
            PlayerPrefs.Store = new InMemoryKeyValueStore();
        }
        Audio.Device = new NullAudioDevice { RecordPlays = false };

        var levels = Enumerable.Range(0, 4096).Select(static i => new UpgradeLevel<float>(0.001f, 1)).ToArray();
        _upgrade = new BuyableUpgrade(UpgradeType.Firerate, CurrencyType.Gold, levels);
        _sound = new SoundManagerModule();
        new ModuleRegistry
        {
            modules =
            {
                new EventBusConfigModule { LogEmit = false },
                new UpgradeableManager(new Upgradeable(UpgradeType.Firerate, 1, -1)),
                new CurrencyManager(new Currency(CurrencyType.Gold, 1e9f)),
                new BuyableUpgradeManager(_upgrade),
                _sound,
            },
        }.Bootstrap();
        // Stand-ins for the army and the gold display.
        EventBus<UpgradeableValueChangedEvent>.AddListener((_, e) => Seen += e.Delta);
        EventBus<CurrencyChangedEvent>.AddListener((_, e) => Seen += e.Delta);
        _shop = BuyableUpgradeManager.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Store.Dispose();
        World.Reset();
        if (_folder is not null) Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void PlayOneShot() => _sound.PlayOneShot(SoundManagerModule.PILLAR_BREAK);

    [Benchmark]
    public void Purchase()
    {
        // One reset (a store write) per 4096 purchases keeps the table from running out.
        if (_upgrade.IsMaxed) _upgrade.Reset();
        _shop.BuyUpgrade(UpgradeType.Firerate);
    }
}
