using System.Globalization;
using Engine;
using Morvelt.Brisko.Persistence;

namespace Morvelt.Brisko.LevelManagement;

/// <summary>Where a level is declared finished: remembers the verdict for the loader, writes the persisted progress
/// (its three entries in one batch) and announces the completion. For a level whose end writes more that belongs
/// with its completion (the era ending), the game holds the progress back until that end
/// (<see cref="HoldProgressUntilLevelEnd"/>, <see cref="WriteHeldProgress"/>).</summary>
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

    public override void InitSecondPass()
    {
        EventBus<LevelLoadStartedEvent>.AddListener(OnLevelLoadStart);
        EventBus<LevelLoadCompletedEvent>.AddListener(OnLevelLoadComplete);
    }

    /// <summary>
    /// Only the guard is cleared: WasLatestCompleteASuccess keeps its verdict across the load, so
    /// it can still be read afterwards.
    /// </summary>
    private void OnLevelLoadComplete(object sender, LevelLoadCompletedEvent e) => DidHandleCompleteForCurrentLevel = false;

    /// <summary>The progress of a successful completion, as it is to be stored: each entry, or null to leave it.</summary>
    private readonly record struct Progress(int? LevelIndex, int? VirtualLevelIndex, bool CompletedTheList);

    private bool _holding;
    private Progress? _held;

    /// <summary>Whether a completion of the level in play is waiting for <see cref="WriteHeldProgress"/>.</summary>
    public bool HasHeldProgress => _held is not null;

    /// <summary>
    /// The level in play stores its completion when its end comes, not when it is declared complete: the game asks it
    /// for a level whose end completes the era, so that the level's completion and the era's are saved in one batch
    /// (<see cref="WriteHeldProgress"/> inside the era's). A stop in between (a crash, the window closed) leaves the
    /// save on this level, never past it. Lasts until the next level starts loading, which drops a completion still
    /// held: the player meets this level again.
    /// </summary>
    public void HoldProgressUntilLevelEnd() => _holding = true;

    /// <summary>Stores the completion held back for the level's end, in one batch (joining one already begun); does
    /// nothing when none is held. The completion stays held until the next load, so a batch that was refused can be
    /// written again.</summary>
    public void WriteHeldProgress()
    {
        if (_held is { } progress) Write(progress);
    }

    private void OnLevelLoadStart(object sender, LevelLoadStartedEvent e)
    {
        if (_held is not null)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProgressionManager: the completion of level {0} was held for its end and is not stored.", CurrentLevelIndex));
        _holding = false;
        _held = null;
    }

    private static void Write(Progress p) => PlayerPrefs.InTransaction(() =>
    {
        if (p.LevelIndex is { } index) LastSuccessfulLevelIndex.Value = index;
        if (p.VirtualLevelIndex is { } virtualIndex) LastSuccessfulVirtualLevelIndex.Value = virtualIndex;
        if (p.CompletedTheList) DidCompleteAtLeastOnce.Value = true;
    });

    public void HandleLevelComplete(bool isSuccess, int score = 0, int? levelIndexOverride = null, int? virtualLevelIndexOverride = null,
        bool? canPerformSafetyChecks = null, bool canSetDidHandleCompleteForCurrentLevel = true, bool canSetLastSuccessfulLevelIndex = true,
        bool canSetLastSuccessfulVirtualLevelIndex = true, bool canSetDidCompleteAtLeastOnce = true, bool canSetWasLatestCompleteASuccess = true)
    {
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
        if (canSetDidHandleCompleteForCurrentLevel && levelIndex == CurrentLevelIndex) DidHandleCompleteForCurrentLevel = true;
        if (isSuccess)
        {
            var progress = new Progress(canSetLastSuccessfulLevelIndex ? levelIndex : null, canSetLastSuccessfulVirtualLevelIndex ? virtualLevelIndex : null,
                canSetDidCompleteAtLeastOnce && levelIndex == LevelCount - 1);
            if (_holding && levelIndex == CurrentLevelIndex) _held = progress;
            else Write(progress);
        }
        EventBus<LevelCompletedEvent>.Emit(this, new LevelCompletedEvent(levelIndex, virtualLevelIndex, isSuccess, score));
    }
}
