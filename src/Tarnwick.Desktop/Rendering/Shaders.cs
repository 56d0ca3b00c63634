namespace Tarnwick.Desktop.Rendering;

/// <summary>The GLSL 330 sources. Positions arrive already in the renderer's right-handed space.</summary>
internal static class Shaders
{
    public const int MaxSpots = 4;
    public const int MaxPoints = 8;

    /// <summary>
    /// What changes slowly over a surface is worked out per vertex: the moon's patches through the
    /// crowns, the fog (towards the sky's colour in that direction) and the torch's haze in it. The
    /// fragment shader keeps the torch, the shadows and the point lights; the ambient and the moon's
    /// colour are uniforms there (fewer values to interpolate per pixel).
    /// </summary>
    public static string LitVertex(LitVariant v) => "#version 330\n" + v.Defines() + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // One fixed slot in every shader: a mesh's vertex array keeps the per-instance layout of its last instanced draw.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform int flipV;
        uniform float sway;
        uniform float time;
        uniform vec3 viewPos;
        uniform vec3 moonDir;
        uniform sampler2D crownNoise;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec3 skyColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float beamHaze;
        uniform vec3 spotDir[4];
        uniform vec3 spotColor[4];
        uniform float spotRange[4];
        uniform float spotCosOuter[4];
        uniform vec4 colDiffuse;
        uniform mat4 torchVP;
        uniform mat4 flareVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // The moon through the crowns: how much of it reaches this point (the ambient and the moon's colour are uniforms).
        out float vPatch;
        out vec4 vFog;
        out vec3 vHaze;
        out vec4 vTorchShadow;
        out vec4 vFlareShadow;
""" + TorchProfileGlsl + """
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 wp = model * vec4(vertexPosition, 1.0);
            // Ground cover bends in a light wind, more at its tips than at its root.
            if (sway > 0.0)
                wp.xz += sway * vertexPosition.y * vec2(sin(time * 1.7 + wp.x * 0.35 + wp.z * 0.21), cos(time * 1.3 + wp.z * 0.31 - wp.x * 0.17));
            fragPosition = wp.xyz;
            fragNormal = mat3(model) * vertexNormal;
            fragTexCoord = flipV == 1 ? vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) : vertexTexCoord;
            fragColor = colDiffuse * vertexColor;
            // Clip-space coordinates are linear in the position, so interpolated they are exact per pixel.
        #if TORCH_TAPS > 0
            vTorchShadow = torchVP * wp;
        #else
            vTorchShadow = vec4(0.0);
        #endif
        #if FLARE_TAPS > 0
            vFlareShadow = flareVP * wp;
        #else
            vFlareShadow = vec4(0.0);
        #endif
            // Moonlight reaches the forest floor in faint patches between the crowns.
            float patches = 0.35 + 0.9 * smoothstep(0.55, 0.8, textureLod(crownNoise, wp.xz * 0.01 + wp.y * 0.003, 0.0).r);
            vPatch = patches;
            vec3 toV = wp.xyz - viewPos;
            float dist = length(toV);
            vec3 dir = toV / max(dist, 0.0001);
            float fogK = 0.0;
            vec3 fogC = mix(fogColor, skyColor, smoothstep(0.0, 0.35, dir.y));
            vHaze = vec3(0.0);
            if (fogOn == 1)
            {
                fogK = clamp((dist - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
                // Dust in the beam: light scattered towards the eye along the torch's axis.
                if (SPOTS > 0 && beamHaze > 0.0)
                {
                    float reach = min(dist, spotRange[0]);
                    vHaze = spotColor[0] * (beamHaze * torchProfile(dot(dir, spotDir[0]), spotCosOuter[0]) * reach / (reach + 9.0));
                }
            }
            vFog = vec4(fogC, fogK);
        #ifdef INSTANCED
            gl_Position = mvp * wp;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>Depth only, for the shadow maps: the position is all that is needed.</summary>
    public static string DepthVertex(bool instanced) => "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        // One fixed slot in every shader: a mesh's vertex array keeps the per-instance layout of its last instanced draw.
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// The night's lighting per pixel. Spot 0 is the player's torch: a reflector profile (bright
    /// centre, soft edge, faint spill), a gentle distance falloff that still reaches ~30 m and a
    /// shadow map. The first point light may carry the brightest flare's shadow map.
    /// <para>
    /// A software rasteriser runs both sides of every branch and each loop body at least once, so
    /// what a draw does not need is left out at compile time (<see cref="LitVariant"/>): the texture
    /// fetch, the lighting of unlit materials, the shadow taps of a map not drawn, the eyes' shine,
    /// the trail-camera look and the gamma. Only the torch's and the flare's slots take shadow taps.
    /// </para>
    /// </summary>
    public static string LitFragment(LitVariant v) => "#version 330\n" + v.Defines() + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float vPatch;
        in vec4 vFog;
        in vec3 vHaze;
        in vec4 vTorchShadow;
        in vec4 vFlareShadow;
        uniform sampler2D texture0;
        uniform sampler2D torchShadow;
        uniform sampler2D flareShadow;
        uniform vec3 moonDir;
        uniform vec3 ambient;
        uniform vec3 moonColor;
        uniform vec3 emission;
        uniform float eyeShine;
        uniform int fogOn;
        uniform float gamma;
        uniform vec3 spotPos[4];
        uniform vec3 spotDir[4];
        uniform vec3 spotColor[4];
        uniform float spotRange[4];
        uniform float spotCosOuter[4];
        uniform float spotCosInner[4];
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform float shadowTexel;
        uniform float torchFar;
        uniform int nightVision;
        uniform float nvTime;
        out vec4 finalColor;
        // Trail-camera look, applied in the camera's own pass: amplified grey or green, noise, scan lines.
        vec3 look(vec3 c)
        {
        #if defined(NIGHT_VISION)
            float l = clamp(pow(dot(c, vec3(0.3, 0.59, 0.11)) * 3.2, 0.7), 0.0, 1.0);
            l += (fract(sin(dot(floor(gl_FragCoord.xy), vec2(12.9898, 78.233)) + nvTime * 61.7) * 43758.5453) - 0.5) * 0.18;
            l *= 0.82 + 0.18 * step(0.5, fract(gl_FragCoord.y * 0.5));
            return nightVision == 2 ? vec3(l) : vec3(l * 0.35, l, l * 0.35);
        #elif defined(GAMMA)
            return pow(c, vec3(1.0 / gamma));
        #else
            return c;
        #endif
        }
""" + TorchProfileGlsl + """
        const vec2 taps[9] = vec2[9](vec2(0.0, 0.0), vec2(-0.94, -0.34), vec2(0.94, 0.34), vec2(-0.34, 0.94), vec2(0.34, -0.94),
                                     vec2(-0.7, 0.7), vec2(0.7, -0.7), vec2(-0.7, -0.7), vec2(0.7, 0.7));
        // 1 lit, 0 in shadow; soft edges from a few taps spread over a few texels.
        float shadowIn(sampler2D map, vec4 q, float bias, int count, float far)
        {
            vec3 s = q.xyz / q.w * 0.5 + 0.5;
            float lit = 0.0;
            for (int i = 0; i < count; i++)
                lit += step(s.z - bias, texture(map, s.xy + taps[i] * shadowTexel * 2.5).r);
            bool outside = q.w <= 0.0 || s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0;
            // The map's reach ends softly: the last quarter fades to lit (q.w is the depth from the light).
            return outside ? 1.0 : mix(lit / float(count), 1.0, smoothstep(0.75 * far, far, q.w));
        }
        void main()
        {
            float fogK = fogOn == 1 ? vFog.a : 0.0;
            vec4 base = fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 c = base.rgb;
            vec3 glow = emission;
        #ifdef FLAT
            finalColor = vec4(c * (ambient + moonColor * vPatch) * 10.0 + vFog.rgb * fogK + vHaze, 1.0);
        #else
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 light = ambient + moonColor * (vPatch * max(dot(n, -moonDir), 0.0));
        #if SPOTS > 0
            {
                // The torch: it wraps a little, so ground seen at a glancing angle still shows its reach.
                vec3 L = spotPos[0] - fragPosition;
                float d = length(L);
                L /= max(d, 0.0001);
                float cone = torchProfile(dot(-L, spotDir[0]), spotCosOuter[0]);
                float ndl = clamp(dot(n, L) * 0.8 + 0.2, 0.0, 1.0);
                float r = min(d / spotRange[0], 1.0);
                float r2 = r * r;
                float window = 1.0 - r2 * r2;
                float att = window * window / (1.0 + d * d / 100.0);
        #if TORCH_TAPS > 0
                float sh = shadowIn(torchShadow, vTorchShadow, 0.0015 + 0.004 * (1.0 - ndl), TORCH_TAPS, torchFar);
        #else
                float sh = 1.0;
        #endif
                vec3 s = spotColor[0] * (cone * att * ndl * sh);
                // Soft shoulder: the close-up stays short of white.
                light += s / (1.0 + 0.3 * dot(s, vec3(0.33)));
            }
        #endif
            for (int i = 1; i < SPOTS; i++)
            {
                vec3 L = spotPos[i] - fragPosition;
                float d = length(L);
                L /= max(d, 0.0001);
                float cone = smoothstep(spotCosOuter[i], spotCosInner[i], dot(-L, spotDir[i]));
                float ndl = max(dot(n, L), 0.0);
                float r = min(d / spotRange[i], 1.0);
                float r2 = r * r;
                float window = 1.0 - r2 * r2;
                vec3 s = spotColor[i] * (cone * window * window / (1.0 + d * d / 100.0) * ndl);
                light += s / (1.0 + 0.3 * dot(s, vec3(0.33)));
            }
            int firstPoint = 0;
        #if FLARE_TAPS > 0
            {
                vec3 L = pointPos[0] - fragPosition;
                float d = length(L);
                L /= max(d, 0.0001);
                float att = clamp(1.0 - d / pointRange[0], 0.0, 1.0);
                float sh = shadowIn(flareShadow, vFlareShadow, 0.004, FLARE_TAPS, 1e6);
                light += pointColor[0] * att * att * max(dot(n, L) * 0.8 + 0.2, 0.0) * (0.25 + 0.75 * sh);
                firstPoint = 1;
            }
        #endif
            for (int i = firstPoint; i < POINTS; i++)
            {
                vec3 L = pointPos[i] - fragPosition;
                float d = length(L);
                L /= max(d, 0.0001);
                float att = clamp(1.0 - d / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * att * att * max(dot(n, L) * 0.8 + 0.2, 0.0);
            }
            c *= light;
        #endif
        #if defined(EYESHINE) && SPOTS > 0
            // Eyes that catch the torch throw it back.
            {
                vec3 L = spotPos[0] - fragPosition;
                float d = length(L);
                float k = torchProfile(dot(-L / max(d, 0.0001), spotDir[0]), spotCosOuter[0]);
                glow += base.rgb * spotColor[0] * eyeShine * k * clamp(1.0 - d / spotRange[0], 0.0, 1.0);
            }
        #endif
            c += glow;
            c = mix(c, vFog.rgb, fogK) + vHaze;
            finalColor = vec4(look(c), base.a);
        #endif
        }
        """;

    /// <summary>The torch's reflector, shared by both stages: k runs from 0 at the cone's edge to 1 on its axis.</summary>
    private const string TorchProfileGlsl = """
        float torchProfile(float c, float cosOuter)
        {
            float k = clamp((c - cosOuter) / (1.0 - cosOuter), 0.0, 1.0);
            float body = smoothstep(0.0, 0.6, k);
            float k2 = k * k;
            float spill = 0.07 * smoothstep(cosOuter - (1.0 - cosOuter) * 1.6, cosOuter, c);
            return body * 0.75 + k2 * k2 * k * 1.2 + spill;
        }
        """;

    /// <summary>A full-screen quad given in clip space on the far plane itself: the depth test keeps it behind everything drawn.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>
    /// Full-screen sky: the view direction per pixel from the camera basis. Powers are products
    /// and the gamma is compiled in only when set: the software rasteriser runs every branch.
    /// </summary>
    public static string SkyFragment(bool gamma) => "#version 330\n" + (gamma ? "#define GAMMA\n" : "") + """
        uniform vec2 resolution;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform float tanHalfFov;
        uniform vec3 moonPos;
        uniform vec3 fogColor;
        uniform vec3 skyColor;
        uniform float gamma;
        uniform float beamHaze;
        uniform vec3 torchDir;
        uniform vec3 torchColor;
        uniform float torchCosOuter;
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
            // Stars only well above the horizon, where no fogged crown stands.
            vec3 centre = (cell + 0.5) / 220.0;
            float s = 1.0 - clamp(length(d - normalize(centre)) * 420.0, 0.0, 1.0);
            float star = (h > 0.985 && alt > 0.3) ? s * (h - 0.985) * 55.0 * smoothstep(0.3, 0.55, alt) : 0.0;
            c += vec3(0.9, 0.92, 1.0) * star;
            float m = dot(d, moonPos);
            c += vec3(0.85, 0.88, 0.8) * smoothstep(0.99955, 0.9997, m);
            // The moon's halo: max(m, 0)^300 by squaring.
            float m1 = max(m, 0.0);
            float m4 = m1 * m1; m4 *= m4;
            float m8 = m4 * m4;
            float m32 = m8 * m8; m32 *= m32;
            float m256 = m32 * m32; m256 *= m256; m256 *= m256;
            c += vec3(0.10, 0.11, 0.14) * (m256 * m32 * m8 * m4);
            float k = clamp((dot(d, torchDir) - torchCosOuter) / (1.0 - torchCosOuter), 0.0, 1.0);
            float k2 = k * k;
            c += torchColor * beamHaze * (smoothstep(0.0, 0.6, k) * 0.75 + k2 * k2 * k * 1.2) * (40.0 / 49.0);
        #ifdef GAMMA
            c = pow(c, vec3(1.0 / gamma));
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;
}
