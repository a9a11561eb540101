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
    /// <summary>
    /// Soft wrapped diffuse with a sky/ground ambient (a factor on the base colour) and a faint rim (added). The
    /// frame's constants come worked out: the way to the light, its colour already scaled, the ambient as a middle
    /// and a half difference along the normal's height, and the way to the camera (its direction, not the eye's
    /// position, so the rim is even across a flat face and per-vertex lighting shows no creases).
    /// </summary>
    private const string Lighting = """
        uniform vec3 toLight;
        uniform vec3 diffuse;
        uniform vec3 ambientMid;
        uniform vec3 ambientHalf;
        uniform vec3 toEye;

        vec4 lighting(vec3 n)
        {
            float wrap = clamp(dot(n, toLight) * 0.7692308 + 0.2307692, 0.0, 1.0);
            float r = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            return vec4(ambientMid + ambientHalf * n.y + diffuse * wrap, r * r * r * 0.18);
        }
        """;

    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        """;

    // the normal matrix of an instance: the cofactor matrix is the inverse transpose up to the determinant,
    // which normalising removes (its sign is kept so mirrored instances stay lit on the right side)
    private const string InstanceNormal = """
        vec3 instanceNormal(mat4 m, vec3 n)
        {
            vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
            mat3 cof = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            return normalize(cof * n) * sign(dot(c0, cross(c1, c2)));
        }
        """;

    /// <summary>
    /// Lighting per vertex for the lit, cream and shadow shaders. The fragment stage gets the vertex colour times
    /// the light ("fragShade", its alpha the vertex alpha), the rim to add ("fragRim") and, in the textured set,
    /// the texture coordinate. The shop's meshes are smooth and its light soft and without highlights, so this
    /// looks like per-pixel lighting; few interpolated values keep the per-triangle cost of software rendering
    /// low, which is what its frame time hangs on.
    /// </summary>
    private const string ShadeBody = """
            fragShade = vec4(vertexColor.rgb * light.rgb, vertexColor.a);
            fragRim = light.a;
        """;

    private const string PlainOutputs = """
        out vec4 fragShade;
        out float fragRim;
        """;

    private const string TexturedOutputs = PlainOutputs + """
        out vec2 fragTexCoord;
        """;

    private const string WithModel = """
        uniform mat4 matNormal;
        """;

    private const string WithInstance = """
        in mat4 instanceTransform;
        """;

    private const string ModelMain = """
        void main()
        {
            vec4 light = lighting(normalize(mat3(matNormal) * vertexNormal));
        """ + ShadeBody + """
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    private const string InstanceMain = """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 light = lighting(instanceNormal(instanceTransform, vertexNormal));
        """ + ShadeBody + """
            gl_Position = mvp * world;
        """;

    /// <summary>Untextured lit drawing: the shade and the rim only.</summary>
    public const string VertexPlain = VertexInputs + Lighting + PlainOutputs + WithModel + ModelMain + "}\n";
    public const string VertexPlainInstanced = VertexInputs + Lighting + PlainOutputs + WithInstance + InstanceNormal + InstanceMain + "}\n";
    /// <summary>As the plain stages, with the texture coordinate.</summary>
    public const string VertexTextured = VertexInputs + Lighting + TexturedOutputs + WithModel + ModelMain + "    fragTexCoord = vertexTexCoord;\n}\n";
    public const string VertexTexturedInstanced = VertexInputs + Lighting + TexturedOutputs + WithInstance + InstanceNormal + InstanceMain
        + "    fragTexCoord = vertexTexCoord;\n}\n";

    /// <summary>The unlit and container stages: every value as it is, lit per pixel where needed.</summary>
    private const string FullOutputs = """
        out vec3 fragLocal;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        """;

    public const string VertexFull = VertexInputs + FullOutputs + WithModel + """
        void main()
        {
            fragLocal = vertexPosition;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexFullInstanced = VertexInputs + FullOutputs + WithInstance + InstanceNormal + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLocal = vertexPosition;
            fragNormal = instanceNormal(instanceTransform, vertexNormal);
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentFull = """
        #version 330
        in vec3 fragLocal;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        out vec4 finalColor;
        """ + Lighting;

    private const string FragmentPlain = """
        #version 330
        in vec4 fragShade;
        in float fragRim;
        out vec4 finalColor;
        """;

    private const string FragmentTextured = FragmentPlain + """
        in vec2 fragTexCoord;
        """;

    public const string Plain = FragmentPlain + """

        uniform vec4 baseColor;
        void main()
        {
            finalColor = vec4(baseColor.rgb * fragShade.rgb + vec3(fragRim), baseColor.a * fragShade.a);
        }
        """;

    public const string Lit = FragmentTextured + """

        uniform vec4 baseColor;
        uniform sampler2D texture0;
        void main()
        {
            vec4 base = baseColor * texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            finalColor = vec4(base.rgb * fragShade.rgb + vec3(fragRim), base.a * fragShade.a);
        }
        """;

    public const string Unlit = FragmentFull + """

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
    public const string Cream = FragmentTextured + """

        uniform vec4 color1;
        uniform vec4 color2;
        uniform float twist;
        void main()
        {
            float s = sin(6.2831853 * (2.0 * fragTexCoord.y + twist * fragTexCoord.x));
            float t = smoothstep(-0.25, 0.25, s);
            vec4 base = mix(color1, color2, t);
            finalColor = vec4(base.rgb * fragShade.rgb + vec3(fragRim), base.a * fragShade.a);
        }
        """;

    /// <summary>
    /// A liquid filling the mesh up to "fillY" (mesh-space height): above it nothing is drawn, the outside
    /// below is the body colour and the inside (back faces) shows as the flat surface colour.
    /// </summary>
    public const string Container = FragmentFull + """

        uniform float fillY;
        uniform vec4 tint;
        uniform vec4 topColor;
        void main()
        {
            if (fragLocal.y > fillY) discard;
            if (gl_FrontFacing)
            {
                vec4 light = lighting(normalize(fragNormal));
                finalColor = vec4(tint.rgb * fragColor.rgb * light.rgb + vec3(light.a), tint.a);
            }
            else
            {
                vec4 light = lighting(vec3(0.0, 1.0, 0.0));
                finalColor = vec4(topColor.rgb * light.rgb + vec3(light.a), topColor.a);
            }
        }
        """;

    /// <summary>A soft dark disc: darkest in the middle of the texture, clear at its edge.</summary>
    public const string Shadow = FragmentTextured + """

        uniform vec4 baseColor;
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = baseColor.a * (1.0 - smoothstep(0.35, 1.0, d));
            finalColor = vec4(baseColor.rgb, a);
        }
        """;

    /// <summary>
    /// Edge smoothing of the finished 3-D picture: where the luma of the four diagonal neighbours differs, two
    /// samples are blended along the edge (the steps of a tilted edge become a ramp); flat areas pass unchanged.
    /// Drawn with raylib's default vertex stage, which hands over fragTexCoord and fragColor.
    /// </summary>
    public const string EdgeSmooth = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            // the five taps read whole texels (no filtering); only the blend along an edge filters
            ivec2 p = ivec2(uv / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float lnw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(a, 1.0);
        }
        """;
}
