using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a <see cref="FrameScene"/> so that few pixels are filled more than once (under a software rasteriser the
/// fragments are most of a frame): the opaque meshes first, batched by shape and texture (instanced when a batch is
/// large enough), nearest batches first and each batch's models nearest first, the large ground meshes (track,
/// banks, water) after them from the highest down, so the depth test turns away what they would draw under the
/// rest; the blob shadows; the sky, at the far plane, into the pixels nothing covered; the translucent meshes back
/// to front; then the labels and bars projected to the screen, over the whole 3D picture, laid out by
/// <see cref="LabelRenderer"/>.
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
    /// <summary>A box or plane longer than twice this along its own z is drawn from a copy cut in slices about this
    /// long, so the light and fog worked out at its vertices follow the distance along it.</summary>
    public const float SliceLength = 6f;
    public const int MostSlices = 256;
    /// <summary>Meshes whose bounding radius is larger than this are ground, drawn after everything else opaque.</summary>
    public const float BackdropRadius = 24f;

    public enum MeshKind { Box, Sphere, Cylinder, Cone, Plane, Disc, Count }

    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    // Instanced draws use their own copy of each mesh: drawing one mesh both ways in a frame loses the second draw.
    private readonly Mesh[] _instancedMeshes = new Mesh[(int)MeshKind.Count];
    // The long boxes and planes, cut in slices, made when first drawn.
    private readonly Dictionary<(MeshKind Kind, int Slices, bool Instanced), Mesh> _sliced = new();
    private readonly TextureLibrary _textures;
    // Shaders are compiled when first drawn with, after the splash's first frame.
    private readonly LitShader?[] _shaded = new LitShader?[4], _counting = new LitShader?[2];
    private Shader? _sky, _skyCounting;
    private readonly LabelRenderer _overlays = new();

    private readonly BatchTable<BatchKey> _batches = new();
    private readonly List<(BatchKey Key, Batch Batch)> _order = new();
    private readonly List<(float Depth, int Index)> _translucent = new();
    private readonly List<Matrix4x4> _shadows = new();
    private Matrix4x4[] _scratch = new Matrix4x4[256];
    private Overdraw? _counter;

    /// <summary>The camera of the last drawn frame, in native space; labels, bars and tests project with it.</summary>
    public Camera3D LastCamera { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Triangles handed to the rasteriser in the last frame (the 3D scene's; before it culls the back faces).</summary>
    public int Triangles { get; private set; }

    /// <summary>When set, every fragment drawn adds one step of red to the picture instead of its colour (see
    /// <see cref="Overdraw"/>), so the frame's pixels written can be counted.</summary>
    public Overdraw? Counting { get => _counter; set => _counter = value; }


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
    }

    /// <summary>The shader for a draw: one stage per way the model matrix arrives, textured or plain; under
    /// <see cref="Counting"/> the counting ones.</summary>
    private LitShader Lit(bool instanced, bool textured)
    {
        if (_counter is not null)
        {
            ref var counting = ref _counting[instanced ? 1 : 0];
            return counting ??= new LitShader(instanced ? ShaderSource.VertexInstanced : ShaderSource.Vertex, Overdraw.CountingFragment, instanced);
        }
        ref var shader = ref _shaded[(instanced ? 2 : 0) + (textured ? 1 : 0)];
        if (shader is null)
        {
            shader = new LitShader(instanced ? ShaderSource.VertexInstanced : ShaderSource.Vertex,
                textured ? ShaderSource.FragmentTextured : ShaderSource.FragmentPlain, instanced);
            if (_frameLight is { } light) shader.SetFrame(light.Light, light.ViewPos);
        }
        return shader;
    }

    private (LightingItem Light, Vector3 ViewPos)? _frameLight;

    private Mesh MeshFor(MeshKind kind, int slices, bool instanced)
    {
        if (slices <= 1) return (instanced ? _instancedMeshes : _meshes)[(int)kind];
        if (_sliced.TryGetValue((kind, slices, instanced), out var mesh)) return mesh;
        return _sliced[(kind, slices, instanced)] = LowPolyMeshes.Sliced(_meshes[(int)kind], slices);
    }

    /// <summary>How many slices a part is drawn in: one, or for a long box or plane a power of two that cuts it into
    /// pieces of at most about <see cref="SliceLength"/> along its own z.</summary>
    public static int SlicesFor(MeshKind kind, in Matrix4x4 partWorld)
    {
        if (kind is not (MeshKind.Box or MeshKind.Plane)) return 1;
        float length = new Vector3(partWorld.M31, partWorld.M32, partWorld.M33).Length();
        if (!(length > 2 * SliceLength)) return 1;
        int slices = 2;
        while (slices < MostSlices && slices * SliceLength < length) slices *= 2;
        return slices;
    }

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

    /// <param name="renderScale">The share of the window's size the picture is drawn at (it is scaled up after),
    /// for the labels' smallest readable size on screen.</param>
    public void Draw(FrameScene scene, int width, int height, TextRenderer text, float renderScale = 1f)
    {
        DrawCalls = 0;
        Triangles = 0;
        var light = scene.Lighting;
        if (!scene.HasView)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToNative(light.SkyTop), ToNative(light.SkyBottom));
            return;
        }

        var view = scene.View;
        var camera = ToNativeCamera(view);
        LastCamera = camera;
        Rlgl.SetClipPlanes(Math.Max(0.01, view.Near), Math.Max(view.Near + 1, view.Far));
        Raylib.BeginMode3D(camera);

        _frameLight = (light, camera.Position);
        foreach (var shader in _shaded) shader?.SetFrame(light, camera.Position);
        foreach (var shader in _counting) shader?.SetFrame(light, camera.Position);

        var volume = new ViewVolume(view, height > 0 ? width / (float)height : 1f);
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        Gather(scene, view, forward, volume);
        DrawOpaque();
        DrawShadows(scene, volume);
        DrawSky(light);
        DrawTranslucent(scene);
        Raylib.EndMode3D();

        // Over the whole 3D picture, as screen overlays: a count stays readable behind a spear's flame.
        _overlays.Draw(scene, camera, width, height, text, renderScale);
    }

    // ---- opaque meshes ----

    // Colour is not part of the key: each model carries its own in the spare bottom row of its transform, so meshes of
    // one shape and texture go in one instanced draw whatever their colours (the draw calls were most of a frame's
    // cost under the software renderer of a virtual screen). Untextured meshes share one key whatever their texture
    // offsets; the ground meshes have keys of their own, as they are drawn last.
    private readonly record struct BatchKey(MeshKind Kind, int Slices, string? Texture, Vector2 UvOffset, Vector2 UvScale, bool Unlit, bool Backdrop);

    /// <summary>The texture a mesh samples, or null for none: no name, plain white and unknown names draw the colour alone.</summary>
    private string? TextureOf(string? name) =>
        name is null || name.Equals("white", StringComparison.OrdinalIgnoreCase) || !_textures.Has(name) ? null : name;

    private void Gather(FrameScene scene, in ViewItem view, Vector3 forward, in ViewVolume volume)
    {
        _batches.Begin();
        _translucent.Clear();
        var meshes = scene.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            float radius = ViewVolume.RadiusOf(m.World);
            if (!volume.MayShow(m.World.Translation, radius)) continue;
            if (m.Color.A < 0.995f)
            {
                _translucent.Add((Vector3.Dot(m.World.Translation - view.Position, forward), i));
                continue;
            }
            var c = m.Color.ToColor32();
            var texture = TextureOf(m.Texture);
            foreach (var (kind, local) in Parts(m.Shape))
            {
                var world = local * m.World;
                int slices = SlicesFor(kind, world);
                bool backdrop = radius > BackdropRadius;
                float depth = Vector3.Dot(world.Translation - view.Position, forward);
                float top = world.Translation.Y + 0.5f * new Vector3(world.M21, world.M22, world.M23).Length();
                var model = ToNative(world);
                model.M41 = c.R / 255f;
                model.M42 = c.G / 255f;
                model.M43 = c.B / 255f;
                var key = texture is null
                    ? new BatchKey(kind, slices, null, Vector2.Zero, Vector2.One, m.Unlit, backdrop)
                    : new BatchKey(kind, slices, texture, m.UvOffset, m.UvScale, m.Unlit, backdrop);
                _batches.Add(key, model, depth, top);
            }
        }

        // Each particle's colour rides in the bottom row of its transform too; they are small opaque cubes.
        var particles = scene.Particles;
        var particleKey = new BatchKey(MeshKind.Box, 1, null, Vector2.Zero, Vector2.One, Unlit: false, Backdrop: false);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var model = ToNative(Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position));
            var c = p.Color.ToColor32();
            model.M41 = c.R / 255f;
            model.M42 = c.G / 255f;
            model.M43 = c.B / 255f;
            _batches.Add(particleKey, model, Vector3.Dot(p.Position - view.Position, forward), p.Position.Y);
        }
    }

    /// <summary>The order opaque batches are drawn in: the nearest first, then the ground from the highest down (the
    /// track over the water), each group nearest first on a tie, the first gathered first after that.</summary>
    public static int DrawOrder(bool backdropA, float nearA, float topA, int firstA, bool backdropB, float nearB, float topB, int firstB)
    {
        if (backdropA != backdropB) return backdropA ? 1 : -1;
        int c = backdropA ? topB.CompareTo(topA) : 0;
        if (c == 0) c = nearA.CompareTo(nearB);
        return c != 0 ? c : firstA.CompareTo(firstB);
    }

    private static readonly Comparison<(BatchKey Key, Batch Batch)> ByDrawOrder = static (a, b) =>
        DrawOrder(a.Key.Backdrop, a.Batch.Near, a.Batch.Top, a.Batch.First, b.Key.Backdrop, b.Batch.Near, b.Batch.Top, b.Batch.First);

    private void DrawOpaque()
    {
        _order.Clear();
        foreach (var (key, batch) in _batches)
            if (batch.Items.Count > 0) _order.Add((key, batch));
        _order.Sort(ByDrawOrder);
        // Opaque: nothing to blend with, so the rasteriser need not read back what lies under each pixel. (Counting
        // adds, so it blends.)
        if (_counter is null) Rlgl.DisableColorBlend();
        foreach (var (key, batch) in _order)
        {
            var texture = key.Texture is null ? _textures.White : _textures.Get(key.Texture);
            bool textured = key.Texture is not null;
            batch.SortNearFirst();
            var list = batch.Items;
            if (list.Count >= InstancingThreshold)
            {
                var shader = Lit(instanced: true, textured);
                shader.SetSurface(texture, RColor.White, key.UvOffset, key.UvScale, key.Unlit, instanceTint: true);
                DrawInstanced(MeshFor(key.Kind, key.Slices, instanced: true), shader, list);
            }
            else
            {
                // Drawn one by one the colour goes back to the surface, and the transform gets its bottom row back.
                var shader = Lit(instanced: false, textured);
                var mesh = MeshFor(key.Kind, key.Slices, instanced: false);
                for (int i = 0; i < list.Count; i++)
                {
                    var model = list[i].Model;
                    var color = new RColor((byte)MathF.Round(model.M41 * 255), (byte)MathF.Round(model.M42 * 255), (byte)MathF.Round(model.M43 * 255), (byte)255);
                    model.M41 = model.M42 = model.M43 = 0;
                    shader.SetSurface(texture, color, key.UvOffset, key.UvScale, key.Unlit);
                    Raylib.DrawMesh(mesh, shader.Material, model);
                    DrawCalls++;
                    Triangles += mesh.TriangleCount;
                }
            }
        }
        Rlgl.EnableColorBlend();
    }

    private void DrawInstanced(Mesh mesh, LitShader shader, List<Instance> list)
    {
        if (_scratch.Length < list.Count) _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
        for (int i = 0; i < list.Count; i++) _scratch[i] = list[i].Model;
        DrawInstanced(mesh, shader, list.Count);
    }

    private void DrawInstanced(Mesh mesh, LitShader shader, List<Matrix4x4> list)
    {
        if (_scratch.Length < list.Count) _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
        list.CopyTo(_scratch);
        DrawInstanced(mesh, shader, list.Count);
    }

    private void DrawInstanced(Mesh mesh, LitShader shader, int count)
    {
        fixed (Matrix4x4* p = _scratch) Raylib.DrawMeshInstanced(mesh, shader.Material, p, count);
        DrawCalls++;
        Triangles += mesh.TriangleCount * count;
    }

    // ---- shadows, sky, translucent ----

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
        var shader = Lit(instanced: true, textured: true);
        shader.SetSurface(_textures.Get("shadow"), ToNative(scene.Lighting.Shadow), Vector2.Zero, Vector2.One, unlit: true);
        DrawInstanced(_instancedMeshes[(int)MeshKind.Plane], shader, _shadows);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The sky's gradient from its top to the horizon over the whole view, at the far plane: the depth test
    /// leaves it only the pixels no mesh has covered. Drawn without blending, as it is opaque.</summary>
    private void DrawSky(in LightingItem light)
    {
        Shader sky;
        if (_counter is null) sky = _sky ??= Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        else sky = _skyCounting ??= Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, Overdraw.CountingFragment);
        var top = ToNative(light.SkyTop);
        var bottom = ToNative(light.SkyBottom);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(sky);
        if (_counter is null) Rlgl.DisableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        if (_counter is null) Raylib.EndShaderMode();
        else _counter.Begin();
        DrawCalls++;
    }

    private static readonly Comparison<(float Depth, int Index)> FarFirst = static (a, b) =>
    {
        int c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    /// <summary>The translucent meshes from the farthest to the nearest, so each is drawn over what lies behind it.</summary>
    private void DrawTranslucent(FrameScene scene)
    {
        if (_translucent.Count == 0) return;
        _translucent.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        foreach (var (_, index) in _translucent)
        {
            var m = scene.Meshes[index];
            var texture = TextureOf(m.Texture);
            var shader = Lit(instanced: false, textured: texture is not null);
            shader.SetSurface(_textures.Get(texture), ToNative(m.Color), m.UvOffset, m.UvScale, m.Unlit);
            foreach (var (kind, local) in Parts(m.Shape))
            {
                var world = local * m.World;
                var mesh = MeshFor(kind, SlicesFor(kind, world), instanced: false);
                Raylib.DrawMesh(mesh, shader.Material, ToNative(world));
                DrawCalls++;
                Triangles += mesh.TriangleCount;
            }
        }
        Rlgl.EnableDepthMask();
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
        foreach (var mesh in _sliced.Values) Raylib.UnloadMesh(mesh);
        foreach (var shader in _shaded) shader?.Dispose();
        foreach (var shader in _counting) shader?.Dispose();
        if (_sky is { } sky) Raylib.UnloadShader(sky);
        if (_skyCounting is { } counting) Raylib.UnloadShader(counting);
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
