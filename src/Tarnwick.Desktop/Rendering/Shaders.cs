namespace Tarnwick.Desktop.Rendering;

/// <summary>The GLSL 330 sources. Positions arrive already in the renderer's right-handed space.</summary>
internal static class Shaders
{
    public const int MaxSpots = 4;
    public const int MaxPoints = 8;

    public static string LitVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform int flipV;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 wp = model * vec4(vertexPosition, 1.0);
            fragPosition = wp.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragTexCoord = flipV == 1 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
            fragColor = vertexColor;
        #ifdef INSTANCED
            gl_Position = mvp * wp;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 moonDir;
        uniform vec3 moonColor;
        uniform vec3 emission;
        uniform int lit;
        uniform int textured;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform int spotCount;
        uniform vec3 spotPos[4];
        uniform vec3 spotDir[4];
        uniform vec3 spotColor[4];
        uniform float spotRange[4];
        uniform float spotCosOuter[4];
        uniform float spotCosInner[4];
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int nightVision;
        uniform float nvTime;
        out vec4 finalColor;
        // Trail-camera look, applied in the camera's own pass: amplified grey or green, noise, scan lines.
        vec3 look(vec3 c)
        {
            if (nightVision == 0) return c;
            float l = clamp(pow(dot(c, vec3(0.3, 0.59, 0.11)) * 3.2, 0.7), 0.0, 1.0);
            l += (fract(sin(dot(floor(gl_FragCoord.xy), vec2(12.9898, 78.233)) + nvTime * 61.7) * 43758.5453) - 0.5) * 0.18;
            l *= 0.82 + 0.18 * step(0.5, fract(gl_FragCoord.y * 0.5));
            return nightVision == 2 ? vec3(l) : vec3(l * 0.35, l, l * 0.35);
        }
        void main()
        {
            float fogK = 0.0;
            if (fogOn == 1)
            {
                fogK = clamp((length(viewPos - fragPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                if (fogK >= 1.0) { finalColor = vec4(look(fogColor), 1.0); return; }
            }
            vec4 base = colDiffuse * fragColor;
            if (textured == 1) base *= texture(texture0, fragTexCoord);
            vec3 c = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient + moonColor * max(dot(n, -moonDir), 0.0);
                for (int i = 0; i < spotCount; i++)
                {
                    vec3 L = spotPos[i] - fragPosition;
                    float d = length(L);
                    if (d >= spotRange[i]) continue;
                    L /= max(d, 0.0001);
                    float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-L, spotDir[i]));
                    float att = clamp(1.0 - d / spotRange[i], 0.0, 1.0);
                    light += spotColor[i] * cone * att * att * max(dot(n, L), 0.0);
                }
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 L = pointPos[i] - fragPosition;
                    float d = length(L);
                    if (d >= pointRange[i]) continue;
                    L /= max(d, 0.0001);
                    float att = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                    light += pointColor[i] * att * att * max(dot(n, L) * 0.8 + 0.2, 0.0);
                }
                c *= light;
            }
            c += emission;
            c = mix(c, fogColor, fogK);
            finalColor = vec4(look(c), base.a);
        }
        """;

    /// <summary>A full-screen quad given in clip space, just in front of the far plane so the depth test skips covered pixels.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.9999, 1.0); }
        """;

    /// <summary>Full-screen sky: the view direction per pixel from the camera basis.</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform float tanHalfFov;
        uniform vec3 moonPos;
        uniform vec3 fogColor;
        uniform vec3 skyColor;
        out vec4 finalColor;
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.1, 0.2, 0.3));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            float aspect = resolution.x / resolution.y;
            vec3 d = normalize(camForward + camRight * ndc.x * tanHalfFov * aspect + camUp * ndc.y * tanHalfFov);
            float alt = d.y;
            vec3 c = mix(fogColor, skyColor, smoothstep(0.0, 0.35, alt));
            vec3 cell = floor(d * 220.0);
            float h = hash(cell);
            if (h > 0.985 && alt > 0.05)
            {
                vec3 centre = (cell + 0.5) / 220.0;
                float s = 1.0 - clamp(length(d - normalize(centre)) * 420.0, 0.0, 1.0);
                c += vec3(0.9, 0.92, 1.0) * s * (h - 0.985) * 55.0 * smoothstep(0.05, 0.3, alt);
            }
            float m = dot(d, moonPos);
            c += vec3(0.85, 0.88, 0.8) * smoothstep(0.99955, 0.9997, m);
            c += vec3(0.10, 0.11, 0.14) * pow(max(m, 0.0), 300.0);
            finalColor = vec4(c, 1.0);
        }
        """;
}
