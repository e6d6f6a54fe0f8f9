namespace Morvelt.Brisko.LevelManagement;

public enum LevelType
{
    Normal = 0,
    /// <summary>Played only until the last level of the list has been completed once.</summary>
    Tutorial = 1,
}

/// <summary>How the next level is chosen once the last level of the list has been completed once.</summary>
public enum LevelLoadMethodAfterCompletion
{
    Linear = 0,
    Randomized = 1,
}

public enum VirtualLevelIndexPersistence
{
    /// <summary>The virtual level index restarts at -1 every run.</summary>
    Volatile = 0,
    /// <summary>Restored at start from the last successful completion.</summary>
    Persistent = 1,
}

/// <summary>One entry of the level list.</summary>
public interface ILevel
{
    LevelType LevelType { get; }
    string Name { get; }
}

/// <summary>The ordered level list.</summary>
public interface ILevelDatabase
{
    int LevelCount { get; }
    ILevel this[int index] { get; }
}

/// <summary>Chooses and loads levels; reached through <see cref="LevelServiceLocator"/>.</summary>
public interface ILevelLoader
{
    LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; }
    VirtualLevelIndexPersistence VirtualLevelIndexPersistence { get; }
    bool IsLoading { get; }
    bool IsInRandomLevelMode { get; }
    /// <summary>The running level number: 0 for the first level ever played, -1 before the first load when nothing was restored.</summary>
    int VirtualCurrentLevelIndex { get; }
    /// <summary>Database index of the loaded level; -1 until the first load.</summary>
    int CurrentLevelIndex { get; }
    bool HasFirstLevelOfTheSessionLoaded { get; }
    void SmartLoad();
    void LoadFirstLevel();
    void ReloadCurrentLevel();
    void LoadNextLevel();
    /// <param name="isReload">Absent: a reload exactly when the index is the current one.</param>
    void LoadLevelWithIndex(int levelIndex, bool? isReload = null, bool overwriteVirtualIndex = false);
}
