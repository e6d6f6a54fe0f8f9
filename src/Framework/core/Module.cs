namespace Morvelt.Brisko;

/// <summary>
/// A long-lived configuration object loaded with its authored settings and started by the <see cref="ModuleRegistry"/>.
/// Modules override <see cref="Init"/> and <see cref="InitSecondPass"/>; the two bootstrap entries belong to the framework.
/// </summary>
public abstract class Module
{
    /// <summary>First-pass entry called by the registry.</summary>
    public virtual void Bootstrap() => Init();

    /// <summary>Second-pass entry called by the registry.</summary>
    public virtual void BootstrapSecondPass() => InitSecondPass();

    /// <summary>The module's own first-pass work: only singletons listed before this module are registered yet.</summary>
    public virtual void Init() { }

    /// <summary>The module's own second-pass work: every singleton is registered.</summary>
    public virtual void InitSecondPass() { }
}

/// <summary>A module registered once per process as the <see cref="Instance"/> of its type.</summary>
public abstract class SingletonModule<T> : Module where T : SingletonModule<T>
{
    public static readonly string FormattedTypeName;
    public static readonly string NoInstanceExceptionMessage;
    public static readonly string MultipleInstanceExceptionMessage;
    public static readonly string EditorNoInstanceExceptionMessage;
    public static readonly string EditorUsageWarningMessage;

    private static T? _instance;

    static SingletonModule()
    {
        FormattedTypeName = Utils.GetFormattedName<T>();
        NoInstanceExceptionMessage = "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry.";
        MultipleInstanceExceptionMessage = "An instance of " + FormattedTypeName + " was already registered! Make sure you have only one of it registered on the ModuleRegistry.";
        EditorNoInstanceExceptionMessage = "No instances of " + FormattedTypeName + " is registered! Make sure you have an instance registered on the ModuleRegistry. If you do, you can use the toolbox on the module to resolve that module only in editor-time. You can also use the toolbox of the ModuleRegistry and resolve all the modules registered on it in editor-time.";
        EditorUsageWarningMessage = FormattedTypeName + ": Returning the already-resolved instance in the Editor. Be aware that this may have unintended side-effects.";
        // The slot is process-wide; tests clear it between runs through World.Reset().
        Engine.ProcessState.RegisterReset(static () => _instance = null);
    }

    /// <summary>The registered instance; raises the no-instance error when start-up has not registered one. Never creates one.</summary>
    public static T Instance => _instance ?? throw new BriskoCommonException(NoInstanceExceptionMessage);

    /// <summary>True once an instance is registered (for hosts and tools that must not raise).</summary>
    public static bool IsRegistered => _instance is not null;

    public sealed override void Bootstrap()
    {
        if (_instance is not null) throw new BriskoCommonException(MultipleInstanceExceptionMessage);
        _instance = (T)this;
        Init();
    }
}

/// <summary>A module of which any number may stand in the registry; it registers nothing.</summary>
public abstract class MultiInstanceModule<T> : Module where T : MultiInstanceModule<T>
{
    public static readonly string FormattedTypeName = Utils.GetFormattedName<T>();
}
