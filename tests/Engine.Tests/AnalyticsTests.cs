/*
 * Checks progression reports against real files: the JSON of each line, the trimming at the size
 * cap, and what happens when the file cannot be written. Each test points Analytics at a path
 * under its own temporary folder before the first report, then reads back the file or the log and
 * compares WrittenCount. The settings and the counter are static and the totals are exact, so the
 * counter has to stand at zero when a test begins.
 */
using System.Text.Json;
using TestSupport;

namespace Engine.Tests;

public sealed class AnalyticsTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder name of its own. Nothing is
    /// created on disk here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pm-analytics-" + Guid.NewGuid().ToString("N"));
    public override void Dispose()
    {
        base.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Sharing ReadWrite lets the file be opened even while a writer still holds it. Dropping empty
    /// entries removes the one after the final newline.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_report_is_one_json_line_in_the_data_folder_with_ids_time_and_version()
    {
        Application.PersistentDataPath = _folder; // created on the first report
        Application.Version = "1.2.3";
        var before = DateTime.UtcNow.AddSeconds(-1);

        Analytics.ReportProgression(ProgressionStatus.Start, "Level 1");
        // The quotes and the line break must be escaped in the JSON; written raw, they would split
        // the report over two lines and break the parsing.
        Analytics.ReportProgression(ProgressionStatus.Complete, "Level \"1\"\n");

        var lines = ReadShared(Path.Combine(_folder, "analytics.jsonl")); // readable while the game runs
        Assert.Equal(2, lines.Length);
        var reports = lines.Select(static l => JsonDocument.Parse(l).RootElement).ToArray();
        var first = reports[0];
        Assert.Equal(("progression", "Start", 1, "Level 1", -1),
            (first.GetProperty("type").GetString(), first.GetProperty("status").GetString(), first.GetProperty("statusCode").GetInt32(),
             first.GetProperty("label").GetString(), first.GetProperty("score").GetInt32()));
        Assert.Equal(("Complete", 2, "Level \"1\"\n"),
            (reports[1].GetProperty("status").GetString(), reports[1].GetProperty("statusCode").GetInt32(), reports[1].GetProperty("label").GetString()));

        Assert.All(reports, r =>
        {
            Assert.Equal("1.2.3", r.GetProperty("version").GetString());
            Assert.Equal(Analytics.SessionId, r.GetProperty("sessionId").GetString());
            var stamp = r.GetProperty("timestamp").GetString()!;
            Assert.EndsWith("Z", stamp);
            // Without AdjustToUniversal, Parse would turn the UTC stamp into local time, and the
            // range check, which ignores the kind of a DateTime, would be off by the zone's
            // offset.
            var time = DateTime.Parse(stamp, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        });
        Assert.NotEqual(reports[0].GetProperty("eventId").GetString(), reports[1].GetProperty("eventId").GetString());
        Assert.Equal(2, Analytics.WrittenCount);
    }

    [Fact]
    public void Past_the_cap_the_oldest_lines_go_and_the_newest_stay_whole()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "a.jsonl");
        Analytics.FilePathOverride = path;
        // Small enough that 100 reports must overflow it: 4096 / 100 leaves under 41 bytes a line,
        // less than the fields of one report take.
        Analytics.MaxFileBytes = 4096;

        for (int i = 0; i < 100; i++) Analytics.ReportProgression(ProgressionStatus.Start, "Level " + i);

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        var labels = ReadShared(path).Select(static l => JsonDocument.Parse(l).RootElement.GetProperty("label").GetString()).ToArray();
        Assert.Equal("Level 99", labels[^1]);
        // Takes the number off the oldest label left. If it were 90, the next check would expect
        // exactly Level 90 to Level 99, in order.
        int firstKept = int.Parse(labels[0]!["Level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(firstKept, 100 - firstKept).Select(static i => "Level " + i), labels); // a contiguous tail
        Assert.True(firstKept > 0);
        Assert.False(File.Exists(path + ".tmp"));
        // Counts the reports written, including those trimmed away since.
        Assert.Equal(100, Analytics.WrittenCount);
    }

    [Fact]
    public void An_unwritable_folder_is_logged_once_and_reporting_goes_on_without_throwing()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        // Works as root too: a file stands where the folder should be.
        Application.PersistentDataPath = Path.Combine(blocker, "data");
        using var log = Log.Capture();

        for (int i = 0; i < 5; i++) Analytics.ReportProgression(ProgressionStatus.Start, "Level 1");

        // Single fails on no entry as well as on two, so it catches both silence and a warning
        // repeated for the later reports.
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Analytics: cannot write " + Path.Combine(blocker, "data", "analytics.jsonl"), warning.Message);
        Assert.Equal(0, Analytics.WrittenCount);
    }
}
