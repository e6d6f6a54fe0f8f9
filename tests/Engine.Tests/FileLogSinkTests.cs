/*
 * Runs FileLogSink against a real folder and reads back what Log wrote through it. One test covers
 * the line format, immediate writing and the kept previous run; the other covers a path that
 * cannot be written. Each test gets its own temporary folder, removed in Dispose.
 */
using TestSupport;

namespace Engine.Tests;

public sealed class FileLogSinkTests : WorldTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pm-log-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // DirectoryNotFoundException is an IOException, so a test that leaves no folder behind
        // also ends quietly here.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_reach_the_file_at_once_and_the_previous_run_is_kept()
    {
        using (FileLogSink.Start(_folder)) Log.Info("first run");

        using (var sink = FileLogSink.Start(_folder))
        {
            Log.Info("hello");
            Log.Warning("careful");
            // Only the first line of a message gets the time and level; the rest follows as it is.
            Log.Error("broken\nsecond line");
            // Readable while the sink is still open: nothing waits for a flush at exit.
            var lines = ReadShared(sink.FilePath);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info hello$", lines[0]);
            Assert.EndsWith(" warn careful", lines[1]);
            Assert.EndsWith(" error broken", lines[2]);
            Assert.Equal("second line", lines[3]);
        }
        Log.Info("after dispose");

        Assert.EndsWith(" info first run", File.ReadAllLines(Path.Combine(_folder, "log.prev.txt")).Single());
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(_folder, "log.txt")), l => l.Contains("after dispose"));
    }

    [Fact]
    public void An_unwritable_log_warns_once_and_then_stays_quiet()
    {
        // A file holding the folder's name keeps the sink from creating its log there.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            using var log = Log.Capture();
            using var sink = FileLogSink.Start(_folder);
            Log.Info("one");
            Log.Info("two");
            Assert.False(sink.IsWriting);
            var warning = Assert.Single(log.MessagesOf(LogLevel.Warning));
            Assert.Contains(Path.Combine(_folder, "log.txt"), warning);
            Assert.Equal(new[] { "one", "two" }, log.MessagesOf(LogLevel.Info));
        }
        finally
        {
            File.Delete(_folder);
        }
    }

    /// <summary>
    /// The sink still has the file open for writing, so the reader must share write access.
    /// Splitting on '\n' alone would leave a '\r' that breaks the EndsWith checks.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
