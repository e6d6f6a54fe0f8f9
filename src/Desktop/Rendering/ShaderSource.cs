namespace Desktop.Rendering;

/// <summary>
/// GLSL 330 sources: one sun, a sky-tinted ambient, squared-exponential fog toward the horizon. The faces are flat
/// and few, so the light and the fog are worked out at the vertices and the fragment stage only multiplies in the
/// texture (for the meshes that have one) and mixes in the fog: under a software rasteriser the fragments are most
/// of a frame. Meshes long enough for the fog to change along a face come cut in slices (see
/// <see cref="LowPolyMeshes.SliceAlongZ"/>), so the fog still follows the distance.
/// </summary>
internal static class ShaderSource
{
    // The vertex stages differ only in the way the model matrix (and the colour) arrives.
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 sunDir;      // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec2 fragUV;
        out vec3 fragColor;
        out float fragFog;

        // Wrapped diffuse and a sky-over-ground ambient: faces turned from the sun stay readable and faces toward it
        // do not burn out, which keeps bright colours bright.
        void shade(vec3 worldPos, vec3 normal, vec3 base)
        {
            vec3 n = normalize(normal);
            float diffuse = clamp(dot(n, -sunDir) * 0.6 + 0.4, 0.0, 1.0);
            float hemi = 0.8 + 0.2 * n.y;
            vec3 lit = base * (ambientColor * hemi * 0.9 + sunColor * diffuse * 0.6);
            fragColor = mix(lit, base, unlit);
            float d = fogDensity * length(viewPos - worldPos);
            fragFog = clamp(exp(-d * d), 0.0, 1.0);
            fragUV = vertexTexCoord * uvScale + uvOffset;
        }
        """;

    public const string Vertex = VertexHead + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)), colDiffuse.rgb);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = VertexHead + """

        in mat4 instanceTransform;
        // When set, each instance brings its own colour in the bottom row of its transform, which an affine
        // transform leaves zero, so instances of many colours go in one draw.
        uniform float instanceTint;
        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(model) * vertexNormal, colDiffuse.rgb * (instanceTint > 0.5 ? tint : vec3(1.0)));
            gl_Position = mvp * world;
        }
        """;

    public const string FragmentTextured = """
        #version 330
        in vec2 fragUV;
        in vec3 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUV);
            finalColor = vec4(mix(fogColor, tex.rgb * fragColor, fragFog), tex.a * colDiffuse.a);
        }
        """;

    public const string FragmentPlain = """
        #version 330
        in vec3 fragColor;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fogColor, fragColor, fragFog), colDiffuse.a);
        }
        """;

    /// <summary>The sky: a quad given straight in clip space at the far plane, so it fills only the pixels nothing
    /// nearer has covered, its colour from the vertices (the top and the horizon).</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
}
