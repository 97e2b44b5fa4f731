/*
 * Holds the shader text for drawing a frame, joined at compile time from shared pieces so that
 * matching stages agree on names. The surface programs pair Vertex or VertexInstanced with one of
 * the lit, emissive or unlit fragment stages, which receive world position, texture coordinates,
 * normal and colour. Shadows take two passes: the depth programs first draw the scene as the sun
 * sees it, then FragmentLitShadowed projects points through lightVP and compares them with that
 * picture. The sky goes in after the solid surfaces, and EdgeSmoothFragment works on the finished
 * picture, taking the fragTexCoord and fragColor that raylib's default vertex stage puts out.
 */
namespace SopirNusantara.Engine.Raylib;

/// <summary>The GLSL 330 programs the window draws with.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// GLSL links stages by name and type, so these four must match the inputs declared in
    /// FragmentCommonBody; change both together or the programs that read the changed one stop
    /// linking. The text is pasted straight after a semicolon with no line break, which GLSL
    /// accepts, but a preprocessor directive could not stand first here.
    /// </summary>
    private const string VertexOutputs = """
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        """;

    /// <summary>
    /// The attribute and matrix names are the ones raylib looks up by default when it loads a
    /// shader, so a renamed one would no longer be filled in. World position is worked out apart
    /// from gl_Position because fog, lamps and the shadow lookup measure in world space. The normal
    /// is multiplied with w = 0 so that a translation cannot shift it; its length may still change,
    /// and the lit stage normalizes it per pixel.
    /// </summary>
    public const string Vertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """ + VertexOutputs + """

        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One draw call for many copies of a mesh: the model matrix comes per instance. Every instanced program puts
    // it at the same place: drawing instanced rewrites the mesh's attribute pointers to the program's location,
    // and a different place in another program would break the first one's normals for good.
    public const string VertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + VertexOutputs + """

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The version line has to come before everything but comments and blank space, and SUN_SHADOWS
    /// has to be defined before the lit body tests it. Keeping the version apart from the body lets
    /// FragmentLitShadowed slip its define in between.
    /// </summary>
    private const string FragmentCommon = "#version 330\n" + FragmentCommonBody;

    /// <summary>
    /// Fog grows linearly from fogRange.x to fogRange.y: with a range of 50 to 250, a point 150
    /// away gets (150 - 50) / 200 = 0.5. The floor of 0.001 avoids a division by zero when both
    /// ends are equal, which turns the fog into a sharp step. Uniforms start at zero, so with
    /// texScale left unset the whole surface would sample the single point (0, 0) of its picture.
    /// </summary>
    private const string FragmentCommonBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texScale;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;

        float fogAmount()
        {
            return clamp((distance(fragPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }

        """;

    /// <summary>
    /// Lit by the sun, the sky and the lamps, without the sun's shadows: a software renderer pays for the shadow
    /// lookup's branch on every pixel even where a uniform switches it off, so the levels and surfaces that take no
    /// shadows draw with this one.
    /// </summary>
    public const string FragmentLit = FragmentCommon + FragmentLitBody;

    /// <summary>Lit as <see cref="FragmentLit"/>, darkened where the sun's depth picture says something stands between.</summary>
    public const string FragmentLitShadowed = "#version 330\n#define SUN_SHADOWS\n" + FragmentCommonBody + FragmentLitBody;

    /// <summary>
    /// The arrays fix lampCount at 8 or less, and sunDir must be of unit length and point towards
    /// the sun. The shadow weights along one axis are 1 - f, 1, 1 and f, which add up to 3, hence
    /// the division by 9; base sits on a texel centre, so the samples do too. Shadows dim only the
    /// sun's term. A lamp's reach is lampPos.w: halfway out, its strength is 0.5 squared, or 0.25.
    /// lampColor.w is the cosine at the cone's outer edge, and a value of -1.5 or lower means no
    /// cone. Surfaces turned away from a lamp still get 0.2 of it.
    /// </summary>
    private const string FragmentLitBody = """
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        // x: on, y: one texel, z: depth bias, w: this batch receives
        uniform vec4 shadowParams;
        // world size of a texel of the sun's picture
        uniform float shadowTexelSize;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lampCount;
        uniform vec4 lampPos[8];
        uniform vec4 lampColor[8];
        uniform vec4 lampDir[8];

        // How much sun reaches this point: 1 outside the sun's picture, fading in towards its edges. Three by three
        // texels weighted by where the point falls between them, so the shadow's edge is a smooth ramp rather
        // than steps.
        float sunLight(vec3 n, float facing)
        {
        #ifndef SUN_SHADOWS
            return 1.0;
        #else
            if (shadowParams.x < 0.5 || shadowParams.w < 0.5 || facing <= 0.0) return 1.0;
            // Looked up a little out along the normal, more so where the sun grazes the surface, so that a surface
            // never shadows itself in stripes.
            vec3 at = fragPos + n * shadowTexelSize * (1.0 + 2.0 * (1.0 - facing));
            vec4 c = lightVP * vec4(at, 1.0);
            vec3 p = c.xyz / c.w * 0.5 + 0.5;
            float edge = min(min(p.x, 1.0 - p.x), min(p.y, 1.0 - p.y));
            if (edge <= 0.0 || p.z >= 1.0) return 1.0;
            float texel = shadowParams.y;
            vec2 t = p.xy / texel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * texel;
            float depth = p.z - shadowParams.z;
            float lit = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    lit += (depth > texture(shadowMap, base + vec2(x, y) * texel).r ? 0.0 : 1.0) * wx * wy;
                }
            }
            return mix(1.0, lit / 9.0, clamp(edge * 12.0, 0.0, 1.0));
        #endif
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV * texScale) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float facing = dot(n, sunDir);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * max(facing, 0.0) * sunLight(n, facing);
            for (int i = 0; i < lampCount; i++)
            {
                vec3 d = lampPos[i].xyz - fragPos;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float att = clamp(1.0 - dist / lampPos[i].w, 0.0, 1.0);
                att *= att;
                float cone = 1.0;
                if (lampColor[i].w > -1.5) cone = smoothstep(lampColor[i].w, lampColor[i].w + 0.08, dot(-l, lampDir[i].xyz));
                light += lampColor[i].rgb * att * cone * (0.2 + 0.8 * max(dot(n, l), 0.0));
            }
            vec3 col = base.rgb * light + emission;
            finalColor = vec4(mix(col, fogColor, fogAmount()), base.a);
        }
        """;

    // Lamp lenses and signals: their own colour at full strength; fog dims them less than it does lit surfaces.
    public const string FragmentEmissive = FragmentCommon + """
        void main()
        {
            vec4 base = texture(texture0, fragUV * texScale) * colDiffuse * fragColor;
            vec3 col = base.rgb + emission;
            finalColor = vec4(mix(col, fogColor, fogAmount() * 0.6), base.a);
        }
        """;

    /// <summary>
    /// Picture, tint and vertex colour multiplied, with no light, emission or fog, so distance does
    /// not change the result. The shared uniforms it leaves out are not active in the linked
    /// program, and looking up their location gives -1.
    /// </summary>
    public const string FragmentUnlit = FragmentCommon + """
        void main()
        {
            finalColor = texture(texture0, fragUV * texScale) * colDiffuse * fragColor;
        }
        """;

    // The sun's depth picture: positions only, no colour written.
    public const string DepthVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The instance matrix places the copy, so mvp must hold only what comes after that, the sun's
    /// view and projection. A mat4 attribute takes four locations in a row, here 9 to 12, which
    /// other attributes must keep clear of.
    /// </summary>
    public const string DepthVertexInstanced = "#version 330\n" + """
        in vec3 vertexPosition;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The empty body is enough because the card writes depth from gl_Position by itself. No
    /// texture is read, so see-through parts of a picture cast as solid a shadow as the rest of the
    /// mesh.
    /// </summary>
    public const string DepthFragment = "#version 330\n" + """
        void main()
        {
        }
        """;

    /// <summary>
    /// Copying w into z makes the depth exactly 1.0 after the divide. Against a buffer cleared to
    /// 1.0 that passes a less-or-equal test but not a strict less. The direction is the
    /// untransformed vertex position, so the mesh has to surround its own origin and the camera has
    /// to sit there.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // On the far plane: drawn last, only where nothing else was.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// The power of 0.55 lifts the gradient quickly: at d.y = 0.25 the colour is already about 47%
    /// of the way to skyTop. Below the horizon it darkens to 0.55 of skyHorizon, reached at d.y =
    /// -0.2. The noise weights add up to 1, so a cloudCover of 0.4 starts clouds at noise 0.6 and
    /// fills them at 0.8, while 0 leaves the sky clear. Cloud coordinates run past 1, so the noise
    /// picture must repeat. The added 0.12 keeps the division finite near the horizon. The sun's
    /// disc fades out between about 1.8 and 2.6 degrees from sunDir, and clouds cover it through 1
    /// - a.
    /// </summary>
    public const string SkyFragment = "#version 330\n" + """
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunDisc;
        uniform sampler2D texture0;
        uniform vec2 cloudOffset;
        uniform float cloudCover;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(dir);
            vec3 c = d.y > 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.55)) : mix(skyHorizon, skyHorizon * 0.55, min(-d.y * 5.0, 1.0));
            float s = dot(d, sunDir);
            // Clouds on a high flat layer: the picture of noise twice at two scales, thinned by the cover, faded
            // towards the horizon; lit by the sun and the sky's own colour, so they glow at dusk and go grey at night.
            float a = 0.0;
            if (d.y > 0.0)
            {
                vec2 uv = d.xz / (d.y + 0.12) * 0.16;
                float n = texture(texture0, uv + cloudOffset).r * 0.62 + texture(texture0, uv * 2.7 - cloudOffset * 1.7).r * 0.38;
                a = smoothstep(1.0 - cloudCover, 1.0 - cloudCover + 0.2, n) * smoothstep(0.0, 0.18, d.y);
                vec3 lit = min(skyHorizon * 0.55 + sunColor * 0.5 + vec3(0.04), vec3(1.0));
                vec3 cloud = mix(lit * 0.68, lit, smoothstep(0.35, 0.85, n)) + sunColor * pow(max(s, 0.0), 8.0) * 0.25;
                c = mix(c, cloud, a * 0.9);
            }
            c += sunColor * sunDisc * (1.0 - a) * (smoothstep(0.9990, 0.9995, s) * 3.0 + pow(max(s, 0.0), 48.0) * 0.3);
            finalColor = vec4(c, 1.0);
        }
        """;

    // Edge smoothing over the finished picture for the levels with anti-aliasing: blends along the local edge
    // direction where the brightness changes, far cheaper on a software renderer than multisampling.
    public const string EdgeSmoothFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float nw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
