using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>What the renderer draws first, so that the depth test turns away as many hidden pixels as it can.</summary>
public class DrawOrderTests
{
    private readonly record struct Drawn(string Name, bool Backdrop, float Near, float Top, int First);

    [Fact]
    public void Nearest_batches_go_first_and_the_ground_last_from_the_highest_down()
    {
        var batches = new[]
        {
            new Drawn("water", true, 5, -0.7f, 0),
            new Drawn("trees", false, 40, 6, 1),
            new Drawn("track", true, 2, 0, 2),
            new Drawn("soldiers", false, 8, 2, 3),
            new Drawn("kerbs", true, 2, 0.2f, 4),
            new Drawn("spears", false, 8, 3, 5),
            new Drawn("banks", true, 30, 0.1f, 6),
        };
        var order = batches.ToList();
        order.Sort((a, b) => SceneRenderer.DrawOrder(a.Backdrop, a.Near, a.Top, a.First, b.Backdrop, b.Near, b.Top, b.First));
        // Equally near, the first gathered goes first, so the order holds still from frame to frame.
        Assert.Equal(["soldiers", "spears", "trees", "kerbs", "banks", "track", "water"], order.Select(d => d.Name));
    }

    [Theory]
    [InlineData("Box", 1, 1)]
    [InlineData("Box", 12, 1)]
    [InlineData("Box", 13, 4)]
    [InlineData("Box", 300, 64)]
    [InlineData("Plane", 420, 128)]
    [InlineData("Box", 5000, SceneRenderer.MostSlices)]
    [InlineData("Sphere", 300, 1)]
    public void Long_boxes_and_planes_are_drawn_in_slices_no_longer_than_about_six_units(string kind, float length, int slices)
    {
        var world = Matrix4x4.CreateScale(6, 0.7f, length) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(0, 0, 100);
        Assert.Equal(slices, SceneRenderer.SlicesFor(Enum.Parse<SceneRenderer.MeshKind>(kind), world));
    }
}
