using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Tools.Tests;

/// <summary>
/// The music in the checkout as tools/music/render.sh leaves it: every score has its rendered file and no rendered
/// file is without a score, and each file is what its score asks for (a loop exactly its bars long, to the sample,
/// so a score changed without rendering it again is caught; a sting short).
/// </summary>
public sealed partial class MusicRenderTests
{
    private static string Music => Path.Combine(Application.SourceContentPath!, "Music");

    private static string[] Names(string ext) =>
        Directory.GetFiles(Music, "*." + ext).Select(static f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Every_score_has_its_rendered_file_and_every_rendered_file_its_score()
    {
        var scores = Names("abc");
        Assert.NotEmpty(scores);
        Assert.Equal(scores, Names("ogg"));
    }

    [GeneratedRegex(@"^% render: (?:loop (\d+) bars|sting)$")]
    private static partial Regex Kind();

    [GeneratedRegex(@"^M:(\d+)/(\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex Meter();

    [GeneratedRegex(@"^Q:(\d+)/(\d+)=(\d+)\s*$", RegexOptions.Multiline)]
    private static partial Regex Tempo();

    [Fact]
    public void Each_rendered_file_is_what_its_score_asks_for()
    {
        foreach (var name in Names("abc"))
        {
            var score = File.ReadAllText(Path.Combine(Music, name + ".abc"));
            var kind = Kind().Match(score.Split('\n')[0].TrimEnd());
            Assert.True(kind.Success, $"{name}.abc: the first line says neither 'loop N bars' nor 'sting'");
            var info = OggVorbisInfo.Read(Path.Combine(Music, name + ".ogg"));
            Assert.Equal(48000, info.SampleRate);
            if (!kind.Groups[1].Success)
            {
                Assert.InRange(info.LengthSeconds, 1, 10);
                continue;
            }
            var m = Meter().Match(score);
            var q = Tempo().Match(score);
            Assert.True(m.Success && q.Success, $"{name}.abc: a loop needs a meter and a tempo");
            double bar = Num(m, 1) / Num(m, 2) / (Num(q, 1) / Num(q, 2)) * 60 / Num(q, 3);
            long frames = (long)Math.Round(bar * Num(kind, 1) * info.SampleRate);
            Assert.True(frames == info.Frames, $"{name}.ogg holds {info.Frames} frames; its score asks for {frames}: render it again");
            Assert.InRange(info.LengthSeconds, 30, 90);
        }
    }

    private static double Num(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
