using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>The camera's view volume the renderer leaves meshes out by: only a sphere wholly outside it is left out.</summary>
public class ViewVolumeTests
{
    // At the origin looking along +z, 60° high, twice as wide as high, seeing from 0.5 to 100.
    private static readonly ViewVolume Volume = new(new ViewItem { Position = Vector3.Zero, Rotation = Quaternion.Identity, FieldOfView = 60, Near = 0.5f, Far = 100 }, aspect: 2);

    [Theory]
    [InlineData(0, 0, 10, 0.1f, true)] // straight ahead
    [InlineData(0, 0, -10, 1f, false)] // behind
    [InlineData(0, 0, -0.4f, 1f, true)] // behind the camera, but reaching past the near plane
    [InlineData(0, 0, 150, 10f, false)] // beyond the far plane
    [InlineData(0, 0, 105, 10f, true)] // its near side within it
    [InlineData(0, 8, 10, 1f, false)] // above the top (tan 30° × 10 ≈ 5.8)
    [InlineData(0, 6.2f, 10, 1f, true)] // over the top edge by less than its radius
    [InlineData(13, 0, 10, 1f, true)] // inside the wider side (2 × 5.8)
    [InlineData(20, 0, 10, 2f, false)] // beyond it
    public void A_sphere_is_left_out_only_when_wholly_outside(float x, float y, float z, float radius, bool shown) =>
        Assert.Equal(shown, Volume.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void The_radius_holds_the_longest_axis_of_a_scaled_and_turned_shape()
    {
        var world = Matrix4x4.CreateScale(1, 4, 2) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(5, 0, 0);
        Assert.Equal(6f, ViewVolume.RadiusOf(world), 3);
    }
}
