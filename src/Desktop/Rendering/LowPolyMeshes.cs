using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Indexed unit primitives with few vertices: a sphere of diameter 1 about the origin, and a cylinder and a cone of
/// diameter 1 standing on y = 0 and reaching y = 1. The library's own cylinder and cone carry eight stacks and none
/// of its curved shapes are indexed, and under a software rasteriser the vertex work of a field of trees was most of
/// a frame; one stack and shared vertices keep the same look for a fraction of the cost.
/// </summary>
internal static class LowPolyMeshes
{
    /// <summary>Positions, normals, texture coordinates and triangles (three indices each, front faces
    /// counter-clockwise seen from outside) of a shape, before it goes to the graphics card.</summary>
    public sealed record Geometry(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices);

    public static Mesh Sphere(int rings, int slices) => Upload(SphereGeometry(rings, slices));

    /// <summary>The library's mesh again, cut in <paramref name="slices"/> slices across z (see <see cref="SliceAlongZ"/>).</summary>
    public static Mesh Sliced(Mesh mesh, int slices) => Upload(SliceAlongZ(Read(mesh), slices));

    /// <summary>
    /// The same surface cut by planes across z into <paramref name="slices"/> equal slices of the unit span
    /// z = −0.5 … 0.5: every triangle is clipped to each slice it crosses and its normals and texture coordinates
    /// are carried along linearly, so the picture of a textured face is unchanged. What is worked out at the vertices
    /// (the light and the fog) is then worked out along a long mesh too, and not only at its ends.
    /// </summary>
    public static Geometry SliceAlongZ(Geometry g, int slices)
    {
        var b = new List<(Vector3 P, Vector3 N, Vector2 Uv)>();
        var indices = new List<ushort>();
        var polygon = new List<(Vector3 P, Vector3 N, Vector2 Uv)>(8);
        var clipped = new List<(Vector3 P, Vector3 N, Vector2 Uv)>(8);
        for (int t = 0; t + 2 < g.Indices.Length; t += 3)
        {
            var corners = new[] { g.Indices[t], g.Indices[t + 1], g.Indices[t + 2] };
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var i in corners)
            {
                lo = MathF.Min(lo, g.Positions[i].Z);
                hi = MathF.Max(hi, g.Positions[i].Z);
            }
            for (int s = 0; s < slices; s++)
            {
                float z0 = -0.5f + (float)s / slices, z1 = -0.5f + (float)(s + 1) / slices;
                // The first and last slices take whatever lies beyond the span, so nothing is lost.
                if (s == 0) z0 = float.NegativeInfinity;
                if (s == slices - 1) z1 = float.PositiveInfinity;
                if (hi <= z0 || lo >= z1) continue;
                polygon.Clear();
                foreach (var i in corners) polygon.Add((g.Positions[i], g.Normals[i], g.Uvs[i]));
                Clip(polygon, clipped, z0, keepAbove: true);
                Clip(clipped, polygon, z1, keepAbove: false);
                if (polygon.Count < 3) continue;
                int first = b.Count;
                b.AddRange(polygon);
                for (int k = 1; k + 1 < polygon.Count; k++)
                {
                    indices.Add((ushort)first);
                    indices.Add((ushort)(first + k));
                    indices.Add((ushort)(first + k + 1));
                }
            }
        }
        if (b.Count > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(slices), "too many slices for 16-bit indices");
        return new Geometry(b.Select(v => v.P).ToArray(), b.Select(v => v.N).ToArray(), b.Select(v => v.Uv).ToArray(), indices.ToArray());
    }

    /// <summary>The part of a convex polygon on one side of the plane z = <paramref name="z"/>, in the same order.</summary>
    private static void Clip(List<(Vector3 P, Vector3 N, Vector2 Uv)> from, List<(Vector3 P, Vector3 N, Vector2 Uv)> to, float z, bool keepAbove)
    {
        to.Clear();
        if (float.IsInfinity(z))
        {
            to.AddRange(from);
            return;
        }
        // A corner within a hair of the plane counts as on it, so no sliver is cut off it.
        const float Hair = 1e-6f;
        bool On((Vector3 P, Vector3 N, Vector2 Uv) v) => MathF.Abs(v.P.Z - z) <= Hair;
        bool Inside((Vector3 P, Vector3 N, Vector2 Uv) v) => On(v) || (keepAbove ? v.P.Z > z : v.P.Z < z);
        for (int i = 0; i < from.Count; i++)
        {
            var a = from[i];
            var c = from[(i + 1) % from.Count];
            bool ina = Inside(a), inc = Inside(c);
            if (ina) to.Add(a);
            // A corner on the plane is kept once, not again as the crossing.
            if (ina == inc || On(a) || On(c)) continue;
            // From the lower end, so the two triangles that share an edge cut it at the very same point and no
            // crack opens between them.
            var (lo, hi) = a.P.Z < c.P.Z ? (a, c) : (c, a);
            float f = (z - lo.P.Z) / (hi.P.Z - lo.P.Z);
            to.Add((Vector3.Lerp(lo.P, hi.P, f), Vector3.Normalize(Vector3.Lerp(lo.N, hi.N, f)), Vector2.Lerp(lo.Uv, hi.Uv, f)));
        }
    }

    /// <summary>The vertices the library keeps of a mesh it made (positions, normals, texture coordinates and its
    /// triangles, listed or indexed).</summary>
    private static unsafe Geometry Read(Mesh mesh)
    {
        var positions = new ReadOnlySpan<Vector3>((void*)mesh.Vertices, mesh.VertexCount).ToArray();
        var normals = new ReadOnlySpan<Vector3>((void*)mesh.Normals, mesh.VertexCount).ToArray();
        var uvs = new ReadOnlySpan<Vector2>((void*)mesh.TexCoords, mesh.VertexCount).ToArray();
        var indices = mesh.Indices is null
            ? Enumerable.Range(0, mesh.VertexCount).Select(i => (ushort)i).ToArray()
            : new ReadOnlySpan<ushort>((void*)mesh.Indices, mesh.TriangleCount * 3).ToArray();
        return new Geometry(positions, normals, uvs, indices);
    }
    public static Mesh Cylinder(int slices) => Upload(LatheGeometry(slices, topRadius: 0.5f));
    public static Mesh Cone(int slices) => Upload(LatheGeometry(slices, topRadius: 0));

    public static Geometry SphereGeometry(int rings, int slices)
    {
        var b = new Builder(new Vector3(0, 0, 0));
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2((float)s / slices, (float)r / rings));
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, c = a + row;
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        return b.Build();
    }

    /// <summary>A one-stack side from radius 0.5 at y = 0 to <paramref name="topRadius"/> at y = 1, with flat caps.</summary>
    public static Geometry LatheGeometry(int slices, float topRadius)
    {
        var b = new Builder(new Vector3(0, 0.5f, 0));
        const float bottom = 0.5f;
        // Side normals lean up as the side narrows toward the top.
        float lean = bottom - topRadius;
        for (int s = 0; s <= slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, lean, 0));
            float u = (float)s / slices;
            b.Vertex(dir * bottom, n, new Vector2(u, 1));
            b.Vertex(dir * topRadius + Vector3.UnitY, n, new Vector2(u, 0));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = s * 2;
            b.Triangle(a, a + 2, a + 3);
            if (topRadius > 0) b.Triangle(a, a + 3, a + 1);
        }
        Cap(b, slices, 0, bottom, -Vector3.UnitY);
        if (topRadius > 0) Cap(b, slices, 1, topRadius, Vector3.UnitY);
        return b.Build();
    }

    private static void Cap(Builder b, int slices, float y, float radius, Vector3 normal)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= slices; s++)
        {
            float theta = MathF.Tau * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(dir * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int s = 0; s < slices; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
    }

    /// <summary>Collects vertices and triangles; each triangle is turned to face away from an inside point, so the
    /// shapes above need not get their winding right by hand.</summary>
    private sealed class Builder(Vector3 inside)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-12f) return;
            var centroid = (pa + _positions[b] + _positions[c]) / 3;
            if (Vector3.Dot(face, centroid - inside) < 0) (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        public Geometry Build() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
    }

    private static Mesh Upload(Geometry g)
    {
        var mesh = new Mesh(g.Positions.Length, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        g.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        g.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        g.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        g.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
