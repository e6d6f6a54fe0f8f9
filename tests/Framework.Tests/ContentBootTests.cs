/*
 * Boots the shipped module registry on three platforms and checks the event bus settings and the
 * frame rate it leaves behind. The test replaces the static resource provider and platform, and
 * Dispose puts them back.
 */
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

/// <summary>Boots the registry shipped in content/Resources through the real JSON provider.</summary>
public sealed class ContentBootTests : WorldTest
{
    /// <summary>
    /// Field initialisers run before the test body, so these hold the values from before it changes
    /// them.
    /// </summary>
    private readonly IResourceProvider _previous = Resources.Provider;
    private readonly RuntimePlatform _platform = Application.Platform;

    public override void Dispose()
    {
        Resources.Provider = _previous;
        Application.Platform = _platform;
        Application.TargetFrameRate = -1;
        base.Dispose();
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Headless)]
    public void Shipped_registry_boots_with_quiet_bus_and_sixty_fps(RuntimePlatform platform)
    {
        Application.Platform = platform;
        // The provider must be in place before Bootstrap, which reads the registry through it.
        Resources.Provider = new JsonResourceProvider(Path.Combine(Application.ContentPath, "Resources"));
        Morvelt.Game.GameAssetTypes.RegisterAll(); // the shipped registry also lists the game's own modules
        Bootstrapper.Bootstrap();

        var registry = ModuleRegistry.Load();
        // The event bus module has to be first in the registry's list.
        Assert.IsType<EventBusConfigModule>(registry.modules[0]);
        Assert.Same(registry.modules[0], EventBusConfigModule.Instance);
        Assert.False(EventBusConfigModule.Instance.LogEmit);
        Assert.Same(registry.GetModules<StartupConfigurator>(), StartupConfigurator.Instance);
        Assert.Equal(60, Application.TargetFrameRate);
    }
}
