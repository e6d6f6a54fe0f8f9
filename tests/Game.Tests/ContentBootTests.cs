using Engine;
using Morvelt.Brisko;
using Morvelt.Brisko.LevelManagement;
using Morvelt.Brisko.UpgradeManagement;
using Morvelt.Game;
using TestSupport;

namespace Game.Tests;

/// <summary>Boots the registry shipped in content/Resources through the real JSON provider.</summary>
public sealed class ContentBootTests : WorldTest
{
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.Headless)]
    public void Shipped_registry_boots_with_quiet_bus_and_sixty_fps(RuntimePlatform platform)
    {
        Application.Platform = platform;
        GameAssetTypes.RegisterAll(); // the shipped registry also lists the game's own modules
        Bootstrapper.Bootstrap();

        var registry = ModuleRegistry.Load();
        Assert.IsType<EventBusConfigModule>(registry.modules[0]);
        Assert.Same(registry.modules[0], EventBusConfigModule.Instance);
        Assert.False(EventBusConfigModule.Instance.LogEmit);
        Assert.Same(registry.GetModules<StartupConfigurator>(), StartupConfigurator.Instance);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Shipped_registry_lists_every_singleton_once_in_an_order_that_meets_the_first_pass_rules()
    {
        FrameworkAssetTypes.RegisterAll();
        GameAssetTypes.RegisterAll();
        var content = new JsonResourceProvider(Path.Combine(Application.ContentPath, "Resources"));
        var registry = (ModuleRegistry)Assert.Single(content.LoadAll(ModuleRegistry.TypeName, typeof(ModuleRegistry)));
        var order = registry.modules.Select(static m => m.GetType()).ToList();

        Type[] required =
        [
            typeof(EventBusConfigModule), typeof(StartupConfigurator), typeof(LevelServiceLocator), typeof(SceneLevelDatabase),
            typeof(SceneLevelLoader), typeof(ProgressionManager), typeof(SplashScreenConfigModule), typeof(PelorinManager),
            typeof(UpgradeableManager), typeof(Morvelt.CurrencyManagement.CurrencyManager), typeof(BuyableUpgradeManager),
            typeof(SoundManagerModule), typeof(VibrationManagerModule),
        ];
        Assert.Equal(required.OrderBy(static t => t.Name), order.OrderBy(static t => t.Name));
        // The loader and the progression manager register with the locator in their Init; the analytics bridge
        // listens on the bus in its Init, which reads the bus settings.
        Assert.Equal(typeof(EventBusConfigModule), order[0]);
        Assert.Equal(typeof(LevelServiceLocator), order[1]);
        Assert.True(order.IndexOf(typeof(EventBusConfigModule)) < order.IndexOf(typeof(PelorinManager)));
    }
}
