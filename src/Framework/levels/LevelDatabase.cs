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

    /// <summary>Which era's campaign plays the level at <paramref name="index"/>. A list that is not split into eras
    /// gives 0 for every level.</summary>
    public virtual int EraOf(int index) => 0;

    /// <summary>How many eras the list holds levels for: 1 when it is not split (or is empty). The eras' levels stand
    /// together in era order, so the last level's era is the last era.</summary>
    public int EraCount => Levels.Length == 0 ? 1 : EraOf(Levels.Length - 1) + 1;

    /// <summary>The first and last index of the levels era <paramref name="era"/> plays, or null when the list holds
    /// none for it (an era past its last).</summary>
    public (int First, int Last)? EraRange(int era)
    {
        int first = -1, last = -1;
        for (int i = 0; i < Levels.Length; i++)
        {
            if (EraOf(i) != era) continue;
            if (first < 0) first = i;
            last = i;
        }
        return first < 0 ? null : (first, last);
    }

    /// <summary>Whether the level at <paramref name="index"/> is the last of its era's levels, the one whose pillar
    /// field closes with the era ending (in a list of one era, its last level).</summary>
    public bool EndsAnEra(int index) =>
        (uint)index < (uint)Levels.Length && (index == Levels.Length - 1 || EraOf(index + 1) != EraOf(index));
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

    public override int EraOf(int index) => GetLevelWithIndex(index).Era;

    /// <summary>The places of the list that hold the scene <paramref name="scenePath"/> (relative to the scenes
    /// folder), in list order; none for a scene outside the list.</summary>
    public IEnumerable<int> IndicesOf(string scenePath)
    {
        if (!ScenePaths.TryNormalize(scenePath, out var path)) yield break;
        for (int i = 0; i < _levels.Length; i++)
            if (_levels[i].SceneReference.ScenePath == path) yield return i;
    }

    /// <summary>Without a level the game would stop on its start-up scene with nothing to load. The levels of an era
    /// stand together, eras in order from 0 without a gap: the loader keeps a player to his era's stretch of the list.</summary>
    public void CheckContent(ContentCheck at)
    {
        if (_levels.Length == 0) throw at.Fail("Levels", "the level list is empty: give at least one level");
        if (_levels.Length > MaxLevels) throw at.Fail("Levels", $"a list of {_levels.Length} levels is too long: allowed 1 to {MaxLevels} levels");
        if (_levels[0].Era != 0) throw at.Fail("Levels[0].era", $"the list starts with era {_levels[0].Era}: the first level belongs to era 0");
        for (int i = 1; i < _levels.Length; i++)
        {
            int before = _levels[i - 1].Era, era = _levels[i].Era;
            if (era == before || era == before + 1) continue;
            throw at.Fail($"Levels[{i}].era", era < before
                ? $"era {era} after a level of era {before}: the levels of an era stand together, eras in order"
                : $"era {era} after a level of era {before}: era {before + 1} has no levels");
        }
    }

    public const int MaxLevels = 10_000;
}
