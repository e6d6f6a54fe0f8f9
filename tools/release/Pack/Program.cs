/*
 * Runs the release packer's command line and hands its result to the shell as the exit code.
 * Cli.Run takes the first argument as the command and has CommandArgs split up the rest, then
 * calls Icons.Write or Packer.Pack. The icons step has to come first, since packing a macOS build
 * copies the .icns from the --icons folder.
 */
using Morvelt.CommandLine;
using ReleasePack;

return Cli.Run(args, Console.Out, Console.Error);

namespace ReleasePack
{
    /// <summary>The command line that tools/release/release.sh uses. Exit codes: 0 done, 1 failure, 64 bad command line.</summary>
    public static class Cli
    {
        public const string Usage = """
            Usage: ReleasePack icons ICON_PNG OUT_DIR
                   ReleasePack pack --rid RID --version VERSION --published DIR --icons DIR --repo DIR --out DIR

            icons  writes PhalanxMarch.ico and PhalanxMarch.icns made from ICON_PNG into OUT_DIR
            pack   packs the build published for RID (linux-x64, win-x64, osx-x64, osx-arm64) into the
                   archive its players download, in --out; prints the archive's name and size
            """;

        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            try
            {
                // Looks at the first argument only, so "pack --help" goes on to the pack command's
                // own parsing.
                if (args.Length > 0 && args[0] is "--help" or "-h")
                {
                    stdout.WriteLine(Usage);
                    return 0;
                }
                // Must precede the slice below, which throws on an empty array.
                var command = args.Length > 0 ? args[0] : throw new UsageException("name a command: icons or pack");
                var rest = args[1..];
                switch (command)
                {
                    case "icons":
                        var icons = CommandArgs.Read(rest, valued: [], switches: [], plain: 2);
                        if (icons.Plain.Count != 2) throw new UsageException("icons needs ICON_PNG and OUT_DIR");
                        Icons.Write(icons.Plain[0], icons.Plain[1]);
                        return 0;
                    case "pack":
                        string[] flags = ["--rid", "--version", "--published", "--icons", "--repo", "--out"];
                        var line = CommandArgs.Read(rest, valued: flags, switches: []);
                        // Blank values count as missing, and the first gap in the order of flags
                        // is the one reported. The null-forgiving reads below rely on this check.
                        foreach (var f in flags)
                            if (string.IsNullOrWhiteSpace(line.Value(f))) throw new UsageException($"pack needs {f}");
                        var archive = Packer.Pack(line.Value("--rid")!, line.Value("--version")!, line.Value("--published")!,
                            line.Value("--icons")!, line.Value("--repo")!, line.Value("--out")!);
                        // Bytes over 1048576 give MiB, so 52428800 bytes show as 50.0; a tab parts
                        // name and size.
                        stdout.WriteLine($"{Path.GetFileName(archive)}\t{new FileInfo(archive).Length / 1048576.0:0.0} MiB");
                        return 0;
                    default:
                        throw new UsageException($"unknown command '{command}'");
                }
            }
            catch (UsageException e)
            {
                return CommandArgs.Refuse("ReleasePack", e.Message, stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // An unknown --rid also ends here with 1, because Packer.Pack rejects it with an
                // ArgumentException; exceptions of other types leave Run uncaught.
                stderr.WriteLine($"ReleasePack: {e.Message}");
                return 1;
            }
        }
    }
}
