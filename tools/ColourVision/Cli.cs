/*
 * Turns one picture into two simulated views and, when a track box is given, a table of luminance
 * and contrast. Run settles the arguments first, with every UsageException raised there leaving
 * through one catch. The boxes can be held against the picture's size only once it is read, so
 * that refusal comes later, yet still before anything is written. Pixels stay in linear light
 * throughout, so the table is computed from the simulated colours themselves and not from the
 * rounded bytes in the written files.
 */
using System.Globalization;
using Morvelt.CommandLine;

namespace ColourVision;

/// <summary>The command line. Exit codes: 0 done, 1 the picture cannot be read or written, 64 bad command line.</summary>
public static class Cli
{
    public const string Usage = """
        Usage: dotnet run --project tools/ColourVision -- [options] PICTURE [NAME=X,Y,W,H ...]

        Writes PICTURE as players with deuteranopia and with protanopia see it (PICTURE-deuteranopia.png and
        PICTURE-protanopia.png beside it, or in --out), and for each named box of the picture (pixels from the
        top-left corner: a gate's door, its lintel) prints its mean colour's luminance and its contrast ratio
        (1 to 21) against the --track box, in each of the three views.

          --track X,Y,W,H   the box the others are measured against (a stretch of the track)
          --out DIR         where the two pictures go (default: beside PICTURE)
          --help            show this text

        Exit codes: 0 done, 1 the picture cannot be read or written, 64 bad command line.
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandArgs line;
        string picture;
        Box? track;
        var boxes = new List<(string Name, Box Box)>();
        try
        {
            line = CommandArgs.Read(args, valued: ["--track", "--out"], switches: ["--help", "-h"], plain: 64);
            if (line.Has("--help") || line.Has("-h"))
            {
                stdout.WriteLine(Usage);
                return 0;
            }
            if (line.Plain.Count == 0 || string.IsNullOrWhiteSpace(line.Plain[0])) throw new UsageException("give the picture to look at");
            picture = line.Plain[0];
            track = line.Value("--track") is { } t ? Box.Parse("--track", t) : null;
            foreach (var arg in line.Plain.Skip(1))
            {
                int eq = arg.IndexOf('=');
                // Refuses both a missing '=' (-1) and an empty name (0). "door=10,20,30,40" gives
                // 4, so the name is "door" and the rest is the box.
                if (eq <= 0) throw new UsageException($"'{arg}' is not NAME=X,Y,W,H");
                boxes.Add((arg[..eq], Box.Parse(arg[..eq], arg[(eq + 1)..])));
            }
            if (boxes.Count > 0 && track is null) throw new UsageException("the boxes are measured against the track: give --track X,Y,W,H");
            _ = line.NonEmpty("--out", "a folder");
        }
        catch (UsageException e)
        {
            return CommandArgs.Refuse("ColourVision", e.Message, stderr);
        }

        Rgb[,] pixels;
        try
        {
            pixels = Pictures.Read(picture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            stderr.WriteLine($"ColourVision: {picture}: not a picture it can read ({e.Message})");
            return 1;
        }
        // Without a track, a one-pixel box at the corner stands in so that the loop needs no
        // special case; no named boxes can exist then, as checked above.
        foreach (var (name, box) in boxes.Prepend(("--track", track ?? new Box(0, 0, 1, 1))))
            if (!box.Inside(pixels.GetLength(0), pixels.GetLength(1)))
                return CommandArgs.Refuse("ColourVision", $"{name}: the box {box} is not inside the {pixels.GetLength(0)}×{pixels.GetLength(1)} picture", stderr);

        var views = new (string Name, Simulation? Sim)[] { ("normal", null), ("deuteranopia", Simulation.Deuteranopia), ("protanopia", Simulation.Protanopia) };
        // The full path is taken first because a bare "shot.png" has an empty directory name; this
        // way it yields the current folder.
        var folder = line.Value("--out") ?? Path.GetDirectoryName(Path.GetFullPath(picture))!;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, sim) in views)
                if (sim is not null)
                {
                    var to = Path.Combine(folder, Path.GetFileNameWithoutExtension(picture) + "-" + name + ".png");
                    Pictures.Write(to, sim.Apply(pixels));
                    stdout.WriteLine($"wrote {to}");
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ColourVision: {folder}: cannot write there ({e.Message})");
            return 1;
        }

        // Named boxes require a track, so leaving here drops no measurement.
        if (track is not { } trackBox) return 0;
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"box",-14} {"view",-13} {"luminance",9} {"contrast",9}"));
        foreach (var (name, box) in boxes)
            foreach (var (view, sim) in views)
            {
                var mean = Luminance.Mean(pixels, box, sim);
                // The track goes through the same simulation as the box, so each ratio compares
                // two colours as one viewer sees them. Luminances 0.5 and 0.05 give 0.55 / 0.10,
                // printed as 5.50:1.
                var ground = Luminance.Mean(pixels, trackBox, sim);
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-14} {view,-13} {Luminance.Of(mean),9:0.000} {Luminance.Contrast(Luminance.Of(mean), Luminance.Of(ground)),8:0.00}:1"));
            }
        return 0;
    }
}

/// <summary>A box of pixels: left, top, width, height.</summary>
public readonly record struct Box(int X, int Y, int W, int H)
{
    public static Box Parse(string what, string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4) throw new UsageException($"{what}: '{text}' is not X,Y,W,H");
        int[] v = parts.Select(p => CommandArgs.Whole(what, p, 0, 100_000)).ToArray();
        // Luminance.Mean divides by the box's area, so an empty box would print NaN.
        if (v[2] == 0 || v[3] == 0) throw new UsageException($"{what}: '{text}' has no area");
        return new Box(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Right and bottom edges are exclusive: in a picture 100 wide, X=90 with W=10 fits and W=11
    /// does not. Negative corners are not tested here; Parse asks for numbers from 0 up.
    /// </summary>
    public bool Inside(int width, int height) => X + W <= width && Y + H <= height;

    public override string ToString() => $"{X},{Y},{W},{H}";
}
