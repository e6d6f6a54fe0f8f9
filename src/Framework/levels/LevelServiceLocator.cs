using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>Where the program finds the active level loader, database and progression manager. Each registers itself
/// during start-up; a second one of a kind is a configuration error.</summary>
public sealed class LevelServiceLocator : SingletonModule<LevelServiceLocator>
{
    public const string TypeName = "LevelServiceLocator";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public ILevelLoader ActiveLoader { get; private set; } = null!;
    public ILevelDatabase ActiveDatabase { get; private set; } = null!;
    public ProgressionManager ActiveProgressionManager { get; private set; } = null!;

    internal void RegisterActiveLoader(ILevelLoader levelLoader)
    {
        if (Register(ActiveLoader, levelLoader, "level loader", "level loaders")) ActiveLoader = levelLoader;
    }

    internal void RegisterActiveDatabase(ILevelDatabase levelDatabase)
    {
        if (Register(ActiveDatabase, levelDatabase, "level database", "level databases")) ActiveDatabase = levelDatabase;
    }

    internal void RegisterActiveProgressionManager(ProgressionManager progressionManager)
    {
        if (Register(ActiveProgressionManager, progressionManager, "progression manager", "progression managers"))
            ActiveProgressionManager = progressionManager;
    }

    private static bool Register(object? current, object candidate, string kind, string kinds)
    {
        if (ReferenceEquals(current, candidate))
        {
            Log.Warning("LevelServiceLocator: The same " + kind + " is trying to register itself again. Ignoring.");
            return false;
        }
        if (current is not null)
            throw new BriskoCommonException("LevelServiceLocator: Multiple " + kinds + " detected! Check the module registry and make sure there is only one " + kind + " registered.");
        Log.Info("LevelServiceLocator: Registering " + kind + " (" + candidate.GetType().GetFormattedName() + ")");
        return true;
    }
}
