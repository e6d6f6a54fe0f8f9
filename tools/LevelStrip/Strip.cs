using System.Globalization;
using System.Text;
using System.Text.Json;
using Morvelt.Game;
using Morvelt.Game.Templates;

namespace LevelStrip;

/// <summary>What a strip draws of one placement: a shape of a kind at a place on the track, in track units (x across,
/// z along), and a short label.</summary>
public sealed record Mark(string Kind, float X, float Z, float Width, float Depth, string Colour, string? Label = null);

/// <summary>
/// A level's layout from above, read from its scene file: the track, the lane, every placement as a small shape in
/// the game's colours (gates green for a gain and red for a loss, with the values they show), the end line and the pillar
/// field. The track is folded into columns side by side, the start at the bottom of the first, so that a portrait
/// picture shows a long level at a readable scale. The sizes the file leaves out are the templates' defaults.
/// </summary>
public static class Strip
{
    // Across the track: a little more than its half-width on the left, the lane and its rail on the right.
    private const float XMin = -TrackPart.HalfWidth - 0.6f;
    private static readonly float XMax = TrackLane.X + TrackLane.Width / 2 + 0.4f;
    private const float Start = -2f;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The level's marks, in the order the file places them, then the end line and the pillars.</summary>
    public static List<Mark> Marks(JsonElement level, out float trackLength, out float fieldEnd)
    {
        var marks = new List<Mark>();
        var bases = new LevelBaseSettings();
        var placements = level.TryGetProperty("placements", out var p) && p.ValueKind == JsonValueKind.Array ? p.EnumerateArray().ToList() : [];
        var baseSettings = placements.FirstOrDefault(e => Template(e) == "LevelBase");
        float length = Number(baseSettings, "trackLength", bases.trackLength);
        int rows = (int)Number(baseSettings, "pillarRows", bases.pillarRows);
        float spacing = Number(baseSettings, "pillarRowSpacing", bases.pillarRowSpacing);
        foreach (var e in placements)
        {
            var (x, z) = Position(e);
            switch (Template(e))
            {
                case "LevelBase" or "PlayerTrigger": break;
                case "Gate":
                    var gate = new GateSettings();
                    float value = Number(e, "value", gate.value), divisor = Number(e, "divisor", gate.divisor);
                    float gain = divisor == 0 ? value : value / divisor;
                    string type = Text(e, "type") ?? gate.type.ToString();
                    marks.Add(new("gate", x, z, Number(e, "width", gate.width), 0.6f, gain > 0 ? "#38c35f" : gain < 0 ? "#e0433d" : "#9aa0a6",
                        $"{Short(type)} {value.ToString("+0.##;-0.##;0", Inv)}"));
                    break;
                case "MoneyEnemy": marks.Add(new("brute", x, z, 1.1f, 1.1f, "#e6332e")); break;
                case "ArcherEnemy": marks.Add(new("archer", x, z, 0.9f, 0.9f, "#8c1a1a")); break;
                case "PlatformArcherEnemy": marks.Add(new("platform archer", x, z, 1.4f, 1.4f, "#8c1a1a")); break;
                case "Capsule": marks.Add(new("capsule", x, z, 1.8f, 1.3f, "#33c7f2")); break;
                case "CapsuleGate": marks.Add(new("capsule gate", x, z, Number(e, "width", new CapsuleGateSettings().width), 0.4f, "#33c7f2")); break;
                case "PotGate":
                    var pots = (int)Number(e, "pots", new PotGateSettings().pots);
                    marks.Add(new("pots", x, z, 1.4f, 1.4f, "#c76b3d", pots.ToString(Inv)));
                    break;
                case "MainGate": marks.Add(new("main gate", x, z, TrackLane.Width, 1.6f, "#ffc72e")); break;
                case "Saw": marks.Add(new("saw", x, z, 2 * Number(e, "slide", new SawSettings().slide) + 1f, 1f, "#5d6573")); break;
                case "Spikes":
                    var spikes = new SpikesSettings();
                    marks.Add(new("spikes", x, z, Number(e, "width", spikes.width), Number(e, "depth", spikes.depth), "#46464f"));
                    break;
                case "SwingingLog": marks.Add(new("log", x, z, 2 * TrackPart.HalfWidth * 0.8f, 0.7f, "#8c5c33")); break;
                default: marks.Add(new(Template(e) ?? "?", x, z, 0.8f, 0.8f, "#ff4fd8")); break;
            }
        }
        marks.Add(new("end line", 0, length, 2 * TrackPart.HalfWidth, 0.3f, "#ffffff"));
        for (int row = 0; row < rows; row++)
            foreach (var px in PillarFieldPart.RowX)
                marks.Add(new("pillar", px, length + PillarFieldPart.FirstRow + row * spacing, 1.2f, 1.2f, "#ffdea8"));
        trackLength = length;
        fieldEnd = length + PillarFieldPart.FirstRow + Math.Max(0, rows - 1) * spacing + 3f;
        return marks;
    }

    /// <summary>The strip as an ImageMagick vector drawing (MVG) of <paramref name="width"/> × <paramref name="height"/>
    /// pixels in <paramref name="columns"/> columns; <paramref name="font"/> is the font file for the labels.</summary>
    public static string Draw(JsonElement level, int width, int height, int columns, string? font)
    {
        var marks = Marks(level, out float length, out float end);
        float span = (end - Start) / columns;
        float columnWidth = (float)width / columns;
        // A margin on the left of each column for the distances along the track.
        const float margin = 14;
        float sx = (columnWidth - margin - 2) / (XMax - XMin);
        float sz = (height - 12f) / span;
        var mvg = new StringBuilder();
        void Line(FormattableString s) => mvg.AppendLine(s.ToString(Inv));
        Line($"viewbox 0 0 {width} {height}");
        if (font is not null) Line($"font '{font}'");
        Line($"stroke none fill '#14525a' rectangle 0,0 {width},{height}");
        // Where a point of the track lands: its column, then across and up within it.
        (float X, float Y) At(int column, float x, float z) =>
            (column * columnWidth + margin + (x - XMin) * sx, height - 6 - (z - (Start + column * span)) * sz);
        int ColumnOf(float z) => Math.Clamp((int)((z - Start) / span), 0, columns - 1);

        for (int c = 0; c < columns; c++)
        {
            float from = Start + c * span, to = from + span;
            var (l, b) = At(c, -TrackPart.HalfWidth, from);
            var (r, t) = At(c, TrackPart.HalfWidth, Math.Min(to, length + TrackPart.PastEnd));
            if (t < b) Line($"fill '#d8c296' rectangle {l:0.#},{t:0.#} {r:0.#},{b:0.#}");
            var (ll, _) = At(c, TrackLane.X - TrackLane.Width / 2, from);
            var (lr, _) = At(c, TrackLane.X + TrackLane.Width / 2, from);
            var (_, lt) = At(c, 0, Math.Min(to, length));
            if (lt < b) Line($"fill '#b9bfcc' rectangle {ll:0.#},{lt:0.#} {lr:0.#},{b:0.#}");
            // The distance along the track every 25 units, at the column's left edge.
            Line($"fill '#a9c9cc' font-size 8");
            for (float z = MathF.Max(0, MathF.Ceiling(from / 25) * 25); z < to; z += 25)
            {
                var (_, y) = At(c, 0, z);
                Line($"text {c * columnWidth + 1:0.#},{y + 3:0.#} '{z:0}'");
            }
        }
        foreach (var m in marks)
        {
            int c = ColumnOf(m.Z);
            var (x0, y0) = At(c, m.X - m.Width / 2, m.Z - m.Depth / 2);
            var (x1, y1) = At(c, m.X + m.Width / 2, m.Z + m.Depth / 2);
            // At least two pixels each way, so a thin gate or line still shows.
            if (y0 - y1 < 2) (y0, y1) = ((y0 + y1) / 2 + 1, (y0 + y1) / 2 - 1);
            bool round = m.Kind is "brute" or "archer" or "platform archer" or "saw" or "pots" or "capsule";
            Line($"fill '{m.Colour}'");
            if (m.Kind == "platform archer") Line($"fill '#8c5c33' rectangle {x0:0.#},{y1:0.#} {x1:0.#},{y0:0.#} fill '{m.Colour}'");
            if (m.Kind == "saw")
            {
                var (cx, cy) = At(c, m.X, m.Z);
                Line($"stroke '{m.Colour}' stroke-width 1 line {x0:0.#},{cy:0.#} {x1:0.#},{cy:0.#} stroke none");
                Line($"circle {cx:0.#},{cy:0.#} {cx + 0.5f * sx:0.#},{cy:0.#}");
            }
            else if (round) Line($"roundrectangle {x0:0.#},{y1:0.#} {x1:0.#},{y0:0.#} {(x1 - x0) / 2:0.#},{(y0 - y1) / 2:0.#}");
            else Line($"rectangle {x0:0.#},{y1:0.#} {x1:0.#},{y0:0.#}");
            if (m.Label is { } label)
            {
                // Kept inside the column (about 5 pixels a character at this size).
                float half = label.Length * 2.5f;
                float left = c * columnWidth + margin, right = (c + 1) * columnWidth - 2;
                float x = Math.Clamp((x0 + x1) / 2, left + half, right - half);
                Line($"fill '#1d1d24' font-size 8 text-anchor middle text {x:0.#},{y1 - 1:0.#} '{label}' text-anchor start");
            }
        }
        return mvg.ToString();
    }

    private static string? Template(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;

    private static (float X, float Z) Position(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("position", out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 3
            && p[0].ValueKind == JsonValueKind.Number && p[2].ValueKind == JsonValueKind.Number
            ? (p[0].GetSingle(), p[2].GetSingle()) : (0, 0);

    private static float Number(JsonElement e, string name, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object
            && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("settings", out var s) && s.ValueKind == JsonValueKind.Object
            && s.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A gate's upgrade by its capitals, as short as the gate is narrow: "Firerate" is "F", "ShieldDamage" "SD".</summary>
    private static string Short(string type) => new(type.Where(char.IsAsciiLetterUpper).DefaultIfEmpty('?').ToArray());
}
