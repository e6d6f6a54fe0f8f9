using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>Where the program finds the active level loader, database and progression manager. Each registers itself
/// during start-up; a second one of a kind is a configuration error.</summary>
public sealed class LevelServiceLocator : SingletonModule<LevelServiceLocator>
{
    public const string TypeName = "LevelServiceLocator";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    private ILevelLoader? _loader;
    private ILevelDatabase? _database;
    private ProgressionManager? _progressionManager;

    // Asked for before it registered, a service is a configuration error, never a bare null fault where it is used.
    public ILevelLoader ActiveLoader => _loader ?? throw NotRegistered("level loader");
    public ILevelDatabase ActiveDatabase => _database ?? throw NotRegistered("level database");
    public ProgressionManager ActiveProgressionManager => _progressionManager ?? throw NotRegistered("progression manager");

    private static BriskoCommonException NotRegistered(string kind) =>
        new("LevelServiceLocator: No " + kind + " is registered yet! Check that the module registry lists one, and that nothing asks for it in an earlier start-up pass than it registers in.");

    internal void RegisterActiveLoader(ILevelLoader levelLoader)
    {
        if (Register(_loader, levelLoader, "level loader", "level loaders")) _loader = levelLoader;
    }

    internal void RegisterActiveDatabase(ILevelDatabase levelDatabase)
    {
        if (Register(_database, levelDatabase, "level database", "level databases")) _database = levelDatabase;
    }

    internal void RegisterActiveProgressionManager(ProgressionManager progressionManager)
    {
        if (Register(_progressionManager, progressionManager, "progression manager", "progression managers"))
            _progressionManager = progressionManager;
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
