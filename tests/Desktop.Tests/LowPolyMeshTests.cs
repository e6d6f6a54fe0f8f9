using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>The renderer's own curved primitives: closed, facing outward, and the size of the library's shapes they
/// stand in for; cut in slices across z (as long meshes are drawn), still closed and outward.</summary>
public class LowPolyMeshTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "cylinder", "cone", "sliced sphere", "sliced cylinder" };

    private static LowPolyMeshes.Geometry Make(string shape) => shape switch
    {
        "sphere" => LowPolyMeshes.SphereGeometry(8, 12),
        "cylinder" => LowPolyMeshes.LatheGeometry(14, topRadius: 0.5f),
        "sliced sphere" => LowPolyMeshes.SliceAlongZ(Make("sphere"), 8),
        "sliced cylinder" => LowPolyMeshes.SliceAlongZ(Make("cylinder"), 5),
        _ => LowPolyMeshes.LatheGeometry(14, topRadius: 0),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_and_every_triangle_faces_outward(string shape)
    {
        var g = Make(shape);
        Assert.Equal(0, g.Indices.Length % 3);
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Positions.Length - 1));

        // Seams and caps repeat positions, so edges are keyed by where their ends lie. In a closed surface with
        // one winding every edge is walked once each way.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var directed = new Dictionary<((int, int, int), (int, int, int)), int>();
        double volume = 0;
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            Vector3 a = g.Positions[g.Indices[t]], b = g.Positions[g.Indices[t + 1]], c = g.Positions[g.Indices[t + 2]];
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                directed[(Key(p), Key(q))] = directed.GetValueOrDefault((Key(p), Key(q))) + 1;
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6;
            // Vertex normals agree with the face they shade.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(g.Normals[g.Indices[t + k]], face) > 0.3f, $"{shape}: a normal turns away from its face");
        }
        Assert.All(directed, e => Assert.True(e.Value == 1 && directed.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1,
            $"{shape}: an edge is open or walked twice the same way"));
        // Positive volume: counter-clockwise seen from outside, which is what back-face culling keeps.
        double expected = shape switch { "sphere" or "sliced sphere" => Math.PI / 6, "cylinder" or "sliced cylinder" => Math.PI / 4, _ => Math.PI / 12 };
        Assert.InRange(volume, expected * 0.85, expected * 1.001);
        Assert.All(g.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [InlineData("sphere", -0.5f, 0.5f)]
    [InlineData("cylinder", 0f, 1f)]
    [InlineData("cone", 0f, 1f)]
    public void Shapes_are_one_unit_across_and_span_their_height(string shape, float bottom, float top)
    {
        var g = Make(shape);
        Assert.Equal(bottom, g.Positions.Min(p => p.Y), 4);
        Assert.Equal(top, g.Positions.Max(p => p.Y), 4);
        Assert.Equal(0.5f, g.Positions.Max(p => new Vector2(p.X, p.Z).Length()), 4);
        Assert.True(g.Positions.Length < 200, $"{shape} has {g.Positions.Length} vertices");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(64)]
    public void Slicing_cuts_every_triangle_at_the_slice_planes_and_keeps_its_area_and_texture(int slices)
    {
        var whole = Make("sphere");
        var sliced = LowPolyMeshes.SliceAlongZ(whole, slices);
        // The texture lies the same way on the surface when the area, and where along u and v it lies, are unchanged.
        static (double Area, Vector2 Uv) Integrals(LowPolyMeshes.Geometry g)
        {
            double area = 0;
            var uv = Vector2.Zero;
            for (int t = 0; t < g.Indices.Length; t += 3)
            {
                int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
                float da = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]).Length() / 2;
                area += da;
                uv += da * (g.Uvs[a] + g.Uvs[b] + g.Uvs[c]) / 3;
            }
            return (area, uv);
        }
        var (wholeArea, wholeUv) = Integrals(whole);
        var (slicedArea, slicedUv) = Integrals(sliced);
        Assert.Equal(wholeArea, slicedArea, 4);
        Assert.True(Vector2.Distance(wholeUv, slicedUv) < 1e-4f, $"texture moved: {wholeUv} against {slicedUv}");
        // No triangle reaches across a slice's plane.
        for (int t = 0; t < sliced.Indices.Length; t += 3)
        {
            var zs = new[] { sliced.Positions[sliced.Indices[t]].Z, sliced.Positions[sliced.Indices[t + 1]].Z, sliced.Positions[sliced.Indices[t + 2]].Z };
            int slice = (int)MathF.Floor((zs.Average() + 0.5f) * slices);
            float z0 = -0.5f + (float)slice / slices, z1 = z0 + 1f / slices;
            Assert.All(zs, z => Assert.InRange(z, z0 - 1e-5f, z1 + 1e-5f));
        }
    }
}
