/*
 * Taps the render scales on the settings panel's Display page and compares the setting, the saved
 * number and the chosen mark after each tap. It then restarts and opens the page again to see that
 * the last choice held. A separate theory writes raw numbers to the save and reads them back
 * through PlayerSettings.
 */
using Engine;
using Morvelt.Brisko.Persistence;
using Morvelt.Game;
using Morvelt.Game.Templates;
using TestSupport;

namespace Game.Tests;

/// <summary>The render scale on the settings panel's Display page: chosen by a tap, stored at once, shown as chosen,
/// kept after a restart; an edited save reads as the nearest scale offered.</summary>
public sealed class RenderScaleTests : ShippedGameTest
{
    private readonly PointerDriver _finger = new();

    public RenderScaleTests() : base(settleFrames: 2) { }

    /// <summary>
    /// Looked up on each use, since the panel in use after a restart belongs to a newly loaded
    /// level.
    /// </summary>
    private static SettingsPanelPart Screen => Level.Hud.SettingsScreen;

    private void Tap(Component c) => _finger.Tap(c.GetComponent<RectTransform>()!);

    private void OpenTheDisplayPage()
    {
        Tap(Level.Hud.SettingsButton);
        Tap(Screen.Groups.tabs[SettingsPanelPart.DisplayGroup]);
    }

    [Fact]
    public void A_tap_on_a_scale_stores_it_and_shows_it_chosen_and_it_holds_after_a_restart()
    {
        OpenTheDisplayPage();
        Assert.Equal((100, false), (PlayerSettings.RenderScale, PlayerPrefs.HasKey("RenderScale")));
        var chosen = new List<(int, int, int)>();
        // Options 0, 1 and 2 are 100, 75 and 50. Ending on 75 rather than the default 100 means
        // the value read after the restart must come from the save.
        foreach (int option in new[] { 2, 1, 0, 1 })
        {
            Tap(Screen.RenderScale.options[option]);
            chosen.Add((PlayerSettings.RenderScale, PlayerPrefs.GetInt("RenderScale"), Screen.RenderScale.Current));
        }
        Assert.Equal([(50, 50, 50), (75, 75, 75), (100, 100, 100), (75, 75, 75)], chosen);
        Assert.Equal(SettingChoice.Chosen, Screen.RenderScale.options[1].TargetGraphic!.Color);

        Restart();
        GameStartup.Boot();
        StepUntil(Tutorial, 2);
        OpenTheDisplayPage();
        Assert.Equal((75, SettingChoice.Chosen), (PlayerSettings.RenderScale, Screen.RenderScale.options[1].TargetGraphic!.Color));
    }

    [Theory]
    [InlineData(-40, 50)]
    [InlineData(62, 50)]
    [InlineData(63, 75)]
    [InlineData(88, 100)]
    [InlineData(1000, 100)]
    public void A_stored_scale_off_the_list_reads_as_the_nearest_one_on_it(int stored, int read)
    {
        // 62 is 12 away from 50 and 13 from 75, so it reads 50; 63 tips over to 75.
        PlayerPrefs.SetInt("RenderScale", stored);
        Assert.Equal(read, PlayerSettings.RenderScale);
    }
}
