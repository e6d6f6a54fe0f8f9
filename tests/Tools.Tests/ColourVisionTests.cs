/*
 * Tests the colour-blindness tool on the game's own gate colours and on a picture passed through
 * its command line. The first test blends each gate's glass over the track, runs the mix through a
 * simulation and measures how far gain and loss lie apart. The second paints a picture half white
 * and half black in a temporary folder, then checks exit codes, written files and contrast lines.
 */
using ColourVision;
using Morvelt.Game.Templates;
using TestSupport;
using EngineColor = Engine.Color;

namespace Tools.Tests;

public sealed class ColourVisionTests
{
    /// <summary>A door's glass over the track, blended as the window blends it, as 8-bit sRGB.</summary>
    private static Rgb OverTrack(EngineColor glass)
    {
        var track = Palette.Sandstone;
        // Each channel is glass.A parts glass and the rest track: at alpha 0.6, glass 1 over track
        // 0.5 gives 0.8, stored as 204.
        byte Mix(float c, float t) => (byte)Math.Round(255 * (glass.A * c + (1 - glass.A) * t));
        return Rgb.FromSrgb(Mix(glass.R, track.R), Mix(glass.G, track.G), Mix(glass.B, track.B));
    }

    /// <summary>
    /// Straight-line distance in 8-bit sRGB: 0 for equal colours, about 442 between black and
    /// white.
    /// </summary>
    private static double Apart(Rgb a, Rgb b)
    {
        var (ar, ag, ab) = a.ToSrgb();
        var (br, bg, bb) = b.ToSrgb();
        return Math.Sqrt(Math.Pow(ar - br, 2) + Math.Pow(ag - bg, 2) + Math.Pow(ab - bb, 2));
    }

    [Fact]
    public void The_colour_safe_gates_stay_apart_for_red_green_colour_blindness_where_the_default_ones_run_together()
    {
        foreach (var sim in new[] { Simulation.Deuteranopia, Simulation.Protanopia })
        {
            double safe = Apart(sim.Apply(OverTrack(Palette.GateGainSafe)), sim.Apply(OverTrack(Palette.GateLossSafe)));
            double plain = Apart(sim.Apply(OverTrack(Palette.GateGain)), sim.Apply(OverTrack(Palette.GateLoss)));
            Assert.True(safe > 150, $"the safe gain and loss are only {safe:0} apart");
            // Stricter than the fixed 150 once the default pair is over 60 apart: at 80, the safe
            // pair must pass 200.
            Assert.True(safe > 2.5 * plain, $"safe {safe:0} against default {plain:0}");
        }
        // A grey is a grey to everyone: the matrices keep white white.
        var white = Simulation.Deuteranopia.Apply(new Rgb(1, 1, 1));
        Assert.Equal((255, 255, 255), ((int)white.ToSrgb().R, (int)white.ToSrgb().G, (int)white.ToSrgb().B));
    }

    [Fact]
    public void A_screenshot_is_written_as_each_colour_blindness_sees_it_with_the_contrast_of_each_box_against_the_track()
    {
        using var dir = new TempDir();
        var picture = dir["shot.png"];
        var pixels = new Rgb[40, 20];
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 20; y++)
                pixels[x, y] = x < 20 ? Rgb.FromSrgb(255, 255, 255) : Rgb.FromSrgb(0, 0, 0);
        Pictures.Write(picture, pixels);
        var output = new StringWriter();
        Assert.Equal(0, Cli.Run([picture, "--track", "0,0,20,20", "black=20,0,20,20"], output, TextWriter.Null));
        Assert.True(File.Exists(dir["shot-deuteranopia.png"]) && File.Exists(dir["shot-protanopia.png"]));
        var lines = output.ToString().Split('\n').Where(l => l.StartsWith("black", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        // White against black is (1 + 0.05) / (0 + 0.05) = 21, and both simulations must leave it
        // so.
        Assert.All(lines, l => Assert.EndsWith("21.00:1", l.TrimEnd()));

        var errors = new StringWriter();
        // A box is x, y, width, height, so 50 columns from 0 overrun the picture's 40.
        Assert.Equal(64, Cli.Run([picture, "--track", "0,0,50,20"], TextWriter.Null, errors));
        Assert.Contains("not inside the 40×20 picture", errors.ToString());
        Assert.Equal(64, Cli.Run([picture, "black=20,0,20,20"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(1, Cli.Run([dir["none.png"]], TextWriter.Null, TextWriter.Null));
    }
}
