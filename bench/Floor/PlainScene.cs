/*
 * Runs the game headlessly under a bot and draws each simulated frame straight through Raylib,
 * then prints the figures gathered over the run. Run boots the level, opens the window, loads
 * meshes, textures and one shader, and then loops: bot input, one world step, drawing. Each
 * frame's draw order matters: opaque batches fill the depth buffer, shadows and translucent meshes
 * are blended over them, particles follow, and labels go on top in screen space. Seen drops what
 * lies outside the view, Parts turns a shape into unit meshes, and S and Mirror flip X between the
 * game's space and the one drawn in.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Morvelt.Game;
using Morvelt.Game.Autoplay;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Floor;

/// <summary>
/// The game's level drawn the plain way, as a program written straight on the library would draw it: the sky a
/// gradient over the whole window, then the meshes in the order the render world lists them, grouped by shape and
/// texture into instanced draws (each mesh's colour in the spare row of its transform), each fragment textured,
/// lit and fogged; the blob shadows, the translucent meshes back to front, the particles; the labels as plain text.
/// The same shapes, textures, light and culling of what lies outside the view as the game's, and the same play (the
/// clean bot on a fresh save from the same seed), so the two frames differ only in how they are drawn. The game's
/// interface is not drawn here, which leaves the game more to do than this.
/// </summary>
internal static unsafe class PlainScene
{
    /// <summary>
    /// Bottom row of the instance matrix carries the colour: GLSL's model[0][3], model[1][3] and
    /// model[2][3] are M41, M42 and M43 on the C# side. They must be zeroed before the matrix is
    /// used, or the colour would leak into w and distort the position.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform float instanceTint;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        flat out vec3 fragTint;
        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            fragTint = instanceTint > 0.5 ? tint : vec3(1.0);
            fragPos = vec3(model * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light wraps round the form: a face turned to the sun gets diffuse 1, one edge-on to it 0.4,
    /// and it reaches 0 only where the dot product falls to -2/3. Ambient runs from 0.6 of its
    /// strength facing down to 1 facing up, before the common 0.9. Unlit skips the lighting but not
    /// the fog, which leaves about 37% of the surface colour where density times distance is 1.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        flat in vec3 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUV);
            vec3 base = tex.rgb * colDiffuse.rgb * fragTint;
            vec3 n = normalize(fragNormal);
            float diffuse = clamp(dot(n, -sunDir) * 0.6 + 0.4, 0.0, 1.0);
            vec3 lit = base * (ambientColor * (0.8 + 0.2 * n.y) * 0.9 + sunColor * diffuse * 0.6);
            vec3 rgb = mix(lit, base, unlit);
            float d = fogDensity * length(viewPos - fragPos);
            finalColor = vec4(mix(fogColor, rgb, clamp(exp(-d * d), 0.0, 1.0)), tex.a * colDiffuse.a);
        }
        """;

    /// <summary>
    /// The values index the mesh array in Run, and Count gives its length, so a new kind goes
    /// before Count and needs a mesh there.
    /// </summary>
    private enum Kind { Box, Sphere, Cylinder, Cone, Plane, Disc, Count }

    /// <summary>
    /// Holds what has to agree for meshes to share one instanced draw. Colour is left out because
    /// it travels with each instance, so differently coloured boxes with the same texture still
    /// form one batch.
    /// </summary>
    private readonly record struct Key(Kind Kind, string? Texture, Vector2 UvOffset, Vector2 UvScale, bool Unlit);

    /// <summary>
    /// Applied on both sides of a matrix, it mirrors the world across X and the mesh with it. The
    /// two flips cancel in the determinant, so triangle winding and back-face culling are
    /// unaffected; a translation of (2, 0, 5) becomes (-2, 0, 5).
    /// </summary>
    private static readonly Matrix4x4 S = Matrix4x4.CreateScale(-1, 1, 1);

    /// <summary>
    /// Ends after the given number of frames or when the window is closed, whichever comes first,
    /// and then prints the report and returns 0.
    /// </summary>
    public static int Run(int width, int height, int frames, int level, int seed)
    {
        // The game as the desktop program starts it with --level, --seed and --autoplay clean, minus the window's part.
        Log.ConsoleEnabled = false;
        // A folder named by process id and a preference store held in memory give each run a fresh
        // save, so no earlier progress changes the play.
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "pm-floor-" + Environment.ProcessId);
        PlayerPrefs.Store = new InMemoryKeyValueStore();
        Audio.Device = new NullAudioDevice { RecordPlays = false };
        // The same seed goes to the game's random state here and to the bot below; both are needed
        // for the play to repeat.
        GameRandom.InitState(seed);
        Screen.Width = width;
        Screen.Height = height;
        Screen.SafeArea = new Rect(0, 0, width, height);
        GameStartup.BootAtLevel(level);
        using var bot = new AutoplayBot(BotTemper.Clean, seed);

        // The window creates the graphics context, so it has to come before every mesh, texture,
        // font and shader load below.
        Raylib.InitWindow(width, height, "Floor: the plain scene");
        // Zero removes the frame rate cap, so no waiting for a target rate is added to the frames.
        Raylib.SetTargetFPS(0);
        var meshes = new Mesh[(int)Kind.Count];
        meshes[(int)Kind.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)Kind.Sphere] = LowPolyMeshes.Sphere(8, 12);
        meshes[(int)Kind.Cylinder] = LowPolyMeshes.Cylinder(14);
        meshes[(int)Kind.Cone] = LowPolyMeshes.Cone(14);
        meshes[(int)Kind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[(int)Kind.Disc] = Raylib.GenMeshPoly(32, 0.5f);
        var textures = new Dictionary<string, Texture2D>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in ProceduralTextures.Names)
        {
            var (data, levels) = MipChain.Build(ProceduralTextures.Generate(name)!, ProceduralTextures.Size, ProceduralTextures.Size, 4);
            // The pixels stay pinned while the library reads them through a raw pointer. They
            // belong to the managed array, so the image is not unloaded through the library.
            fixed (byte* p = data)
            {
                var image = new Raylib_cs.Image { Data = p, Width = ProceduralTextures.Size, Height = ProceduralTextures.Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Repeat);
                textures[name] = t;
            }
        }
        // A null or unknown name falls back to "white", which must therefore be among the
        // generated names, or the lookup throws.
        Texture2D TextureOf(string? name) => name is not null && textures.TryGetValue(name, out var t) ? t : textures["white"];
        var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 72, null, 0);

        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // DrawMeshInstanced takes the attribute for the per-instance matrices from the MatrixModel
        // slot, so without this line the transforms would not reach the shader.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);
        int sunDir = Loc("sunDir"), sunColor = Loc("sunColor"), ambient = Loc("ambientColor"), fogColor = Loc("fogColor"),
            fogDensity = Loc("fogDensity"), viewPos = Loc("viewPos"), unlit = Loc("unlit"), uvOffset = Loc("uvOffset"),
            uvScale = Loc("uvScale"), instanceTint = Loc("instanceTint");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Sets the state that the next Draw uses, and it stays until the next call. With tint on,
        // the colour comes from each matrix and the one passed here multiplies it, so callers pass
        // white; with tint off, the passed colour is the only one.
        void Surface(Texture2D texture, RColor color, Vector2 offset, Vector2 scale, bool isUnlit, bool tint)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.SetShaderValue(shader, uvOffset, offset, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, uvScale, scale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, instanceTint, tint ? 1f : 0f, ShaderUniformDataType.Float);
        }
        // Hands the list's own backing array to the library without copying, so the list must not
        // grow during the call.
        void Draw(Kind kind, List<Matrix4x4> list)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
            fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(meshes[(int)kind], material, p, list.Count);
        }

        // These collections live across frames and are only cleared, so their capacity is reused
        // instead of being allocated each frame.
        var batches = new Dictionary<Key, List<Matrix4x4>>();
        var translucent = new List<(float Depth, MeshRenderer Renderer)>();
        var single = new List<Matrix4x4>(1);
        var shadows = new List<Matrix4x4>();
        var particles = new List<Matrix4x4>();
        var figures = new Figures();
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            // Opens the measured span before the bot and the world step, so it takes in the
            // simulation as well as the drawing, up to EndFrame after the buffer swap.
            figures.BeginFrame();
            // Input is fed before the step so that the step acts on the bot's decision for this
            // same frame.
            Touch.Feed(bot.Think());
            World.Step(1f / 60f);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RColor.SkyBlue);
            // Without a main camera only the sky is drawn, in the colours from RenderSettings.
            var camera = Camera.Main;
            Raylib.DrawRectangleGradientV(0, 0, width, height, Native(camera?.EffectiveSkyTop ?? RenderSettings.SkyTop), Native(camera?.EffectiveSkyBottom ?? RenderSettings.SkyBottom));
            if (camera is not null)
            {
                var rotation = camera.ViewRotation;
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                var eye = camera.ViewPosition;
                var view = new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(Vector3.Transform(Vector3.UnitY, rotation)), camera.FieldOfView, CameraProjection.Perspective);
                // BeginMode3D builds its projection from these planes, so they are set first. The
                // limits keep near at 0.01 or more and far at least one unit beyond the camera's
                // near plane.
                Rlgl.SetClipPlanes(Math.Max(0.01, camera.NearClip), Math.Max(camera.NearClip + 1, camera.FarClip));
                Raylib.BeginMode3D(view);
                // An unset direction is replaced by straight down, because normalizing a zero
                // vector gives NaN and would spoil all lit colours.
                var sun = RenderSettings.SunDirection == default ? new Vector3(0, -1, 0) : RenderSettings.SunDirection;
                Raylib.SetShaderValue(shader, sunDir, Vector3.Normalize(Mirror(sun)), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, sunColor, Rgb(RenderSettings.SunColor * RenderSettings.SunIntensity), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, ambient, Rgb(RenderSettings.AmbientColor), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, fogColor, Rgb(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(shader, fogDensity, Math.Max(0, RenderSettings.FogDensity), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(shader, viewPos, view.Position, ShaderUniformDataType.Vec3);
                // Culling works in the game's own space, so it takes the unmirrored eye and
                // rotation and is asked before any matrix is mirrored.
                var seen = new Seen(eye, rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, width / (float)height);

                // Keys stay in the dictionary with empty lists once their meshes are gone, which
                // is why the drawing loop skips lists with no entries.
                foreach (var list in batches.Values) list.Clear();
                translucent.Clear();
                var renderers = RenderWorld.Renderers;
                for (int i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    var m = r.Material;
                    if (!r.Visible || m.Color.A <= 0.001f) continue;
                    var world = r.ModelMatrix;
                    if (!seen.MayShow(world.Translation, RadiusOf(world))) continue;
                    // From 0.995 up a mesh counts as opaque and its material alpha is dropped,
                    // since the batches carry only red, green and blue.
                    if (m.Color.A < 0.995f)
                    {
                        // Depth is measured along the view direction, not as straight distance
                        // from the eye.
                        translucent.Add((Vector3.Dot(world.Translation - eye, forward), r));
                        continue;
                    }
                    var c = m.Color.ToColor32();
                    foreach (var (kind, local) in Parts(r.Shape))
                    {
                        // The part's local matrix applies first, then the object's. Transposing
                        // puts the translation in the fourth column, the layout the library
                        // expects, and leaves M41 to M43 at zero, free for the colour.
                        var model = Matrix4x4.Transpose(S * (local * world) * S);
                        model.M41 = c.R / 255f;
                        model.M42 = c.G / 255f;
                        model.M43 = c.B / 255f;
                        // A texture scale of zero means unset and becomes one; otherwise the whole
                        // surface would sample a single point.
                        var key = new Key(kind, m.Texture, m.MainTextureOffset, m.MainTextureScale == default ? Vector2.One : m.MainTextureScale, m.Unlit);
                        if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<Matrix4x4>();
                        list.Add(model);
                    }
                }
                foreach (var (key, list) in batches)
                {
                    if (list.Count == 0) continue;
                    Surface(TextureOf(key.Texture), RColor.White, key.UvOffset, key.UvScale, key.Unlit, tint: true);
                    Draw(key.Kind, list);
                }

                // Shadows get their own pass over the renderers, because an object outside the
                // view can still cast a shadow inside it. Translucent meshes cast here too.
                shadows.Clear();
                for (int i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    if (!r.Visible || !r.CastsShadow || r.Material.Color.A <= 0.001f) continue;
                    var at = r.WorldCenter;
                    if (at.Y < -0.5f) continue;
                    var size = r.WorldSize;
                    // Shadows shrink with height: full size up to about 0.83 units, 0.5 at height
                    // 5, and no smaller than 0.45. Adding the larger side to both rounds out long
                    // shapes: a 1 by 3 footprint on the ground gives 3.4 by 5.1.
                    float lift = Math.Clamp(1.1f - at.Y * 0.12f, 0.45f, 1f), big = MathF.Max(size.X, size.Z);
                    float sx = MathF.Max(0.25f, (size.X + big) * 0.85f) * lift, sz = MathF.Max(0.25f, (size.Z + big) * 0.85f) * lift;
                    if (!seen.MayShow(new Vector3(at.X, 0.025f, at.Z), MathF.Max(sx, sz))) continue;
                    shadows.Add(Matrix4x4.Transpose(S * (Matrix4x4.CreateScale(sx, 1, sz) * Matrix4x4.CreateTranslation(at.X, 0.025f, at.Z)) * S));
                }
                // Shadows and translucent meshes are still tested against the opaque depth but do
                // not write their own, so overlapping ones blend instead of cutting each other
                // out.
                Rlgl.DisableDepthMask();
                if (shadows.Count > 0)
                {
                    // Shadow matrices have zeros in the spare row, so tint must be off here or the
                    // shadow colour would be multiplied to black.
                    Surface(TextureOf("shadow"), Native(RenderSettings.ShadowColor), Vector2.Zero, Vector2.One, isUnlit: true, tint: false);
                    Draw(Kind.Plane, shadows);
                }
                // Farthest first, so nearer surfaces blend over those behind. The sort is not
                // stable, so meshes at equal depth may come in either order.
                translucent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
                foreach (var (_, r) in translucent)
                {
                    var m = r.Material;
                    Surface(TextureOf(m.Texture), Native(m.Color), m.MainTextureOffset, m.MainTextureScale == default ? Vector2.One : m.MainTextureScale, m.Unlit, tint: false);
                    foreach (var (kind, local) in Parts(r.Shape))
                    {
                        // Translucent parts are drawn one at a time, since batching by texture or
                        // shape would break the depth order.
                        single.Clear();
                        single.Add(Matrix4x4.Transpose(S * (local * r.ModelMatrix) * S));
                        Draw(kind, single);
                    }
                }
                // Depth writes must be back on for the particles and for the next frame, because
                // clearing the depth buffer also obeys this mask.
                Rlgl.EnableDepthMask();
                particles.Clear();
                foreach (var burst in RenderWorld.Bursts)
                    foreach (var q in burst.Particles)
                    {
                        // Alpha only decides whether a particle is drawn; those that pass are
                        // drawn as opaque boxes in their red, green and blue.
                        if (q.Size <= 0.001f || q.Color.A <= 0.02f) continue;
                        var model = Matrix4x4.Transpose(S * (Matrix4x4.CreateScale(q.Size) * Matrix4x4.CreateTranslation(q.Position)) * S);
                        var c = q.Color.ToColor32();
                        (model.M41, model.M42, model.M43) = (c.R / 255f, c.G / 255f, c.B / 255f);
                        particles.Add(model);
                    }
                if (particles.Count > 0)
                {
                    Surface(TextureOf("white"), RColor.White, Vector2.Zero, Vector2.One, isUnlit: false, tint: true);
                    Draw(Kind.Box, particles);
                }
                Raylib.EndMode3D();

                foreach (var label in RenderWorld.Labels)
                {
                    if (!label.Visible || label.Alpha <= 0.001f || string.IsNullOrEmpty(label.Text)) continue;
                    // Labels at or behind the near plane are skipped: the size formula divides by
                    // depth, and a point behind the eye would project to a false place.
                    float depth = Vector3.Dot(label.WorldPosition - eye, forward);
                    if (depth <= Math.Max(0.05f, camera.NearClip)) continue;
                    // Converts world height to pixels by perspective: a label 0.5 high at depth
                    // 10, with a 60 degree view and a window 1000 high, comes to about 43 pixels.
                    // Anything under 7 is left out.
                    float px = label.WorldSize * height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * depth);
                    if (px < 7) continue;
                    var at = Raylib.GetWorldToScreenEx(Mirror(label.WorldPosition), view, width, height);
                    var size = Raylib.MeasureTextEx(font, label.Text, px, px * 0.02f);
                    Raylib.DrawTextEx(font, label.Text, at - size / 2, px, px * 0.02f, Native(label.Color.WithAlpha(label.Color.A * label.Alpha)));
                }
            }
            // Comes before EndDrawing, while the finished frame has not yet been swapped out. If
            // the window is closed early, the loop ends without reaching this.
            if (frame == frames) Figures.Shoot();
            Raylib.EndDrawing();
            figures.EndFrame();
        }
        Raylib.CloseWindow();
        Console.WriteLine(figures.Report());
        return 0;
    }

    /// <summary>
    /// The counterpart of S for points and directions. The eye, the sun and the labels must go
    /// through it to match the mirrored meshes.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static RColor Native(EColor c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Row lengths of the matrix are the object's scale on each axis. The factor 1.5 covers a unit
    /// cube's half diagonal of 0.87 and the longer capsule, so a scale of (1, 2, 1) gives a radius
    /// of 3.
    /// </summary>
    private static float RadiusOf(in Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz)) * 1.5f;
    }

    /// <summary>The view's sides, to leave out what lies wholly outside it.</summary>
    private readonly struct Seen(Vector3 eye, Quaternion rotation, float fovY, float near, float far, float aspect)
    {
        private readonly Vector3 _forward = Vector3.Transform(Vector3.UnitZ, rotation), _right = Vector3.Transform(Vector3.UnitX, rotation), _up = Vector3.Transform(Vector3.UnitY, rotation);
        /// <summary>
        /// Dividing by 360 rather than 180 halves the angle: a 60 degree view gives the tangent of
        /// 30 degrees, about 0.577.
        /// </summary>
        private readonly float _tanY = MathF.Tan(fovY * MathF.PI / 360f);

        /// <summary>
        /// Tests a bounding sphere against the view's planes, using absolute offsets to treat left
        /// and right, or top and bottom, at once. The square root turns the sideways excess into
        /// true distance from the slanted plane: with tanX 1, depth 10 and offset 12, the excess of
        /// 2 rejects radius 1 (limit 1.41) but keeps radius 2 (limit 2.83). Near the corners it may
        /// keep a sphere that is just outside.
        /// </summary>
        public bool MayShow(Vector3 center, float radius)
        {
            var d = center - eye;
            float z = Vector3.Dot(d, _forward);
            if (z < near - radius || z > far + radius) return false;
            float tanX = _tanY * aspect;
            float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
            return x - z * tanX <= radius * MathF.Sqrt(1 + tanX * tanX) && y - z * _tanY <= radius * MathF.Sqrt(1 + _tanY * _tanY);
        }
    }

    /// <summary>
    /// Moves a unit-high mesh standing on its base down to be centred on the origin. It applies
    /// before the object's matrix, so it scales with the object.
    /// </summary>
    private static readonly Matrix4x4 HalfDown = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    /// <summary>
    /// Gives the unit meshes that make up a shape, each with its placement in the shape's own
    /// space. A capsule is a cylinder with a sphere centred on each end, a quad is the flat plane
    /// turned upright, and a shape not listed becomes a box.
    /// </summary>
    private static (Kind, Matrix4x4)[] Parts(Shape shape) => shape switch
    {
        Shape.Sphere => [(Kind.Sphere, Matrix4x4.Identity)],
        Shape.Cylinder => [(Kind.Cylinder, HalfDown)],
        Shape.Cone => [(Kind.Cone, HalfDown)],
        Shape.Plane => [(Kind.Plane, Matrix4x4.Identity)],
        Shape.Quad => [(Kind.Plane, Matrix4x4.CreateRotationX(-MathF.PI / 2))],
        Shape.Disc => [(Kind.Disc, Matrix4x4.Identity)],
        Shape.Capsule => [(Kind.Cylinder, HalfDown), (Kind.Sphere, Matrix4x4.CreateTranslation(0, 0.5f, 0)), (Kind.Sphere, Matrix4x4.CreateTranslation(0, -0.5f, 0))],
        _ => [(Kind.Box, Matrix4x4.Identity)],
    };
}
