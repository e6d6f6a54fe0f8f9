using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a <see cref="FrameScene"/>: sky, lit meshes batched by shape, texture and colour (instanced when a
/// batch is large enough), blob shadows, translucent meshes back to front, particles, then labels and bars
/// projected to the screen.
///
/// The engine's world is left-handed (x right, y up, z forward); the native library's is right-handed. Every
/// position and matrix is mirrored in x on the way in (M' = S·M·S with S = diag(-1, 1, 1)), which keeps the
/// triangle winding of a proper transform, so back-face culling stays correct.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>A batch this size or larger is drawn with one instanced call.</summary>
    public const int InstancingThreshold = 6;
    /// <summary>Blob shadows lie this high above the ground plane y = 0, clear of z-fighting.</summary>
    public const float ShadowHeight = 0.025f;

    private enum MeshKind { Box, Sphere, Cylinder, Cone, Plane, Disc, Count }

    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    // Instanced draws use their own copy of each mesh: drawing one mesh both ways in a frame loses the second draw.
    private readonly Mesh[] _instancedMeshes = new Mesh[(int)MeshKind.Count];
    private readonly LitShader _litShaded;
    private readonly LitShader _instancedShaded;
    // The same vertex stages with a fragment stage that only counts (see Counting); made when first asked for.
    private LitShader? _litCounting, _instancedCounting;
    private LitShader _lit, _instanced;
    private readonly TextureLibrary _textures;

    private readonly BatchTable<BatchKey> _batches = new();
    private readonly List<(float depth, int index)> _translucent = new();
    private readonly List<Matrix4x4> _shadows = new();
    private readonly List<Matrix4x4> _particles = new();
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    /// <summary>The camera of the last drawn frame, in native space; labels, bars and tests project with it.</summary>
    public Camera3D LastCamera { get; private set; }
    public int DrawCalls { get; private set; }

    public SceneRenderer(TextureLibrary textures)
    {
        _textures = textures;
        for (int pass = 0; pass < 2; pass++)
        {
            var set = pass == 0 ? _meshes : _instancedMeshes;
            set[(int)MeshKind.Box] = Raylib.GenMeshCube(1, 1, 1);
            set[(int)MeshKind.Sphere] = LowPolyMeshes.Sphere(8, 12);
            set[(int)MeshKind.Cylinder] = LowPolyMeshes.Cylinder(14);
            set[(int)MeshKind.Cone] = LowPolyMeshes.Cone(14);
            set[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
            set[(int)MeshKind.Disc] = Raylib.GenMeshPoly(32, 0.5f);
        }
        _lit = _litShaded = new LitShader(ShaderSource.Vertex, ShaderSource.Fragment, instanced: false);
        _instanced = _instancedShaded = new LitShader(ShaderSource.VertexInstanced, ShaderSource.Fragment, instanced: true);
    }

    /// <summary>When set, every fragment drawn adds one step of red to the picture instead of its colour (see
    /// <see cref="Overdraw"/>), so the frame's pixels written can be counted.</summary>
    public bool Counting { get; set; }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>An engine-space world matrix (row-vector convention) as the native library wants it.</summary>
    public static Matrix4x4 ToNative(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(S * engineWorld * S);

    public static Camera3D ToNativeCamera(in ViewItem view)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        return new Camera3D
        {
            Position = Mirror(view.Position),
            Target = Mirror(view.Position + forward),
            Up = Mirror(up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(FrameScene scene, int width, int height, TextRenderer text)
    {
        DrawCalls = 0;
        if (Counting)
        {
            _lit = _litCounting ??= new LitShader(ShaderSource.Vertex, Overdraw.CountingFragment, instanced: false);
            _instanced = _instancedCounting ??= new LitShader(ShaderSource.VertexInstanced, Overdraw.CountingFragment, instanced: true);
        }
        else (_lit, _instanced) = (_litShaded, _instancedShaded);
        var light = scene.Lighting;
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToNative(light.SkyTop), ToNative(light.SkyBottom));
        if (!scene.HasView) return;

        var view = scene.View;
        var camera = ToNativeCamera(view);
        LastCamera = camera;
        Rlgl.SetClipPlanes(Math.Max(0.01, view.Near), Math.Max(view.Near + 1, view.Far));
        Raylib.BeginMode3D(camera);

        _lit.SetFrame(light, camera.Position);
        _instanced.SetFrame(light, camera.Position);

        var volume = new ViewVolume(view, height > 0 ? width / (float)height : 1f);
        GatherOpaque(scene, view, volume);
        DrawBatches();
        DrawShadows(scene, volume);
        DrawTranslucent(scene);
        DrawParticles(scene);

        Raylib.EndMode3D();

        DrawLabels(scene, width, height, text);
        DrawBars(scene, width, height);
    }

    // ---- opaque meshes ----

    // Colour is not part of the key: each model carries its own in the spare bottom row of its transform, so meshes of
    // one shape and texture go in one instanced draw whatever their colours (the draw calls were most of a frame's
    // cost under the software renderer of a virtual screen).
    private readonly record struct BatchKey(MeshKind Kind, string? Texture, Vector2 UvOffset, Vector2 UvScale, bool Unlit);

    private void GatherOpaque(FrameScene scene, in ViewItem view, in ViewVolume volume)
    {
        _batches.Begin();
        _translucent.Clear();
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!volume.MayShow(m.World.Translation, ViewVolume.RadiusOf(m.World))) continue;
            if (m.Color.A < 0.995f)
            {
                var d = Vector3.Dot(m.World.Translation - view.Position, forward);
                _translucent.Add((d, i));
                continue;
            }
            var c = m.Color.ToColor32();
            foreach (var (kind, local) in Parts(m.Shape))
            {
                var model = ToNative(local * m.World);
                model.M41 = c.R / 255f;
                model.M42 = c.G / 255f;
                model.M43 = c.B / 255f;
                _batches.Add(new BatchKey(kind, m.Texture, m.UvOffset, m.UvScale, m.Unlit), model);
            }
        }
    }

    private void DrawBatches()
    {
        foreach (var (key, list) in _batches)
        {
            if (list.Count == 0) continue;
            var texture = _textures.Get(key.Texture);
            if (list.Count >= InstancingThreshold)
            {
                _instanced.SetSurface(texture, RColor.White, key.UvOffset, key.UvScale, key.Unlit, instanceTint: true);
                DrawInstanced(_instancedMeshes[(int)key.Kind], _instanced, list);
            }
            else
            {
                // Drawn one by one the colour goes back to the surface, and the transform gets its bottom row back.
                for (int i = 0; i < list.Count; i++)
                {
                    var model = list[i];
                    var color = new RColor((byte)MathF.Round(model.M41 * 255), (byte)MathF.Round(model.M42 * 255), (byte)MathF.Round(model.M43 * 255), (byte)255);
                    model.M41 = model.M42 = model.M43 = 0;
                    _lit.SetSurface(texture, color, key.UvOffset, key.UvScale, key.Unlit);
                    Raylib.DrawMesh(_meshes[(int)key.Kind], _lit.Material, model);
                    DrawCalls++;
                }
            }
        }
    }

    private void DrawInstanced(Mesh mesh, LitShader shader, List<Matrix4x4> list)
    {
        if (_scratch.Length < list.Count) _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
        list.CopyTo(_scratch);
        fixed (Matrix4x4* p = _scratch) Raylib.DrawMeshInstanced(mesh, shader.Material, p, list.Count);
        DrawCalls++;
    }

    // ---- shadows, translucent, particles ----

    private void DrawShadows(FrameScene scene, in ViewVolume volume)
    {
        _shadows.Clear();
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!m.CastsShadow) continue;
            var pos = m.ShadowCenter;
            if (pos.Y < -0.5f) continue;
            // The disc shrinks as the caster rises, so a jump reads as height.
            float lift = Math.Clamp(1.1f - pos.Y * 0.12f, 0.45f, 1f);
            // Round-ish blobs: the footprint's larger side dominates, a little wider than the object.
            float big = MathF.Max(m.ShadowSize.X, m.ShadowSize.Y);
            float sx = MathF.Max(0.25f, (m.ShadowSize.X + big) * 0.85f) * lift, sz = MathF.Max(0.25f, (m.ShadowSize.Y + big) * 0.85f) * lift;
            if (!volume.MayShow(new Vector3(pos.X, ShadowHeight, pos.Z), MathF.Max(sx, sz))) continue;
            var world = Matrix4x4.CreateScale(sx, 1, sz) * Matrix4x4.CreateTranslation(pos.X, ShadowHeight, pos.Z);
            _shadows.Add(ToNative(world));
        }
        if (_shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        _instanced.SetSurface(_textures.Get("shadow"), ToNative(scene.Lighting.Shadow), Vector2.Zero, Vector2.One, unlit: true);
        DrawInstanced(_instancedMeshes[(int)MeshKind.Plane], _instanced, _shadows);
        Rlgl.EnableDepthMask();
    }

    private void DrawTranslucent(FrameScene scene)
    {
        if (_translucent.Count == 0) return;
        _translucent.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        Rlgl.DisableDepthMask();
        foreach (var (_, index) in _translucent)
        {
            var m = scene.Meshes[index];
            _lit.SetSurface(_textures.Get(m.Texture), ToNative(m.Color), m.UvOffset, m.UvScale, m.Unlit);
            foreach (var (kind, local) in Parts(m.Shape))
            {
                Raylib.DrawMesh(_meshes[(int)kind], _lit.Material, ToNative(local * m.World));
                DrawCalls++;
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(FrameScene scene)
    {
        if (scene.Particles.Count == 0) return;
        _particles.Clear();
        foreach (var p in scene.Particles)
        {
            var model = ToNative(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position));
            // Each particle's colour rides in the bottom row of its transform (zero for an affine one), so every
            // particle goes in one draw however many colours a fade has spread them over.
            var c = p.Color.ToColor32();
            model.M41 = c.R / 255f;
            model.M42 = c.G / 255f;
            model.M43 = c.B / 255f;
            _particles.Add(model);
        }
        _instanced.SetSurface(_textures.White, RColor.White, Vector2.Zero, Vector2.One, unlit: false, instanceTint: true);
        DrawInstanced(_instancedMeshes[(int)MeshKind.Box], _instanced, _particles);
    }

    // ---- screen-space overlays ----

    /// <summary>Projects an engine-space point with the last camera; false when it lies behind the camera.</summary>
    public bool Project(in ViewItem view, Vector3 world, int width, int height, out Vector2 screen, out float pixelsPerUnit)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        float depth = Vector3.Dot(world - view.Position, forward);
        screen = default;
        pixelsPerUnit = 0;
        if (depth <= Math.Max(0.05f, view.Near)) return false;
        screen = Raylib.GetWorldToScreenEx(Mirror(world), LastCamera, width, height);
        pixelsPerUnit = height / (2 * MathF.Tan(view.FieldOfView * MathF.PI / 360f) * depth);
        return true;
    }

    private void DrawLabels(FrameScene scene, int width, int height, TextRenderer text)
    {
        foreach (var l in scene.Labels)
        {
            if (string.IsNullOrEmpty(l.Text) || !Project(scene.View, l.Position, width, height, out var at, out var ppu)) continue;
            float px = l.Size * ppu;
            if (px < 7) continue; // too far to read: leave it out rather than draw a smudge
            text.DrawCentered(l.Text, at, px, ToNative(l.Color), l.Outline ? ToNative(l.OutlineColor) : null);
        }
    }

    private void DrawBars(FrameScene scene, int width, int height)
    {
        foreach (var b in scene.Bars)
        {
            if (!Project(scene.View, b.Position, width, height, out var at, out var ppu)) continue;
            float w = b.Size.X * ppu, h = MathF.Max(3, b.Size.Y * ppu);
            var back = new Rectangle(at.X - w / 2, at.Y - h / 2, w, h);
            Raylib.DrawRectangleRounded(back, 0.5f, 6, ToNative(b.Back));
            float v = Math.Clamp(b.Value, 0, 1);
            if (v > 0)
            {
                float inset = MathF.Max(1, h * 0.15f);
                var fill = new Rectangle(back.X + inset, back.Y + inset, (w - 2 * inset) * v, h - 2 * inset);
                Raylib.DrawRectangleRounded(fill, 0.5f, 6, ToNative(b.Fill));
            }
        }
    }

    // ---- shapes ----

    private static readonly Matrix4x4 HalfDown = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly (MeshKind, Matrix4x4)[] BoxParts = [(MeshKind.Box, Matrix4x4.Identity)];
    private static readonly (MeshKind, Matrix4x4)[] SphereParts = [(MeshKind.Sphere, Matrix4x4.Identity)];
    private static readonly (MeshKind, Matrix4x4)[] CylinderParts = [(MeshKind.Cylinder, HalfDown)];
    private static readonly (MeshKind, Matrix4x4)[] ConeParts = [(MeshKind.Cone, HalfDown)];
    private static readonly (MeshKind, Matrix4x4)[] PlaneParts = [(MeshKind.Plane, Matrix4x4.Identity)];
    // The plane turned to stand in x-y, facing -z (toward a camera looking along +z).
    private static readonly (MeshKind, Matrix4x4)[] QuadParts = [(MeshKind.Plane, Matrix4x4.CreateRotationX(-MathF.PI / 2))];
    private static readonly (MeshKind, Matrix4x4)[] DiscParts = [(MeshKind.Disc, Matrix4x4.Identity)];
    // A capsule two units tall and one across: a unit cylinder capped by two unit spheres.
    private static readonly (MeshKind, Matrix4x4)[] CapsuleParts =
    [
        (MeshKind.Cylinder, HalfDown),
        (MeshKind.Sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)),
        (MeshKind.Sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0)),
    ];

    private static (MeshKind, Matrix4x4)[] Parts(Engine.Shape shape) => shape switch
    {
        Engine.Shape.Box => BoxParts,
        Engine.Shape.Sphere => SphereParts,
        Engine.Shape.Cylinder => CylinderParts,
        Engine.Shape.Cone => ConeParts,
        Engine.Shape.Plane => PlaneParts,
        Engine.Shape.Quad => QuadParts,
        Engine.Shape.Disc => DiscParts,
        Engine.Shape.Capsule => CapsuleParts,
        _ => BoxParts,
    };

    // ---- colours ----

    public static RColor ToNative(EColor c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }


    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            Raylib.UnloadMesh(_meshes[i]);
            Raylib.UnloadMesh(_instancedMeshes[i]);
        }
        _litShaded.Dispose();
        _instancedShaded.Dispose();
        _litCounting?.Dispose();
        _instancedCounting?.Dispose();
    }

    /// <summary>The lit shader, its material and its uniform slots.</summary>
    private sealed class LitShader : IDisposable
    {
        public readonly Shader Shader;
        public Material Material;
        private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogDensity, _viewPos, _unlit, _uvOffset, _uvScale, _instanceTint;

        public LitShader(string vertex, string fragment, bool instanced)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lit shader did not compile (GLSL 330 needed)");
            if (instanced)
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
            _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
            _uvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
            _uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
            _instanceTint = instanced ? Raylib.GetShaderLocation(Shader, "instanceTint") : -1;
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetFrame(in LightingItem light, Vector3 nativeViewPos)
        {
            var dir = Vector3.Normalize(Mirror(light.SunDirection == default ? new Vector3(0, -1, 0) : light.SunDirection));
            Raylib.SetShaderValue(Shader, _sunDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, Rgb(light.SunColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambient, Rgb(light.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, Rgb(light.Fog), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogDensity, Math.Max(0, light.FogDensity), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _viewPos, nativeViewPos, ShaderUniformDataType.Vec3);
        }

        public void SetSurface(Texture2D texture, RColor color, Vector2 uvOffset, Vector2 uvScale, bool unlit, bool instanceTint = false)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
            if (_instanceTint >= 0) Raylib.SetShaderValue(Shader, _instanceTint, instanceTint ? 1f : 0f, ShaderUniformDataType.Float);
        }

        private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

        public void Dispose()
        {
            // The material owns no textures of its own; only the shader is ours to free.
            Raylib.UnloadShader(Shader);
        }
    }
}
