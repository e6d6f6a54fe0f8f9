/*
 * Checks which preset StartupConfigurator applies for the current Application.Platform. Each test
 * sets the platform first, then runs the configurator through a registry or directly by Init, and
 * reads the frame rate, the log or the exception.
 */
using Engine;
using Morvelt.Brisko;
using TestSupport;

namespace Framework.Tests;

public sealed class StartupTests : WorldTest
{
    /// <summary>
    /// Android has a preset of its own at 30 frames and the fallback has 24, so the resulting frame
    /// rate shows which one was used.
    /// </summary>
    private static StartupConfigurator Configurator() => new()
    {
        fallbackPreset = new StartupConfigurationPreset { TargetFrameRate = 24 },
        platformPresets = { [RuntimePlatform.Android] = new StartupConfigurationPreset { TargetFrameRate = 30 } },
    };

    [Theory]
    [InlineData(RuntimePlatform.Android, 30, LogLevel.Info, "StartupConfigurator: using platform preset for Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, 24, LogLevel.Warning, "StartupConfigurator: using fallbackPreset")]
    public void Init_applies_the_platform_preset_or_the_fallback(RuntimePlatform platform, int fps, LogLevel level, string line)
    {
        Application.Platform = platform;
        using var log = Log.Capture();
        new ModuleRegistry { modules = { Configurator() } }.Bootstrap();
        Assert.Equal(fps, Application.TargetFrameRate);
        // Assert.Single also demands that start-up logs nothing besides this line.
        Assert.Equal(new LogCapture.Entry(level, line), Assert.Single(log.Entries));
    }

    [Fact]
    public void Missing_fallback_fails_start_up_at_this_module_with_a_clear_error()
    {
        Application.Platform = RuntimePlatform.WindowsPlayer;
        var ex = Assert.Throws<BriskoCommonException>(() => new StartupConfigurator().Init());
        Assert.Equal("StartupConfigurator: no preset for WindowsPlayer and no fallbackPreset is set!", ex.Message);
    }

    [Fact]
    public void An_empty_platform_entry_fails_start_up_with_a_clear_error()
    {
        Application.Platform = RuntimePlatform.Android;
        var configurator = Configurator();
        // The key stays present with a null value. That must fail instead of slipping through to
        // the fallback, which is set here.
        configurator.platformPresets[RuntimePlatform.Android] = null!;
        var ex = Assert.Throws<BriskoCommonException>(configurator.Init);
        Assert.Equal("StartupConfigurator: the platform preset for Android is empty! Assign a preset to it or remove the entry.", ex.Message);
    }
}
