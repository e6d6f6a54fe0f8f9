using Engine;

namespace EndToEnd.Tests;

/// <summary>The render scale in the real window: the 3D scene drawn smaller and stretched, the interface at full size.</summary>
public class RenderScaleWindowTests
{
    [Fact]
    public void At_half_scale_the_scene_is_the_same_picture_softer_and_the_interface_stays_sharp()
    {
        using var dir = new TempDir();
        Picture Shot(string name, int? scale)
        {
            if (scale is { } s)
            {
                Directory.CreateDirectory(dir[name]);
                using var save = SqliteKeyValueStore.Open(dir[name + "/save.db"]);
                save.SetInt("RenderScale", s);
            }
            var run = ProgramRun.UnderXvfb("--data-dir", dir[name], "--level", "1", "--frames", "200", "--uncapped", "--seed", "42",
                "--screenshot", dir[name + ".png"]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            return Png.Read(dir[name + ".png"]);
        }
        var full = Shot("full", null);
        var half = Shot("half", 50);
        int w = full.Width, h = full.Height;

        // The settings button at the top left is interface: the same pixels at either scale.
        Assert.Equal(0, full.Differing(half, w * 7 / 100, h * 5 / 100, w * 12 / 100, h * 8 / 100));

        // Below the interface's top row, the scene: close in colour everywhere, but with its edges softened.
        int y0 = h * 15 / 100, y1 = h * 60 / 100;
        double colour = 0, fullEdges = 0, halfEdges = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x + 1 < w; x++)
            {
                var (a, b) = (full[x, y], half[x, y]);
                colour += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                fullEdges += Math.Abs(a.G - full[x + 1, y].G);
                halfEdges += Math.Abs(b.G - half[x + 1, y].G);
            }
        colour /= 3.0 * (y1 - y0) * (w - 1);
        Assert.True(colour < 12, $"the scaled scene is {colour:0.0} levels from the full one on average");
        Assert.True(halfEdges < fullEdges * 0.85, $"edges: full {fullEdges:0}, half {halfEdges:0}");
    }
}
