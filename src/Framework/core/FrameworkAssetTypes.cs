using Engine;

namespace Morvelt.Brisko;

/// <summary>
/// The framework's configuration types that content files may name in "$type". Each framework area adds its
/// own types by implementing one of the partial hooks below in a file of its own.
/// </summary>
public static partial class FrameworkAssetTypes
{
    public static void RegisterAll()
    {
        AssetTypes.Register<ModuleRegistry>();
        AssetTypes.Register<EventBusConfigModule>();
        AssetTypes.Register<StartupConfigurator>();
        AssetTypes.Register<StartupConfigurationPreset>();
        RegisterPersistenceTypes();
        RegisterLevelTypes();
        RegisterEconomyTypes();
        RegisterSoundTypes();
        RegisterOtherTypes();
    }

    static partial void RegisterPersistenceTypes();
    static partial void RegisterLevelTypes();
    static partial void RegisterEconomyTypes();
    static partial void RegisterSoundTypes();
    static partial void RegisterOtherTypes();
}
