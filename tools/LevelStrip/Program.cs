/*
 * Draws one level's scene file as an ImageMagick drawing on the standard output. Run settles all
 * options first, then parses the file and passes its root element to Strip.Draw. Each stage has
 * its own try block: bad arguments end in CommandArgs.Refuse, a file that cannot be read or parsed
 * ends in exit code 1.
 */
using System.Text.Json;
using LevelStrip;
using Morvelt.CommandLine;

return Cli.Run(args, Console.Out, Console.Error);

namespace LevelStrip
{
    /// <summary>The command line. Exit codes: 0 drawn, 1 the level file cannot be read, 64 bad command line.</summary>
    public static class Cli
    {
        public const string Usage = """
            Usage: dotnet run --project tools/LevelStrip -- [options] LEVEL_FILE

            Draws the level's layout from above, from its scene file, as an ImageMagick drawing (MVG) on the
            standard output: the track folded into columns, the start at the bottom of the first; gates green for a
            gain and red for a loss with their values, brutes red, archers dark red, capsules cyan, pots clay with
            their count, obstacles grey, log brown, the main gate gold on the lane, the end line white and the
            pillars sandstone. Turn it into a picture with: convert mvg:strip.mvg strip.png

              --width W      picture width in pixels (default 360)
              --height H     picture height in pixels (default 640)
              --columns N    columns the track is folded into (default 3)
              --font FILE    font file for the labels (default: ImageMagick's own)
              --help         show this text

            Exit codes: 0 drawn, 1 the level file cannot be read, 64 bad command line.
            """;

        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            CommandArgs line;
            int width, height, columns;
            string? font;
            try
            {
                line = CommandArgs.Read(args, valued: ["--width", "--height", "--columns", "--font"], switches: ["--help", "-h"], plain: 1);
                // Tested before the sizes and the file name, so help needs no level file.
                if (line.Has("--help") || line.Has("-h"))
                {
                    stdout.WriteLine(Usage);
                    return 0;
                }
                width = line.Whole("--width", 64, 8192, 360);
                height = line.Whole("--height", 64, 8192, 640);
                // At least one column, because Strip.Draw divides both the picture width and the
                // track's span by this number.
                columns = line.Whole("--columns", 1, 12, 3);
                // When this is null, Strip.Draw writes no font line and ImageMagick uses its own.
                font = line.NonEmpty("--font", "a font file");
                // Thrown inside the try so that a missing name is refused like any other bad
                // argument.
                if (line.Plain.Count == 0 || string.IsNullOrWhiteSpace(line.Plain[0])) throw new UsageException("give the level file to draw");
            }
            catch (UsageException e)
            {
                return CommandArgs.Refuse("LevelStrip", e.Message, stderr);
            }
            var file = line.Plain[0];
            try
            {
                // Scene files may hold comments and trailing commas, which the parser's defaults
                // reject. The document must stay open until Draw returns, since its elements read
                // from the document's memory.
                using var doc = JsonDocument.Parse(File.ReadAllText(file),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                // Draw builds the whole text before anything is written, so a file that fails to
                // parse leaves the standard output empty.
                stdout.Write(Strip.Draw(doc.RootElement, width, height, columns, font));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                // A missing file arrives here too, as FileNotFoundException is an IOException.
                stderr.WriteLine($"LevelStrip: {file}: {e.Message}");
                return 1;
            }
        }
    }
}
