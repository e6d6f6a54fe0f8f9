/*
 * Carries the facts of level loads, finished levels and splash stages to listeners as small value
 * records. They are structs because EventBus accepts only struct event types, and their get-only
 * properties are filled once in the constructor, so one listener cannot alter what the next one
 * receives. A load is described by two records, started and completed, that repeat the same five
 * index and reload values, so a listener can handle either one without having kept the other. Each
 * record also lists its own values as name and value pairs for summary text.
 */
namespace Morvelt.Brisko;

/// <summary>Raised at the start of every level load, before anything is unloaded or loaded.</summary>
public readonly struct LevelLoadStartedEvent : IObjectSummary
{
    public int CurrentLevelIndexBeforeLoad { get; }
    public int CurrentLevelIndexAfterLoad { get; }
    public bool IsReload { get; }
    public int VirtualLevelIndexBeforeLoad { get; }
    public int VirtualLevelIndexAfterLoad { get; }

    /// <summary>
    /// Four of the five arguments are plain ints and nothing is checked here, so a swapped
    /// before/after or current/virtual pair compiles and reaches listeners unnoticed; named
    /// arguments avoid that.
    /// </summary>
    public LevelLoadStartedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload,
        int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
    }

    /// <summary>
    /// The list is written by hand: a property added to the struct stays out of the summary until
    /// it gets an entry here, while nameof keeps the labels in step with renames.
    /// </summary>
    public (string Name, object? Value)[] GetSummaryMembers() =>
    [
        (nameof(CurrentLevelIndexBeforeLoad), CurrentLevelIndexBeforeLoad),
        (nameof(CurrentLevelIndexAfterLoad), CurrentLevelIndexAfterLoad),
        (nameof(IsReload), IsReload),
        (nameof(VirtualLevelIndexBeforeLoad), VirtualLevelIndexBeforeLoad),
        (nameof(VirtualLevelIndexAfterLoad), VirtualLevelIndexAfterLoad),
    ];
}

/// <summary>Raised at the end of every level load, once the loader's indices are updated.</summary>
public readonly struct LevelLoadCompletedEvent : IObjectSummary
{
    public int CurrentLevelIndexBeforeLoad { get; }
    public int CurrentLevelIndexAfterLoad { get; }
    public bool IsReload { get; }
    public int VirtualLevelIndexBeforeLoad { get; }
    public int VirtualLevelIndexAfterLoad { get; }
    /// <summary>Always the name of the index after the load, reloads included.</summary>
    public string CurrentLevelNameAfterLoad { get; }
    public bool IsFirstLevelOfSession { get; }

    public LevelLoadCompletedEvent(int currentLevelIndexBeforeLoad, int currentLevelIndexAfterLoad, bool isReload,
        int virtualLevelIndexBeforeLoad, int virtualLevelIndexAfterLoad, bool isFirstLevelOfSession)
    {
        CurrentLevelIndexBeforeLoad = currentLevelIndexBeforeLoad;
        CurrentLevelIndexAfterLoad = currentLevelIndexAfterLoad;
        IsReload = isReload;
        VirtualLevelIndexBeforeLoad = virtualLevelIndexBeforeLoad;
        VirtualLevelIndexAfterLoad = virtualLevelIndexAfterLoad;
        // Looked up once, while the event is built, from the current index rather than the virtual
        // one. A default instance skips this constructor, so its name is null despite the
        // non-nullable type.
        CurrentLevelNameAfterLoad = Utils.GetLevelName(currentLevelIndexAfterLoad);
        IsFirstLevelOfSession = isFirstLevelOfSession;
    }

    /// <summary>
    /// Seven entries come from six constructor arguments, because the derived level name is listed
    /// too.
    /// </summary>
    public (string Name, object? Value)[] GetSummaryMembers() =>
    [
        (nameof(CurrentLevelIndexBeforeLoad), CurrentLevelIndexBeforeLoad),
        (nameof(CurrentLevelIndexAfterLoad), CurrentLevelIndexAfterLoad),
        (nameof(IsReload), IsReload),
        (nameof(VirtualLevelIndexBeforeLoad), VirtualLevelIndexBeforeLoad),
        (nameof(VirtualLevelIndexAfterLoad), VirtualLevelIndexAfterLoad),
        (nameof(CurrentLevelNameAfterLoad), CurrentLevelNameAfterLoad),
        (nameof(IsFirstLevelOfSession), IsFirstLevelOfSession),
    ];
}

/// <summary>Raised by the progression manager once the persisted progress is written.</summary>
public readonly struct LevelCompletedEvent : IObjectSummary
{
    public int LevelIndex { get; }
    public int VirtualLevelIndex { get; }
    /// <summary>
    /// The event type alone does not mean the level was won; listeners have to read this flag.
    /// </summary>
    public bool IsSuccess { get; }
    public int Score { get; }

    public LevelCompletedEvent(int levelIndex, int virtualLevelIndex, bool isSuccess, int score)
    {
        LevelIndex = levelIndex;
        VirtualLevelIndex = virtualLevelIndex;
        IsSuccess = isSuccess;
        Score = score;
    }

    public (string Name, object? Value)[] GetSummaryMembers() =>
    [
        (nameof(LevelIndex), LevelIndex),
        (nameof(VirtualLevelIndex), VirtualLevelIndex),
        (nameof(IsSuccess), IsSuccess),
        (nameof(Score), Score),
    ];
}

/// <summary>Raised by the splash controller at each stage, before that stage's objects are created.</summary>
public readonly struct SplashScreenLifetimeEvent : IObjectSummary
{
    public LevelManagement.SplashScreenLifetimeStage LifetimeStage { get; }

    public SplashScreenLifetimeEvent(LevelManagement.SplashScreenLifetimeStage lifetimeStage) => LifetimeStage = lifetimeStage;

    /// <summary>
    /// The collection expression builds a new one-element array on each call, so a caller may
    /// change the result without affecting the event.
    /// </summary>
    public (string Name, object? Value)[] GetSummaryMembers() => [(nameof(LifetimeStage), LifetimeStage)];
}
