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
        RegisterLevelTypes();
        RegisterEconomyTypes();
        RegisterSoundTypes();
    }

    static partial void RegisterLevelTypes();
    static partial void RegisterEconomyTypes();
    static partial void RegisterSoundTypes();
}
