using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;

// Opens the save at args[0], starts the game's modules over it as the game does, and makes one change that belongs
// together: "buy" buys the next Firerate level, "era" completes the era. It prints "done" once the change is saved,
// or, with "hang", "inside" from within the change (after its writes, as its batch is about to be committed) and waits there.
// Either way it then waits to be killed.
if (args.Length < 2 || args[1] is not ("buy" or "era"))
{
    Console.Error.WriteLine("usage: StoreCrashProbe SAVE.db buy|era [hang]");
    return 64;
}
Log.ConsoleEnabled = false;
using var store = SqliteKeyValueStore.Open(args[0]);
var hanging = new HangsAtCommit(store);
PlayerPrefs.Store = hanging;
GameStartup.RegisterContent();
FrameworkAssetTypes.RegisterAll();
Bootstrapper.Bootstrap();
// Every write of the change is made when its batch is committed: the hang comes just before.
hanging.Hang = args.Length > 2 && args[2] == "hang";

if (args[1] == "buy") BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate);
else EraManager.CompleteEra();
Console.WriteLine("done");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;

/// <summary>The save, but a batch's commit says "inside" and waits for the kill while <see cref="Hang"/> is set.</summary>
internal sealed class HangsAtCommit(IKeyValueStore store) : IKeyValueStore
{
    public bool Hang { get; set; }

    public bool HasKey(string key) => store.HasKey(key);
    public void DeleteKey(string key) => store.DeleteKey(key);
    public void DeleteAll() => store.DeleteAll();
    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public string? GetString(string key, string? defaultValue = null) => store.GetString(key, defaultValue);
    public void SetInt(string key, int value) => store.SetInt(key, value);
    public void SetFloat(string key, float value) => store.SetFloat(key, value);
    public void SetString(string key, string value) => store.SetString(key, value);
    public string? WriteFailure => store.WriteFailure;
    public IKeyValueTransaction BeginTransaction() => new Batch(this, store.BeginTransaction());
    public void Dispose() => store.Dispose();

    private sealed class Batch(HangsAtCommit owner, IKeyValueTransaction inner) : IKeyValueTransaction
    {
        public bool Commit()
        {
            if (owner.Hang)
            {
                Console.WriteLine("inside");
                Console.Out.Flush();
                Thread.Sleep(Timeout.Infinite);
            }
            return inner.Commit();
        }

        public void Dispose() => inner.Dispose();
    }
}
