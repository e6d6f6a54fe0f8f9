/*
 * Checks CommandArgs.Read, which sorts a line into valued flags, switches and plain arguments, and
 * HostOptions.Parse, which turns the game's own flags into options. Both refuse a bad line with a
 * UsageException, and the tests compare its whole message, so rewording one breaks them. The first
 * tests use a small set of flags declared here; the later ones use the game's flags, and those
 * about levels also depend on a level list on disk.
 */
using Morvelt.CommandLine;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The command-line reader the game and the tools share, and the game's reading of its flags through it.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The reader is told which flags take a value and which take none; that split decides whether
    /// a missing value or a surplus one is the error.
    /// </summary>
    private static readonly string[] Valued = ["--seed", "--out"];
    private static readonly string[] Switches = ["--verbose", "-h"];

    [Theory]
    [InlineData(new[] { "--seed", "5" }, "5")]
    [InlineData(new[] { "--seed=5" }, "5")]
    [InlineData(new[] { "--seed", "-5" }, "-5")] // a negative number is a value, not a flag
    [InlineData(new[] { "--seed=--odd" }, "--odd")] // after '=' anything is the value
    [InlineData(new[] { "--seed=" }, "")]
    public void A_value_follows_its_flag_or_an_equals_sign(string[] args, string value) =>
        Assert.Equal(value, CommandArgs.Read(args, Valued, Switches).Value("--seed"));

    /// <summary>
    /// The spaced and the equals spelling count as one flag, so mixing them is still a repeat. An
    /// unknown option is named without its value: '--sede=1' is reported as '--sede'.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given twice: give it once")]
    [InlineData(new[] { "--seed=1", "--seed", "1" }, "--seed is given twice: give it once")]
    [InlineData(new[] { "--verbose", "--verbose" }, "--verbose is given twice: give it once")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--verbose" }, "--seed needs a value")] // the next flag is not taken as the value
    [InlineData(new[] { "--verbose=yes" }, "--verbose takes no value (given 'yes')")]
    [InlineData(new[] { "--sede", "1" }, "unknown option '--sede'")]
    [InlineData(new[] { "--sede=1" }, "unknown option '--sede'")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "folder" }, "unexpected argument 'folder'")]
    public void A_bad_line_is_refused_naming_the_flag_in_the_order_it_stands(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => CommandArgs.Read(args, Valued, Switches)).Message);

    [Fact]
    public void Plain_arguments_are_counted_and_a_double_dash_ends_the_flags()
    {
        // Two plain arguments are allowed here, and "one" and the "--seed" after the double dash
        // fill them; the dash itself is not counted. Without the plain argument even a single one
        // is refused, as "folder" is above.
        var line = CommandArgs.Read(["one", "--verbose", "--", "--seed"], Valued, Switches, plain: 2);
        Assert.Equal(["one", "--seed"], line.Plain);
        Assert.True(line.Has("--verbose"));
        Assert.Null(line.Value("--seed"));
        Assert.Equal("unexpected argument 'three'",
            Assert.Throws<UsageException>(() => CommandArgs.Read(["one", "two", "three"], Valued, Switches, plain: 2)).Message);
    }

    /// <summary>
    /// A null expectation means the text must be refused.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("x", null)]
    [InlineData("11", null)]
    [InlineData("+5", null)] // only a range below zero allows a sign
    public void A_whole_number_lies_in_its_range(string text, int? expected)
    {
        // Read accepts any text as the value; the range is applied only when Whole asks for it, so
        // this call stands outside the check for the exception.
        var line = CommandArgs.Read(["--seed", text], Valued, Switches);
        if (expected is { } n) Assert.Equal(n, line.Whole("--seed", 0, 10));
        else Assert.Equal($"--seed: '{text}' is not a whole number from 0 to 10", Assert.Throws<UsageException>(() => line.Whole("--seed", 0, 10)).Message);
    }

    [Fact]
    public void The_game_reads_flags_with_equals_signs_and_refuses_one_given_twice()
    {
        var o = HostOptions.Parse(["--frames=30", "--seed=-7", "--uncapped"]);
        Assert.Equal((30, -7, true), (o.Frames, o.Seed, o.Uncapped));
        Assert.Equal("--uncapped is given twice: give it once",
            Assert.Throws<UsageException>(() => HostOptions.Parse(["--uncapped", "--frames", "3", "--uncapped"])).Message);
        Assert.Equal("--frames is given twice: give it once",
            Assert.Throws<UsageException>(() => HostOptions.Parse(["--frames", "3", "--frames=4"])).Message);
    }

    /// <summary>
    /// Empty and blank values share one message. Any other value that is no script is tried as a
    /// file, and the ending tells a missing file from a name that cannot be one, such as a name
    /// holding a null character.
    /// </summary>
    [Theory]
    [InlineData("", "--input needs a script or the name of a file of steps")]
    [InlineData(" ", "--input needs a script or the name of a file of steps")]
    [InlineData("no-such-steps.txt", "--input: 'no-such-steps.txt' is neither a script (steps such as tap@140:270,480) nor a file that can be read: there is no such file")]
    [InlineData("bad\0name", "--input: 'bad\0name' is neither a script (steps such as tap@140:270,480) nor a file that can be read: that is not a file name")]
    public void An_input_that_is_neither_a_script_nor_a_readable_file_says_so_in_the_programs_own_words(string value, string message) =>
        Assert.Equal(message, Assert.Throws<UsageException>(() => HostOptions.Parse(["--input", value])).Message);

    /// <summary>
    /// One tutorial and three times twelve levels make 37 entries numbered from 0, so 36 is the
    /// last valid number and 37 the first refused.
    /// </summary>
    [Fact]
    public void A_level_past_the_list_is_refused_as_the_line_is_read_and_one_in_it_is_kept()
    {
        // The program's own content beside the tests holds the campaign's list: the tutorial and twelve levels for each
        // of three eras.
        Assert.Equal(36, HostOptions.Parse(["--level", "36"]).Level);
        Assert.Equal("--level: there is no level 37: the level list holds levels 0 to 36",
            Assert.Throws<UsageException>(() => HostOptions.Parse(["--level", "37"])).Message);
    }

    [Fact]
    public void A_level_is_checked_against_the_list_of_the_content_played()
    {
        // A temporary content folder with a list of two levels, numbered 0 and 1. The level files
        // it names are not created, so the check rests on the list alone.
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["Scenes"]);
        Directory.CreateDirectory(dir["Resources"]);
        File.WriteAllText(dir["Resources/SceneLevelDatabase.json"],
            """{ "$type": "SceneLevelDatabase", "Levels": [ { "sceneReference": { "path": "Levels/A.json" } }, { "sceneReference": { "path": "Levels/B.json" } } ] }""");
        // The level stands before the content folder on this line, yet is checked against that
        // folder's list, so the check has to wait until both flags are known.
        Assert.Equal("--level: there is no level 2: the level list holds levels 0 to 1",
            Assert.Throws<UsageException>(() => HostOptions.Parse(["--level", "2", "--content", dir.Path])).Message);
        // A list the check cannot read is the game's to report, as the content error it is.
        File.WriteAllText(dir["Resources/SceneLevelDatabase.json"], "{ broken");
        // The number refused a moment ago is now kept, since there is no readable list to hold it
        // against.
        Assert.Equal(2, HostOptions.Parse(["--content", dir.Path, "--level", "2"]).Level);
    }
}
