namespace Morvelt.Brisko;

/// <summary>The configuration object that lists the modules in bootstrap order. The order matters: a first-pass
/// <c>Init</c> may only reach singletons listed before its own module.</summary>
public sealed class ModuleRegistry
{
    public const string TypeName = "ModuleRegistry";
    public const string MenuName = Constants.Morvelt + "/" + TypeName;

    public List<Module> modules = new();

    /// <summary>The one registry under the resource path "ModuleRegistry" (with every module it references).</summary>
    public static ModuleRegistry Load() => Utils.LoadSingleResource<ModuleRegistry>(TypeName);

    /// <summary>The first module of type T in list order, or null.</summary>
    public T? GetModules<T>() where T : Module
    {
        foreach (var m in modules)
            if (m is T t) return t;
        return null;
    }

    public static T? LoadModule<T>() where T : Module => Load().GetModules<T>();

    /// <summary>Runs the first pass over every module in list order, then the second pass.</summary>
    public void Bootstrap()
    {
        // An empty slot would otherwise surface halfway through start-up as a bare null fault; refuse it before any module starts.
        for (int i = 0; i < modules.Count; i++)
            if (modules[i] is null)
                throw new BriskoCommonException(TypeName + ": the module at position " + i + " is empty! Remove the empty entry or assign a module to it.");
        foreach (var m in modules) m.Bootstrap();
        foreach (var m in modules) m.BootstrapSecondPass();
    }
}

public static class Bootstrapper
{
    /// <summary>Called once per process before the first scene: registers the framework's asset types, loads the registry and starts its modules.</summary>
    public static void Bootstrap()
    {
        FrameworkAssetTypes.RegisterAll();
        ModuleRegistry.Load().Bootstrap();
    }
}
