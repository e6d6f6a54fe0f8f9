using Reliability.Input;

namespace Tools.Tests;

/// <summary>Random input before the real program, at a small size (the tool plays 10,000 events on every level):
/// the run ends on its own with nothing in its log but the state check's clean summary.</summary>
public sealed class InputFuzzTests
{
    [Fact]
    public void The_scripts_are_valid_input_and_the_same_for_the_same_seed()
    {
        var steps = InputFuzz.Script(2000, 500, seed: 4);
        Assert.Equal(steps, InputFuzz.Script(2000, 500, seed: 4));
        var script = Desktop.InputScript.Parse(InputFuzz.Text(steps, 0, 2, seed: 4));
        Assert.True(script.LastFrame >= 500);
        // A run that resumes from a later event starts its frames again near the start.
        Assert.True(Desktop.InputScript.Parse(InputFuzz.Text(steps, 1000, 2, seed: 4)).LastFrame < 300);
    }

    [Fact]
    public void A_level_takes_random_events_and_its_state_holds()
    {
        using var dir = new TempDir();
        var report = InputRuns.Run(level: 1, events: 600, frames: 240, seed: 3, dir.Path);
        Assert.Empty(report.Problems);
        Assert.True(report.Checks > 0);
    }
}
