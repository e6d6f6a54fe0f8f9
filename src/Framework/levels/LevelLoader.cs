using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>
/// Chooses which level to play (linear after the last success, or a persisted random draw once the list has been
/// completed) and drives one load through the hooks a concrete loader supplies. Keeps the virtual level index, the
/// running level number that keeps growing across wraps and random draws.
/// </summary>
public abstract class LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime> : SingletonModule<TLoader>, ILevelLoader
    where TLoader : LevelLoader<TLoader, TDatabase, TLevelInDatabase, TLevelRuntime>
    where TDatabase : LevelDatabase<TDatabase, TLevelInDatabase>
    where TLevelInDatabase : ILevel
{
    public const string RandomStateKey = "level_loader_random_state";
    /// <summary>
    /// Bounds both level searches, so a list with no acceptable level ends in an exception instead
    /// of a hang.
    /// </summary>
    private const int MaxTries = 499;
    /// <summary>The highest running level number a save may hold: far past any real play, and far enough below the
    /// top of the integers that counting on from it never wraps.</summary>
    public const int MaxVirtualLevelIndex = 999_999_999;

    protected static readonly string FormattedLoaderTypeName = Utils.GetFormattedName<TLoader>();
    private static readonly string FormattedBaseLogPrefix = FormattedLoaderTypeName + " (base)";

    [JsonInclude] public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion { get; internal set; } = LevelLoadMethodAfterCompletion.Randomized;
    [JsonInclude] public VirtualLevelIndexPersistence VirtualLevelIndexPersistence { get; internal set; } = VirtualLevelIndexPersistence.Persistent;
    public bool IsLoading { get; private set; }
    public int VirtualCurrentLevelIndex { get; private set; } = -1;
    public int CurrentLevelIndex { get; private set; } = -1;
    public bool HasFirstLevelOfTheSessionLoaded { get; private set; }
    /// <summary>
    /// Set by LoadFirstLevel before the load itself runs; 0 until then, so 0 alone does not prove
    /// that a level was chosen.
    /// </summary>
    public int FirstLevelIndexOfSession { get; private set; }

    /// <summary>
    /// Holds the generator state from just before the last accepted draw, not after it, so that the
    /// draw can be repeated.
    /// </summary>
    private readonly PrefsEntryString _randomState = new(RandomStateKey);

    private static PrefsEntryInt LastSuccessfulLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
    private static PrefsEntryBool DidCompleteAtLeastOnce => PrefsGateway.LevelManagement.DidCompleteAtLeastOnce;
    private static PrefsEntryInt LastSuccessfulVirtualLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;

    /// <summary>Random once the list has been completed, and, in a list split into eras, once the player is past its
    /// last era: until then he plays his era's levels in order.</summary>
    public bool IsInRandomLevelMode =>
        LevelLoadMethodAfterCompletion == LevelLoadMethodAfterCompletion.Randomized && DidCompleteAtLeastOnce.HasValue && DidCompleteAtLeastOnce.Value
        && PlayersEraRange is null;

    /// <summary>
    /// In a list split into eras, the stretch of it the player's era plays (the era is the game's count of completed
    /// eras under <see cref="Constants.PrefsKeys.CurrentEra"/>); null for a list of one era, or once the player is past
    /// the list's last era, when every level may be drawn.
    /// </summary>
    private (int First, int Last)? PlayersEraRange
    {
        get
        {
            var database = LevelDatabase;
            if (database.EraCount <= 1) return null;
            return database.EraRange(Math.Max(0, PlayerPrefs.GetInt(Constants.PrefsKeys.CurrentEra, 0)));
        }
    }

    /// <summary>An index outside the player's era's levels becomes that era's first level that is not a tutorial: one
    /// who did not complete his era at its last level plays it again from its start, never a later era's levels with
    /// his era's numbers, nor an earlier era's.</summary>
    private int KeepToPlayersEra(int index)
    {
        if (PlayersEraRange is not { } era || (index >= era.First && index <= era.Last)) return index;
        for (int i = era.First; i <= era.Last; i++)
            if (LevelDatabase.GetLevelWithIndex(i).LevelType != LevelType.Tutorial) return i;
        return era.First;
    }

    /// <summary>
    /// Throws ArgumentOutOfRangeException before the first load, while CurrentLevelIndex is -1.
    /// </summary>
    public TLevelInDatabase CurrentLevelInDatabase => LevelDatabase.GetLevelWithIndex(CurrentLevelIndex);

    public abstract TDatabase LevelDatabase { get; }
    public abstract TLevelRuntime CurrentLevelRuntime { get; protected set; }
    protected abstract bool NeedUnloadBeforeLoad { get; }
    /// <summary>
    /// The four hooks run in the order Prepare, Unload, Load, Cleanup, and each receives the level
    /// being loaded, Unload included. CurrentLevelIndex still names the old level in Prepare and
    /// Unload, and the new one in Load and Cleanup.
    /// </summary>
    protected virtual void Prepare(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { }
    protected virtual void Unload(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { }
    protected virtual void Load(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { }
    protected virtual void Cleanup(int levelIndexToLoad, TLevelInDatabase levelInDatabaseToLoad) { }
    /// <summary>
    /// Asked only when an unload is needed and a level was loaded before. False skips Unload with
    /// an error, but the load still goes on.
    /// </summary>
    protected abstract bool IsRuntimeLevelValid(TLevelRuntime runtimeLevel);

    /// <summary>
    /// The running number comes from the setting and the save alone, so the level list is not
    /// needed yet.
    /// </summary>
    public override void Init()
    {
        base.Init();
        LevelServiceLocator.Instance.RegisterActiveLoader(this);
        InitializeVirtualLevelIndex();
    }

    /// <summary>
    /// Requires the current level to be declared complete once a first level has loaded, and throws
    /// otherwise. A first load that was refused or threw leaves the session flag false, so the next
    /// call tries LoadFirstLevel again.
    /// </summary>
    public void SmartLoad()
    {
        if (!HasFirstLevelOfTheSessionLoaded)
        {
            Log.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.");
            LoadFirstLevel();
            return;
        }
        var progression = LevelServiceLocator.Instance.ActiveProgressionManager;
        if (!progression.DidHandleCompleteForCurrentLevel)
            throw new BriskoCommonException(FormattedBaseLogPrefix + ".SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\nWhen a level is presently loaded, you need to call HandleLevelComplete on the active ProgressionManager to declare the current level as completed before trying to load a new level.");
        if (progression.WasLatestCompleteASuccess)
        {
            Log.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.");
            LoadNextLevel();
        }
        else
        {
            Log.Info(FormattedBaseLogPrefix + ".SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.");
            ReloadCurrentLevel();
        }
    }

    public void LoadFirstLevel()
    {
        if (HasFirstLevelOfTheSessionLoaded)
            Log.Warning(FormattedBaseLogPrefix + ": LoadFirstLevel is called, but first level has already loaded. Continuing anyway.");
        // A random draw from an empty list would only run out of tries; refuse as a linear load does.
        if (RefuseEmptyDatabase()) return;
        int index;
        if (IsInRandomLevelMode)
        {
            TryLoadRandomState();
            index = GetRandomLevelIndexExceptCurrent();
        }
        else index = LastSuccessfulLevelIndex.HasValue ? GetLinearNextLevelIndex(StoredLastSuccessfulLevelIndex()) : KeepToPlayersEra(0);
        FirstLevelIndexOfSession = index;
        LoadLevelWithIndex(index, isReload: false, overwriteVirtualIndex: false);
    }

    /// <summary>
    /// Keeps the running number. Before any load the index is -1, which LoadLevelWithIndex turns
    /// into 0 with a warning.
    /// </summary>
    public void ReloadCurrentLevel() => LoadLevelWithIndex(CurrentLevelIndex, isReload: true, overwriteVirtualIndex: false);

    public void LoadNextLevel()
    {
        // A single level takes the linear path, because the draw rejects the current level and
        // would use up its tries. It then loads again as a new level, not a reload, so the running
        // number still grows.
        if (IsInRandomLevelMode && LevelDatabase.LevelCount > 1)
            LoadLevelWithIndex(GetRandomLevelIndexExceptCurrent(), isReload: false, overwriteVirtualIndex: false);
        else
            LoadLevelWithIndex(GetLinearNextLevelIndex(CurrentLevelIndex), isReload: false, overwriteVirtualIndex: false);
    }

    /// <summary>
    /// Out-of-range indices are corrected, not rejected: in a list of 10, -3 becomes 0 and 12
    /// becomes 2.
    /// </summary>
    public void LoadLevelWithIndex(int levelIndex, bool? isReload = null, bool overwriteVirtualIndex = false)
    {
        // Also stops hooks and listeners of both load events from starting a second load inside
        // the first, since IsLoading stays true until they return.
        if (IsLoading)
        {
            Log.Error(FormattedBaseLogPrefix + ": Already loading a level! Ignoring load request.");
            return;
        }
        // With an empty list there is nothing to normalise the index into; refuse instead of reading past the list.
        if (RefuseEmptyDatabase()) return;
        int count = LevelDatabase.LevelCount;
        if (levelIndex < 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Level index negative. Given: {1}. Assuming 0.", FormattedBaseLogPrefix, levelIndex));
            levelIndex = 0;
        }
        else if (levelIndex > count - 1)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Level index too high. Given: {1} LevelCount: {2}. Applying modulo operator.", FormattedBaseLogPrefix, levelIndex, count));
            levelIndex %= count;
        }
        // Compared after the correction above, so asking for 12 in a list of 10 while level 2 is
        // current counts as a reload.
        bool reload = isReload ?? levelIndex == CurrentLevelIndex;
        LoadRoutine(levelIndex, reload, overwriteVirtualIndex);
    }

    /// <summary>
    /// True tells the caller to stop; the error is already logged.
    /// </summary>
    private bool RefuseEmptyDatabase()
    {
        if (LevelDatabase.LevelCount > 0) return false;
        Log.Error(FormattedBaseLogPrefix + ": No levels to load! The level database is empty. Ignoring load request.");
        return true;
    }

    private void LoadRoutine(int levelIndexToLoad, bool isReload, bool overwriteVirtualIndex)
    {
        IsLoading = true;
        // A hook that throws must not leave the loader locked for the rest of the run; the error still reaches the caller.
        try
        {
            // Taken before hooks and assignments can replace them: the unload check, the rollback
            // and the events need the old values.
            var runtimeBefore = CurrentLevelRuntime;
            int indexBefore = CurrentLevelIndex;
            var entry = LevelDatabase.GetLevelWithIndex(levelIndexToLoad);
            int virtualBefore = VirtualCurrentLevelIndex;
            // From a running number of 7, a new level gives 8 and a reload keeps 7. Overwriting
            // takes the list index instead, even on a reload.
            int virtualAfter = overwriteVirtualIndex ? levelIndexToLoad : isReload ? virtualBefore : virtualBefore + 1;

            // Announces the planned indices before any state changes, so listeners that read the
            // loader itself still see the previous level.
            EventBus<LevelLoadStartedEvent>.Emit(this, new LevelLoadStartedEvent(indexBefore, levelIndexToLoad, isReload, virtualBefore, virtualAfter));
            Prepare(levelIndexToLoad, entry);

            if (!NeedUnloadBeforeLoad)
                Log.Info(FormattedBaseLogPrefix + ": Skipping unload because the loader specified it doesn't need an unload call.");
            else if (indexBefore < 0)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping unload because {1} is {2}.", FormattedBaseLogPrefix, "previousLevelIndex", indexBefore));
            else if (IsRuntimeLevelValid(runtimeBefore))
                Unload(levelIndexToLoad, entry);
            else
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping unload because {1} is {2}, but {3} is invalid!", FormattedBaseLogPrefix, "previousLevelIndex", indexBefore, "previousLevelRuntime"));

            // Assigned before Load so that the hook can already read the new level through
            // CurrentLevelIndex and CurrentLevelInDatabase.
            VirtualCurrentLevelIndex = virtualAfter;
            CurrentLevelIndex = levelIndexToLoad;
            try
            {
                Load(levelIndexToLoad, entry);
            }
            catch
            {
                // The level never loaded: the next load must not skip it, nor the running number count it.
                VirtualCurrentLevelIndex = virtualBefore;
                CurrentLevelIndex = indexBefore;
                throw;
            }
            // Outside the inner try: an exception here or later keeps the new indices, because
            // Load has already succeeded.
            Cleanup(levelIndexToLoad, entry);

            EventBus<LevelLoadCompletedEvent>.Emit(this, new LevelLoadCompletedEvent(indexBefore, levelIndexToLoad, isReload, virtualBefore, virtualAfter,
                isFirstLevelOfSession: !HasFirstLevelOfTheSessionLoaded));
        }
        finally
        {
            IsLoading = false;
        }
        // Set after the completed event, which needs the old value to report the first load of the
        // session. An exception above skips this line.
        if (!HasFirstLevelOfTheSessionLoaded) HasFirstLevelOfTheSessionLoaded = true;
    }

    /// <summary>The stored index of the last completed level, kept to the list: below −1 reads as nothing completed,
    /// past the end (a list shortened since, or a save edited by hand) as the last level.</summary>
    private int StoredLastSuccessfulLevelIndex()
    {
        int stored = LastSuccessfulLevelIndex.Value;
        int count = LevelDatabase.LevelCount;
        // With 10 levels, 14 becomes 9 and -5 becomes -1; the linear step then wraps to the start
        // or begins at 0.
        int kept = stored < -1 ? -1 : count > 0 && stored > count - 1 ? count - 1 : stored;
        if (kept != stored)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: The saved LastSuccessfulLevelIndex {1} is outside the level list (-1 to {2}). Using {3}.",
                FormattedBaseLogPrefix, stored, count - 1, kept));
        return kept;
    }

    private int GetLinearNextLevelIndex(int li)
    {
        int count = LevelDatabase.LevelCount;
        for (int i = 0; i < MaxTries; i++)
        {
            if (count == 0) return li + 1;
            li = (li + 1) % count;
            if (!DidCompleteAtLeastOnce.Value) return KeepToPlayersEra(li);
            if (LevelDatabase.GetLevelWithIndex(li).LevelType != LevelType.Tutorial) return KeepToPlayersEra(li);
        }
        throw new PossibleInfiniteLoopException();
    }

    /// <summary>
    /// Draws until the index is neither the current level nor a tutorial, so the list must hold
    /// another normal level; otherwise the tries run out and it throws.
    /// </summary>
    private int GetRandomLevelIndexExceptCurrent()
    {
        int count = LevelDatabase.LevelCount;
        for (int i = 0; i < MaxTries; i++)
        {
            // Read anew before every try, so the saved state leads straight to the accepted index
            // without replaying rejected draws.
            var state = GameRandom.CurrentState;
            int index = GameRandom.Range(0, count);
            if (index != CurrentLevelIndex && index < count && LevelDatabase.GetLevelWithIndex(index).LevelType != LevelType.Tutorial)
            {
                SaveRandomState(state);
                return index;
            }
        }
        throw new PossibleInfiniteLoopException();
    }

    /// <summary>
    /// The restored number is that of the last completed level, so the first load counts on from
    /// it: 11 saved makes the next new level 12.
    /// </summary>
    private void InitializeVirtualLevelIndex()
    {
        const string setting = nameof(VirtualLevelIndexPersistence);
        if (VirtualLevelIndexPersistence != VirtualLevelIndexPersistence.Persistent)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping virtual level index recovery because {1} is {2}.", FormattedBaseLogPrefix, setting, VirtualLevelIndexPersistence));
            VirtualCurrentLevelIndex = -1;
        }
        else if (LastSuccessfulVirtualLevelIndex.HasValue)
        {
            int stored = LastSuccessfulVirtualLevelIndex.Value;
            // The game never writes one below −1, and no run reaches the top; either comes from a damaged save.
            int kept = Math.Clamp(stored, -1, MaxVirtualLevelIndex);
            if (kept != stored)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: The saved LastSuccessfulVirtualLevelIndex {1} is outside -1 to {2}. Using {3}.",
                    FormattedBaseLogPrefix, stored, MaxVirtualLevelIndex, kept));
                stored = kept;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Recovering virtual level index because {1} is {2} and found {3} of {4}.", FormattedBaseLogPrefix, setting, VirtualLevelIndexPersistence, "LastSuccessfulVirtualLevelIndex", stored));
            VirtualCurrentLevelIndex = stored;
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: Skipping virtual level index recovery because {1} is {2}, but {3} does not have a value.", FormattedBaseLogPrefix, setting, VirtualLevelIndexPersistence, "LastSuccessfulVirtualLevelIndex"));
            VirtualCurrentLevelIndex = -1;
        }
    }

    // The record holds the four words as signed 32-bit integers.
    private void SaveRandomState(GameRandom.State state) =>
        _randomState.Value = string.Create(CultureInfo.InvariantCulture,
            $"{{\"s0\":{unchecked((int)state.s0)},\"s1\":{unchecked((int)state.s1)},\"s2\":{unchecked((int)state.s2)},\"s3\":{unchecked((int)state.s3)}}}");

    /// <summary>
    /// Returns whether a record exists, not whether it was usable: an unreadable one also gives
    /// true and leaves the generator untouched.
    /// </summary>
    private bool TryLoadRandomState()
    {
        if (!_randomState.HasValue) return false;
        if (GameRandom.TryParseState(_randomState.Value, out var state)) GameRandom.CurrentState = state;
        else Log.Warning(FormattedBaseLogPrefix + ": The stored random state could not be read. Drawing from the current state.");
        return true;
    }
}
