using System.Globalization;
using Engine;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>The ordered level list as a singleton module: checks it is not empty and registers with the locator.</summary>
public abstract class LevelDatabase<TDatabase, TLevel> : SingletonModule<TDatabase>, ILevelDatabase
    where TDatabase : LevelDatabase<TDatabase, TLevel>
    where TLevel : ILevel
{
    protected static readonly string FormattedDatabaseTypeName = Utils.GetFormattedName<TDatabase>();
    private static readonly string FormattedBaseLogPrefix = FormattedDatabaseTypeName + " (base)";

    public int LevelCount => Levels.Length;

    public ILevel this[int index] => GetLevelWithIndex(index);

    public abstract TLevel[] Levels { get; protected set; }

    public override void Init()
    {
        base.Init();
        if (Levels.Length > 0) return;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "{0}: Level count is {1}. Did you forget to register your levels on the level database?", FormattedBaseLogPrefix, Levels.Length));
    }

    public override void InitSecondPass()
    {
        base.InitSecondPass();
        LevelServiceLocator.Instance.RegisterActiveDatabase(this);
    }

    public TLevel GetLevelWithIndex(int currentLevelIndex)
    {
        var levels = Levels;
        if ((uint)currentLevelIndex >= (uint)levels.Length)
            throw new ArgumentOutOfRangeException(nameof(currentLevelIndex), currentLevelIndex,
                string.Format(CultureInfo.InvariantCulture, "{0}: Level index must be within 0 and {1}.", FormattedDatabaseTypeName, levels.Length - 1));
        return levels[currentLevelIndex];
    }
}

/// <summary>The game's level list: one scene per level, in play order. Read from content, the list must hold at least
/// one level and each must name a scene document that exists (each reference checks its own path).</summary>
public sealed class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneLevel>, IContentChecked
{
    public const string TypeName = "SceneLevelDatabase";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    private SceneLevel[] _levels = Array.Empty<SceneLevel>();

    [System.Text.Json.Serialization.JsonInclude]
    public override SceneLevel[] Levels
    {
        get => _levels;
        protected set => _levels = value ?? Array.Empty<SceneLevel>();
    }

    /// <summary>Sets the list from code (tests and tools); content sets it from the asset.</summary>
    internal void SetLevels(params SceneLevel[] levels) => Levels = levels;

    /// <summary>Without a level the game would stop on its start-up scene with nothing to load.</summary>
    public void CheckContent(ContentCheck at)
    {
        if (_levels.Length == 0) throw at.Fail("Levels", "the level list is empty: give at least one level");
        if (_levels.Length > MaxLevels) throw at.Fail("Levels", $"a list of {_levels.Length} levels is too long: allowed 1 to {MaxLevels} levels");
    }

    public const int MaxLevels = 10_000;
}
