namespace Rondivex.Desktop;

/// <summary>
/// GLSL of the world's meshes. Every mesh is drawn instanced: each instance carries its model matrix
/// (attributes 8 to 11), its colour (12) and its flags (13: x lit, y receives shadows, z the material's pattern;
/// the shaders do not read them: instances are drawn with the build of the lit shader their flags pick).
/// </summary>
internal static class Shaders
{
    const string InstanceInputs = """
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceParams;
        """;

    public const string LitVertex = "#version 330\n" + InstanceInputs + """

        uniform mat4 viewProj;
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLightPosition;
        out vec3 fragObject;
        out vec3 fragObjectNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Normals go through the inverse scale: divide by the squared axis lengths, then rotate.
            vec3 s2 = vec3(dot(instanceTransform[0].xyz, instanceTransform[0].xyz),
                           dot(instanceTransform[1].xyz, instanceTransform[1].xyz),
                           dot(instanceTransform[2].xyz, instanceTransform[2].xyz));
            vec3 n = normalize(mat3(instanceTransform) * (vertexNormal / max(s2, vec3(1e-8))));
            fragPosition = world.xyz;
            // The object's own space in world-sized units: patterns stick to the object and keep their size when it is scaled.
            fragObject = vertexPosition * sqrt(s2);
            fragObjectNormal = vertexNormal;
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            fragLightPosition = lightViewProj * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = viewProj * world;
        }
        """;

    const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragObject;
        in vec3 fragObjectNormal;
        in vec4 fragLightPosition;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #if defined(SHADOWS_HARD) || defined(SHADOWS_SOFT)
        // Share of the light that reaches the fragment: 1 lit, 0 in full shadow.
        float lightReaching(float ndl)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - shadowTexel * (0.6 + 1.5 * (1.0 - ndl));
        #ifdef SHADOWS_HARD
            return depth > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        #else
            // Soft: a 4 x 4 block of compares weighted by the fragment's place between texels, which is a
            // 3 x 3 box filter with smooth (bilinear) edges.
            vec2 texel = p.xy / shadowTexel - 0.5;
            vec2 f = fract(texel);
            vec2 i = floor(texel);
        #ifdef GL_ARB_texture_gather
            // Four fetches of 2 x 2 texels each instead of sixteen single ones, compared four at a time.
            // A gather at a texel corner returns the four texels round it as (left-upper, right-upper, right-lower, left-lower).
            vec4 a = step(depth, textureGather(shadowMap, (i + vec2(0.0, 0.0)) * shadowTexel));
            vec4 b = step(depth, textureGather(shadowMap, (i + vec2(2.0, 0.0)) * shadowTexel));
            vec4 c = step(depth, textureGather(shadowMap, (i + vec2(0.0, 2.0)) * shadowTexel));
            vec4 d = step(depth, textureGather(shadowMap, (i + vec2(2.0, 2.0)) * shadowTexel));
            float gx = 1.0 - f.x, gy = 1.0 - f.y;
            float sum = dot(a, vec4(gx, 1.0, gy, gx * gy))
                      + dot(b, vec4(1.0, f.x, f.x * gy, gy))
                      + dot(c, vec4(gx * f.y, f.y, 1.0, gx))
                      + dot(d, vec4(f.y, f.x * f.y, f.x, 1.0));
        #else
            vec2 base = (i + 0.5) * shadowTexel;
            float sum = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                for (int x = -1; x <= 2; x++)
                {
                    float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                    sum += wx * wy * (depth > texture(shadowMap, base + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0);
                }
            }
        #endif
            return sum / 9.0;
        #endif
        }
        #endif

        #if defined(PATTERN_STRIPES) || defined(PATTERN_DOTS)
        // 1 on the dark part of the material's pattern, 0 elsewhere, with edges a pixel wide.
        float patternInk()
        {
        #ifdef PATTERN_DOTS
            // Dots on the face itself (the two axes across its normal), one centred on the object's middle,
            // close enough that even a small object shows a few.
            vec3 an = abs(fragObjectNormal);
            vec2 q = an.x > an.y && an.x > an.z ? fragObject.yz : (an.y > an.z ? fragObject.xz : fragObject.xy);
            vec2 cell = (fract(q / 0.3 + 0.5) - 0.5) * 0.3;
            float d = length(cell) - 0.085;
            float w = fwidth(d);
            return 1.0 - smoothstep(-w, w, d);
        #else
            // Stripes at 45 degrees on every face of a box, 0.5 units apart.
            float t = (fragObject.x + fragObject.y + fragObject.z) / 0.5;
            float w = fwidth(t);
            float f = abs(fract(t) - 0.5);
            return smoothstep(0.25 - w, 0.25 + w, f);
        #endif
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 albedo = fragColor;
        #endif
        #if defined(PATTERN_STRIPES) || defined(PATTERN_DOTS)
            // Ink darker than the colour on every hue: light ink would make a deadly block look partly white,
            // and white means harmless.
            vec3 ink = albedo.rgb * 0.28;
            albedo.rgb = mix(albedo.rgb, ink, patternInk());
        #endif
            vec3 color = albedo.rgb;
        #ifdef LIT
            vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
            float ndl = max(dot(n, lightDir), 0.0);
        #if defined(SHADOWS_HARD) || defined(SHADOWS_SOFT)
            float lit = ndl > 0.0 ? lightReaching(ndl) : 1.0;
        #else
            float lit = 1.0;
        #endif
            float direct = ndl * mix(1.0, lit, shadowStrength);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 v = normalize(cameraPos - fragPosition);
            vec3 h = normalize(lightDir + v);
            // Powers by multiplying: the software renderer's pow is a logarithm and an exponential, per pixel.
            float nh = max(dot(n, h), 0.0), nh2 = nh * nh, nh4 = nh2 * nh2, nh8 = nh4 * nh4, nh16 = nh8 * nh8;
            float shine = nh16 * nh16 * nh8 * 0.18 * lit * step(0.0, ndl); // (n . h)^40
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.10;
            color = albedo.rgb * (ambient + lightColor * direct) + lightColor * shine + ambientSky * rim;
        #endif
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((distance(cameraPos, fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// The lit fragment shader built for one kind of surface: what a surface does not need (a texture read, the
    /// lighting, the shadow lookup, a pattern) is left out of its build. A software renderer runs every branch of a
    /// shader for every pixel, taken or not, so a branch on a flag costs as much as the work it would skip.
    /// </summary>
    public static string LitFragment(LitBuild build) =>
        "#version 330\n#extension GL_ARB_texture_gather : enable\n" + build.Defines + LitFragmentBody;

    public const string DepthVertex = "#version 330\n" + InstanceInputs + """

        uniform mat4 viewProj;
        void main()
        {
            gl_Position = viewProj * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
