using Korvane.Platform.Rendering;

namespace Korvane.Desktop.Render;

/// <summary>
/// GLSL 330 sources. They stay within what Mesa's software rasteriser runs quickly: per-vertex work where possible,
/// a loop over only the active point and spot lights, and hardware-filtered shadow-map samples.
/// </summary>
internal static class ShaderSources
{
    private const string Version = "#version 330\n";
    // The instance matrix gets a fixed attribute slot above the library's own (0 to 7). The library points the slot
    // at the instance buffer inside the mesh's vertex array; left to the linker, a shader that uses few attributes
    // could get the normal's or colour's slot, and later plain draws of that mesh would read instance data there.
    private const string InstancedDefine = "#define INSTANCED\n";

    public static string LitVertex(bool instanced) => Version + (instanced ? InstancedDefine : "") + LitVertexBody;

    /// <summary>
    /// The lighting fragment program for one surface pattern, shadow filter, and with or without point and spot
    /// lights. A software rasteriser runs both sides of a branch on a uniform, and pays for the loop over the local
    /// lights even when there are none, so each choice is compiled in on its own rather than made per pixel.
    /// </summary>
    public static string LitFragmentFor(SurfacePattern pattern, bool softShadows, bool localLights) =>
        Version + $"#define PATTERN {(int)pattern}\n" + (softShadows ? "#define SOFT_SHADOWS\n" : "")
        + (localLights ? "#define LOCAL_LIGHTS\n" : "") + LitFragmentBody;

    public static string DepthVertex(bool instanced) => Version + (instanced ? InstancedDefine : "") + DepthVertexBody;

    public const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        // Every output is interpolated for every pixel by a software rasteriser and set up for every triangle, so
        // there are as few as the lighting needs: the shadow-map position is found per pixel from the world position,
        // and so is the normal (every surface is flat-faced).
        out vec3 fragPosition;
        out vec3 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // The instanced mvp is the view-projection alone: one matrix-vector product instead of a matrix product
            // per vertex, which a software vertex stage feels.
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            // The surfaces are opaque: the tint is applied once per vertex and alpha is not carried.
            fragColor = colDiffuse.rgb * vertexColor.rgb;
        }
        """;

    public const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec3 fragColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shadowMode;
        uniform int receiveShadows;
        uniform float shadowStrength;
        uniform float shadowTexel;
        // World position to shadow-map texture coordinates and depth (0 to 1): the sun's view is orthographic, so
        // there is no division by w.
        uniform mat4 shadowProjection;
        uniform sampler2DShadow shadowMap;
        #ifdef LOCAL_LIGHTS
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 pointDirection[8];
        uniform vec2 pointCone[8];
        #endif
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float patternFactor(vec3 p, vec3 n)
        {
        #if PATTERN == 0
            return 1.0;
        #elif PATTERN == 1
            vec3 a = abs(n);
            vec2 uv = (a.y > a.x && a.y > a.z) ? p.xz : ((a.x > a.z) ? p.zy : p.xy);
            vec2 c = floor(uv + 0.001);
            return mod(c.x + c.y, 2.0) < 0.5 ? 1.0 : 0.93;
        #else
            vec3 q = p + n * 0.01;
            return 0.9 + 0.07 * hash(floor(q * 2.0)) + 0.07 * hash(floor(q * 0.5));
        #endif
        }

        float sunVisibility(float ndl)
        {
            if (shadowMode == 0 || receiveShadows == 0) return 1.0;
            vec3 proj = (shadowProjection * vec4(fragPosition, 1.0)).xyz;
            if (proj.x <= 0.0 || proj.x >= 1.0 || proj.y <= 0.0 || proj.y >= 1.0 || proj.z >= 1.0) return 1.0;
            float bias = shadowTexel * (1.5 + 2.5 * (1.0 - ndl));
            float z = proj.z - bias;
            // The sampler compares and filters: each fetch is already a 2×2 blend of lit and shadowed.
        #ifdef SOFT_SHADOWS
            float o = shadowTexel * 0.9;
            float lit = 0.25 * (texture(shadowMap, vec3(proj.xy + vec2(-o, -o), z))
                              + texture(shadowMap, vec3(proj.xy + vec2( o, -o), z))
                              + texture(shadowMap, vec3(proj.xy + vec2(-o,  o), z))
                              + texture(shadowMap, vec3(proj.xy + vec2( o,  o), z)));
        #else
            float lit = texture(shadowMap, vec3(proj.xy, z));
        #endif
            return 1.0 - shadowStrength * (1.0 - lit);
        }

        void main()
        {
            // The face's own normal from how the world position changes across the screen: exact for flat faces, the
            // only kind the game builds, and three fewer values to interpolate. Turned towards the eye, whichever way
            // the target's rows run (only front faces are drawn).
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
            vec3 base = fragColor * patternFactor(fragPosition, n);
            float ndl = max(dot(n, -sunDirection), 0.0);
            float sun = ndl > 0.0 ? ndl * sunVisibility(ndl) : 0.0;
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * sun;
        #ifdef LOCAL_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                // A spot light's cone: outside the outer cosine nothing, inside the inner one full light. A point
                // light's cone is open all round, so the term is 1.
                float cone = smoothstep(pointCone[i].x, pointCone[i].y, dot(-l, pointDirection[i]));
                light += pointColor[i] * (att * att * cone * max(dot(n, l), 0.0));
            }
        #endif
            vec3 color = base * light;
            float f = fogDensity * length(viewPosition - fragPosition);
            color = mix(color, fogColor, 1.0 - exp(-f * f));
            finalColor = vec4(color, 1.0);
        }
        """;

    public const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = Version + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A full-screen quad on the far plane given straight in clip space; its corners find their view rays from the inverse view-projection.</summary>
    public const string SkyVertex = Version + """
        in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        out vec3 ray;
        void main()
        {
            // The unnormalised view ray is linear across the screen, so it is found at the corners and interpolated.
            vec4 nearP = invViewProjection * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 farP = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = farP.xyz / farP.w - nearP.xyz / nearP.w;
            // On the far plane: the depth test keeps the sky behind everything drawn before it.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = Version + """
        in vec3 ray;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 groundColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunDisc;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float up = dir.y;
            vec3 sky = up >= 0.0
                ? mix(horizonColor, zenithColor, pow(clamp(up, 0.0, 1.0), 0.6))
                : mix(horizonColor, groundColor, clamp(-up * 6.0, 0.0, 1.0));
            float s = max(dot(dir, -sunDirection), 0.0);
            sky += sunColor * sunDisc * (pow(s, 900.0) * 1.6 + pow(s, 12.0) * 0.12);
            finalColor = vec4(sky, 1.0);
        }
        """;

    /// <summary>A cheap blur of a rendered view for pause screens: twelve taps on two rings plus the centre.</summary>
    public const string BlurFragment = Version + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        void main()
        {
            vec3 sum = texture(texture0, fragTexCoord).rgb;
            for (int i = 0; i < 6; i++)
            {
                float a = float(i) * 1.0471976;
                vec2 d = vec2(cos(a), sin(a)) * texelSize;
                sum += texture(texture0, fragTexCoord + d * 2.5).rgb;
                sum += texture(texture0, fragTexCoord + d * 5.5).rgb;
            }
            finalColor = vec4(sum / 13.0 * 0.85, 1.0) * fragColor;
        }
        """;
}
