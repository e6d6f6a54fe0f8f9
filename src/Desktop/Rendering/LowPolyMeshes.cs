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
