/*
 * Checks that player settings are saved to PlayerPrefs, take effect in Motion and UiText as soon
 * as they are set, and cope with stored values that match no choice. One test goes through Restart
 * and Apply; the others plant raw integers in PlayerPrefs and read them back through
 * PlayerSettings.
 */
using Engine;
using Morvelt.Brisko.Persistence;
using TestSupport;

namespace Framework.Tests;

public sealed class PlayerSettingsTests : WorldTest
{
    [Fact]
    public void A_setting_is_stored_applied_at_once_and_applied_again_at_the_next_start()
    {
        int changes = 0;
        PlayerSettings.Changed += () => changes++;
        Assert.Equal((false, GateColourSet.Default, 100), (PlayerSettings.ReducedMotion, PlayerSettings.GateColours, PlayerSettings.TextSize));
        PlayerSettings.ReducedMotion = true;
        PlayerSettings.GateColours = GateColourSet.ColourSafe;
        PlayerSettings.TextSize = 150;
        Assert.Equal((true, 1.5f, 3), (Motion.Reduced, UiText.Scale, changes));
        Assert.Equal((1, 1, 150), (PlayerPrefs.GetInt("ReducedMotion"), PlayerPrefs.GetInt("GateColours"), PlayerPrefs.GetInt("TextSize")));

        Restart();                                           // the same save, a new process
        // The live values are back at their defaults while the save is kept, so the asserts after
        // Apply prove that it reads the save.
        Assert.Equal((false, 1f), (Motion.Reduced, UiText.Scale));
        PlayerSettings.Apply();
        Assert.Equal((true, 1.5f, GateColourSet.ColourSafe), (Motion.Reduced, UiText.Scale, PlayerSettings.GateColours));
    }

    /// <summary>
    /// 112 is 12 from 100 and 13 from 125, so it reads as 100; 113 reverses the distances.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(112, 100)]
    [InlineData(113, 125)]
    [InlineData(140, 150)]
    [InlineData(900, 150)]
    public void A_stored_text_size_off_the_choices_reads_as_the_nearest(int stored, int read)
    {
        PlayerPrefs.SetInt("TextSize", stored);
        Assert.Equal(read, PlayerSettings.TextSize);
    }

    [Fact]
    public void A_gate_colour_set_the_game_does_not_know_reads_as_the_default()
    {
        PlayerPrefs.SetInt("GateColours", 7);
        Assert.Equal(GateColourSet.Default, PlayerSettings.GateColours);
    }
}
