/*
 * Three strings hold the GLSL for two vertex stages and the one fragment stage that both feed.
 * Either vertex stage hands on world position, scaled UV, unit normal and a flat tint, and the
 * fragment stage turns these into a lit, fogged colour. An output renamed in the shared vertex
 * header must be renamed in the fragment inputs too, since the stages link by name.
 */
namespace Desktop.Rendering;

/// <summary>GLSL 330 sources: one sun, a sky-tinted ambient, squared-exponential fog toward the horizon.</summary>
internal static class ShaderSource
{
    // The fragment stage is shared; only the way the model matrix arrives differs.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        flat out vec3 fragTint;
        """;

    /// <summary>
    /// For single draws: mvp must already contain the model transform, while matModel separately
    /// gives the world position that fog distance needs. The normal goes in with w = 0, so
    /// translation cannot bend it, and the white tint leaves the fragment colour unchanged.
    /// </summary>
    public const string Vertex = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTint = vec3(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Here mvp is applied after the instance transform, so it must not contain that transform
    /// itself. GLSL indexes column first, so model[0][3] is the bottom row of column 0. The tint is
    /// read before those cells are zeroed; left in place, they would alter w and distort the
    /// position.
    /// </summary>
    public const string VertexInstanced = VertexCommon + """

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
            fragTint = instanceTint > 0.5 ? tint : vec3(1.0);
            fragPos = vec3(model * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// sunDir must arrive at unit length, as only the normal is renormalised here. A face square to
    /// the sun gets diffuse 1.0, an edge-on face 0.4, and it reaches 0 at ndl = -2/3. Fog applies
    /// to unlit surfaces too: at fogDensity * dist = 1, about 37% of the surface colour remains.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        flat in vec3 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;      // direction the light travels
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
            // Wrapped diffuse and a sky-over-ground ambient: faces turned from the sun stay readable and
            // faces toward it do not burn out, which keeps bright colours bright.
            float ndl = dot(n, -sunDir);
            float diffuse = clamp(ndl * 0.6 + 0.4, 0.0, 1.0);
            float hemi = 0.8 + 0.2 * n.y;
            vec3 lit = base * (ambientColor * hemi * 0.9 + sunColor * diffuse * 0.6);
            vec3 rgb = mix(lit, base, unlit);
            float dist = length(viewPos - fragPos);
            float fog = clamp(exp(-(fogDensity * dist) * (fogDensity * dist)), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, rgb, fog), tex.a * colDiffuse.a);
        }
        """;
}
