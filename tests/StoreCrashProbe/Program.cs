using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;

// Opens the save at args[0], starts the game's modules over it as the game does, and makes one change that belongs
// together: "buy" buys the next Firerate level, "era" completes the era. It prints "done" once the change is saved,
// or, with "hang", "inside" from within the change (after its writes, before they are committed) and waits there.
// Either way it then waits to be killed.
if (args.Length < 2 || args[1] is not ("buy" or "era"))
{
    Console.Error.WriteLine("usage: StoreCrashProbe SAVE.db buy|era [hang]");
    return 64;
}
Log.ConsoleEnabled = false;
using var store = SqliteKeyValueStore.Open(args[0]);
PlayerPrefs.Store = store;
GameStartup.RegisterContent();
FrameworkAssetTypes.RegisterAll();
Bootstrapper.Bootstrap();

if (args.Length > 2 && args[2] == "hang")
{
    // The gold change is the last step of both: every other write of the change is made by then.
    EventBus<CurrencyChangedEvent>.AddListener((_, _) =>
    {
        Console.WriteLine("inside");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    });
}

if (args[1] == "buy") BuyableUpgradeManager.Instance.BuyUpgrade(UpgradeType.Firerate);
else EraManager.CompleteEra();
Console.WriteLine("done");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
