namespace Creamery.Desktop;

/// <summary>
/// GLSL 330 sources of the scene shaders. Lighting is computed in world space (the view matrix alone mirrors
/// the left-handed world into GL's right-handed eye space), so normals, the light and the eye need no flips.
/// Every kind has a plain and an instanced vertex stage; the instanced one reads the model matrix from the
/// per-instance attribute "instanceTransform". Textures are uploaded top row first (for 2-D drawing), so the
/// 3-D shaders sample at (u, 1 − v) to keep texture coordinate (0, 0) at the picture's bottom left.
/// </summary>
internal static class ShaderSources
{
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    public const string Vertex = VertexCommon + """

        uniform mat4 matModel;
        uniform mat4 matNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLocal = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = VertexCommon + """

        in mat4 instanceTransform;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragLocal = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentCommon = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDir;     // the direction the light travels
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 viewPos;
        out vec4 finalColor;

        // soft wrapped diffuse, a sky/ground ambient and a faint rim, tuned for pastel colours
        vec3 shade(vec3 base, vec3 n)
        {
            vec3 l = -normalize(lightDir);
            float wrap = clamp((dot(n, l) + 0.3) / 1.3, 0.0, 1.0);
            vec3 sky = vec3(1.0, 0.98, 0.95);
            vec3 ground = vec3(0.86, 0.80, 0.80);
            vec3 amb = mix(ground, sky, n.y * 0.5 + 0.5) * ambient;
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.18;
            vec3 c = base * (amb + lightColor * wrap * (1.0 - ambient * 0.6));
            return c + vec3(rim);
        }
        """;

    public const string Lit = FragmentCommon + """

        uniform vec4 baseColor;
        uniform sampler2D texture0;
        void main()
        {
            vec4 base = baseColor * fragColor * texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            finalColor = vec4(shade(base.rgb, normalize(fragNormal)), base.a);
        }
        """;

    public const string Unlit = FragmentCommon + """

        uniform vec4 baseColor;
        uniform sampler2D texture0;
        void main()
        {
            finalColor = baseColor * fragColor * texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
        }
        """;

    /// <summary>
    /// Two colours swirled along a strand: texture u is the distance along the strand, v goes around its ring
    /// (0..1). Two bands around the ring twist by "twist" turns per unit of length.
    /// </summary>
    public const string Cream = FragmentCommon + """

        uniform vec4 color1;
        uniform vec4 color2;
        uniform float twist;
        void main()
        {
            float s = sin(6.2831853 * (2.0 * fragTexCoord.y + twist * fragTexCoord.x));
            float t = smoothstep(-0.25, 0.25, s);
            vec4 base = mix(color1, color2, t) * fragColor;
            finalColor = vec4(shade(base.rgb, normalize(fragNormal)), base.a);
        }
        """;

    /// <summary>
    /// A liquid filling the mesh up to "fillY" (mesh-space height): above it nothing is drawn, the outside
    /// below is the body colour and the inside (back faces) shows as the flat surface colour.
    /// </summary>
    public const string Container = FragmentCommon + """

        uniform float fillY;
        uniform vec4 tint;
        uniform vec4 topColor;
        void main()
        {
            if (fragLocal.y > fillY) discard;
            if (gl_FrontFacing)
                finalColor = vec4(shade(tint.rgb * fragColor.rgb, normalize(fragNormal)), tint.a);
            else
                finalColor = vec4(shade(topColor.rgb, vec3(0.0, 1.0, 0.0)), topColor.a);
        }
        """;

    /// <summary>A soft dark disc: darkest in the middle of the texture, clear at its edge.</summary>
    public const string Shadow = FragmentCommon + """

        uniform vec4 baseColor;
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = baseColor.a * (1.0 - smoothstep(0.35, 1.0, d));
            finalColor = vec4(baseColor.rgb, a);
        }
        """;
}
