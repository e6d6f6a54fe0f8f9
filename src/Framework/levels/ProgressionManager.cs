/*
 * Turns a finished level into in-memory flags, persisted progress and a LevelCompletedEvent. Init
 * registers the instance with LevelServiceLocator, and InitSecondPass starts listening for
 * finished level loads, which re-arm the once-per-level guard. HandleLevelComplete does the work:
 * it reads the current indices from the active loader and the level count from the active
 * database, so both must be registered before it runs. Progress lives in the PrefsGateway entries,
 * while the two flags last only as long as this instance.
 */
using System.Globalization;
using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>Where a level is declared finished: remembers the verdict for the loader, writes the persisted progress
/// and announces the completion.</summary>
public sealed class ProgressionManager : SingletonModule<ProgressionManager>
{
    public const string TypeName = "ProgressionManager";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public bool DidHandleCompleteForCurrentLevel { get; private set; }
    public bool WasLatestCompleteASuccess { get; private set; }

    /// <summary>
    /// Tests whether the keys exist, not what they hold, so the default of -1 does not count as
    /// progress. A failed level writes neither key.
    /// </summary>
    public static bool HasAnyProgressionData => LastSuccessfulLevelIndex.HasValue || DidCompleteAtLeastOnce.HasValue;

    private static PrefsEntryInt LastSuccessfulLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
    private static PrefsEntryBool DidCompleteAtLeastOnce => PrefsGateway.LevelManagement.DidCompleteAtLeastOnce;
    private static PrefsEntryInt LastSuccessfulVirtualLevelIndex => PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex;
    /// <summary>
    /// Looked up on each access; the locator throws if no loader has registered yet.
    /// </summary>
    private static ILevelLoader Loader => LevelServiceLocator.Instance.ActiveLoader;
    private static int CurrentLevelIndex => Loader.CurrentLevelIndex;
    private static int VirtualCurrentLevelIndex => Loader.VirtualCurrentLevelIndex;
    private static int LevelCount => LevelServiceLocator.Instance.ActiveDatabase.LevelCount;

    public override void Init() => LevelServiceLocator.Instance.RegisterActiveProgressionManager(this);

    public override void InitSecondPass() => EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadComplete);

    /// <summary>
    /// Only the guard is cleared: WasLatestCompleteASuccess keeps its verdict across the load, so
    /// it can still be read afterwards.
    /// </summary>
    private void OnLevelLoadComplete(object sender, LevelLoadCompletedEvent e) => DidHandleCompleteForCurrentLevel = false;

    public void HandleLevelComplete(bool isSuccess, int score = 0, int? levelIndexOverride = null, int? virtualLevelIndexOverride = null,
        bool? canPerformSafetyChecks = null, bool canSetDidHandleCompleteForCurrentLevel = true, bool canSetLastSuccessfulLevelIndex = true,
        bool canSetLastSuccessfulVirtualLevelIndex = true, bool canSetDidCompleteAtLeastOnce = true, bool canSetWasLatestCompleteASuccess = true)
    {
        // Without an explicit choice the guards run in a built player and are skipped in the
        // editor, where a level can then be completed repeatedly.
        bool checks = canPerformSafetyChecks ?? !Application.IsEditor;
        if (checks)
        {
            if (!Loader.HasFirstLevelOfTheSessionLoaded)
            {
                Log.Error("ProgressionManager: Cannot handle level complete, no levels are loaded yet!");
                return;
            }
            if (DidHandleCompleteForCurrentLevel)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: Complete of level {1} already handled! Ignoring.", "ProgressionManager", CurrentLevelIndex));
                return;
            }
        }
        if (canSetWasLatestCompleteASuccess) WasLatestCompleteASuccess = isSuccess;
        int levelIndex = levelIndexOverride ?? CurrentLevelIndex;
        int virtualLevelIndex = virtualLevelIndexOverride ?? VirtualCurrentLevelIndex;
        // An override naming another level leaves the guard open: with level 5 current, completing
        // level 3 does not block the later completion of 5.
        if (canSetDidHandleCompleteForCurrentLevel && levelIndex == CurrentLevelIndex) DidHandleCompleteForCurrentLevel = true;
        if (isSuccess)
        {
            // Overwrites whatever was stored, so replaying level 2 after level 7 leaves 2 here; it
            // is the latest success, not the highest.
            if (canSetLastSuccessfulLevelIndex) LastSuccessfulLevelIndex.Value = levelIndex;
            if (canSetLastSuccessfulVirtualLevelIndex) LastSuccessfulVirtualLevelIndex.Value = virtualLevelIndex;
            // Indices are zero-based: with 10 levels only a success on index 9 sets this, and
            // nothing here sets it back to false.
            if (canSetDidCompleteAtLeastOnce && levelIndex == LevelCount - 1) DidCompleteAtLeastOnce.Value = true;
        }
        // Emitted last, so listeners already see the new flags and stored progress. Failures are
        // announced too, whatever the canSet switches say.
        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(levelIndex, virtualLevelIndex, isSuccess, score));
    }
}
