using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using LevelStrip;

namespace Tools.Tests;

/// <summary>The contact sheet's strip of a level from above: what it draws of each placement, and the track folded
/// into columns.</summary>
public class LevelStripTests
{
    private static JsonElement Level(string placements) =>
        JsonDocument.Parse($$$"""{ "placements": [ {"template": "LevelBase", "settings": {"trackLength": 150, "pillarRows": 2}}, {{{placements}}} ] }""").RootElement;

    [Fact]
    public void Each_placement_is_a_mark_of_its_kind_with_what_tells_it_apart()
    {
        var marks = Strip.Marks(Level("""
            {"template": "Gate", "position": [-1.5, 0, 20], "settings": {"type": "Firerate", "value": 6, "divisor": 10}},
            {"template": "Gate", "position": [1.5, 0, 20], "settings": {"type": "Distance", "value": -4, "width": 2}},
            {"template": "Gate", "position": [0, 0, 30], "settings": {"type": "ShieldDamage", "value": 3, "divisor": -1}},
            {"template": "MoneyEnemy", "position": [2, 0, 40]},
            {"template": "PotGate", "position": [0, 0, 60], "settings": {"pots": 12}},
            {"template": "MainGate", "position": [4.5, 0, 140]},
            {"template": "Mystery", "position": [0, 0, 70]}
            """), out float length, out float fieldEnd);
        Assert.Equal(150, length);
        var drawn = marks.Select(m => (m.Kind, m.X, m.Z, m.Colour, m.Label)).ToList();
        Assert.Equal(
        [
            ("gate", -1.5f, 20f, "#38c35f", "F +6"), // the value the gate shows
            ("gate", 1.5f, 20f, "#e0433d", "D -4"),
            ("gate", 0f, 30f, "#e0433d", "SD +3"), // coloured by what the army gets: value / divisor
            ("brute", 2f, 40f, "#e6332e", null),
            ("pots", 0f, 60f, "#c76b3d", "12"),
            ("main gate", 4.5f, 140f, "#ffc72e", null),
            ("Mystery", 0f, 70f, "#ff4fd8", null), // a template the strip does not know still shows
            ("end line", 0f, 150f, "#ffffff", null),
        ], drawn.Take(8));
        // A size the file leaves out is the template's default; one it gives is used.
        Assert.Equal([2.8f, 2f], marks.Take(2).Select(m => m.Width));
        // Two rows of three pillars past the end line, as the level base builds them.
        Assert.Equal([158f, 158f, 158f, 162.5f, 162.5f, 162.5f], marks.Where(m => m.Kind == "pillar").Select(m => m.Z));
        Assert.True(fieldEnd > 162.5f);
    }

    [Fact]
    public void The_track_folds_into_columns_from_the_start_at_the_bottom_of_the_first()
    {
        var mvg = Strip.Draw(Level("""
            {"template": "Gate", "position": [0, 0, 5], "settings": {"value": 1}},
            {"template": "Gate", "position": [0, 0, 90], "settings": {"value": 2}},
            {"template": "Gate", "position": [0, 0, 148], "settings": {"value": 3}}
            """), width: 300, height: 600, columns: 3, font: null);
        Assert.StartsWith("viewbox 0 0 300 600", mvg);
        var labels = Regex.Matches(mvg, @"text ([\d.]+),([\d.]+) 'F \+(\d)'")
            .ToDictionary(m => m.Groups[3].Value, m => (X: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Y: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
        Assert.InRange(labels["1"].X, 0, 100); // the first column
        Assert.InRange(labels["2"].X, 100, 200);
        Assert.InRange(labels["3"].X, 200, 300);
        Assert.InRange(labels["1"].Y, 500, 600); // near the start: at the bottom
    }
}
