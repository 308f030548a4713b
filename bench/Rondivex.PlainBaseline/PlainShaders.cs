/*
 * Holds the GLSL sources that PlainRenderer compiles into two programs. The depth pair fills the
 * shadow map from the light's point of view, and the lit pair shades instances and reads that map
 * back. The renderer looks up most uniforms by name, while raylib fills mvp, matModel, matNormal
 * and colDiffuse and feeds vertexPosition and vertexNormal, so renaming any of these in the GLSL
 * silently cuts its link.
 */
namespace Rondivex.PlainBaseline;

/// <summary>
/// The textbook lit shader with a shadow map, on raylib's own uniforms (mvp, matModel, matNormal, colDiffuse):
/// hemisphere ambient, diffuse, a little specular and rim light, fog, the materials' stripes and dots, and soft
/// shadows as a 3 × 3 percentage-closer filter (nine compares).
/// </summary>
internal static class PlainShaders
{
    /// <summary>
    /// The lengths of the model matrix's axes give the scale, so fragObject is measured in world
    /// units but does not turn or move with the instance. A vertex at x = 0.5 on a box stretched 4
    /// times yields 2.0, which keeps stripes and dots the same size on scaled meshes. The point
    /// used for the shadow lookup is pushed along the normal by normalOffset, so that a surface is
    /// less likely to shadow itself. The drawn position is not pushed.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform float normalOffset;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragLightPosition;
        out vec3 fragObject;
        out vec3 fragObjectNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 scale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            fragObject = vertexPosition * scale;
            fragObjectNormal = vertexNormal;
            fragPosition = world.xyz;
            fragNormal = n;
            fragLightPosition = lightViewProj * vec4(world.xyz + n * normalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// In params, x switches lighting on, y lets the instance receive shadows, and z picks stripes
    /// (above 0.5) or dots (above 1.5). Points outside the shadow map count as lit. The depth bias
    /// grows from 0.6 texel facing the light to 2.1 at grazing angles. Mode 1 makes one compare;
    /// other modes average nine, so three blocked samples leave 6/9 of the light. Fog applies only
    /// when its end lies beyond its start, and is squared: halfway through the range it mixes in
    /// 0.25.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragLightPosition;
        in vec3 fragObject;
        in vec3 fragObjectNormal;
        uniform vec4 colDiffuse;
        uniform vec4 params;
        uniform sampler2D shadowMap;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 cameraPos;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int shadowMode;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        float lightReaching(float ndl)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - shadowTexel * (0.6 + 1.5 * (1.0 - ndl));
            if (shadowMode == 1) return depth > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            float sum = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    sum += depth > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return sum / 9.0;
        }

        float patternInk(float pattern)
        {
            if (pattern > 1.5)
            {
                vec3 an = abs(fragObjectNormal);
                vec2 q = an.x > an.y && an.x > an.z ? fragObject.yz : (an.y > an.z ? fragObject.xz : fragObject.xy);
                vec2 cell = (fract(q / 0.3 + 0.5) - 0.5) * 0.3;
                float d = length(cell) - 0.085;
                float w = fwidth(d);
                return 1.0 - smoothstep(-w, w, d);
            }
            float t = (fragObject.x + fragObject.y + fragObject.z) / 0.5;
            float w = fwidth(t);
            float f = abs(fract(t) - 0.5);
            return smoothstep(0.25 - w, 0.25 + w, f);
        }

        void main()
        {
            vec4 albedo = colDiffuse;
            if (params.z > 0.5)
            {
                float luma = dot(albedo.rgb, vec3(0.2126, 0.7152, 0.0722));
                vec3 ink = luma > 0.45 ? albedo.rgb * 0.25 : mix(albedo.rgb, vec3(1.0), 0.75);
                albedo.rgb = mix(albedo.rgb, ink, patternInk(params.z));
            }
            vec3 color = albedo.rgb;
            if (params.x > 0.5)
            {
                vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);
                float ndl = max(dot(n, lightDir), 0.0);
                float lit = (shadowMode > 0 && params.y > 0.5 && ndl > 0.0) ? lightReaching(ndl) : 1.0;
                float direct = ndl * mix(1.0, lit, shadowStrength);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(cameraPos - fragPosition);
                vec3 h = normalize(lightDir + v);
                float shine = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * lit * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.10;
                color = albedo.rgb * (ambient + lightColor * direct) + lightColor * shine + ambientSky * rim;
            }
            if (fogRange.y > fogRange.x)
            {
                float fog = clamp((distance(cameraPos, fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, fog * fog);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Here mvp already holds the light's view-projection times the model, because DrawShadowMap
    /// sets it as the projection.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour written is of no use, since the framebuffer has only a depth attachment. The map
    /// is filled by the depth write that comes with each fragment.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
