/*
 * Holds the GLSL sources for lit surfaces and for the sky dome as string constants. SceneReplay
 * compiles Vertex and Fragment into one program, and SkyVertex feeds SkyFragment through dirWorld.
 * SkyFunction is spliced into both fragment shaders, so fog, grazing reflections and the dome take
 * their colour from one skyColor, and the uniforms it declares must be set in both programs. The
 * pieces are joined after the #version line, which has to stay first. Uniforms and stage variables
 * are matched by name, so a rename must reach both stages and the C# that looks the name up.
 */
namespace RoriVevu.Desktop;

/// <summary>
/// The lit surface shader (sun, sky-and-ground ambient, a fill from the viewer's side, highlights, lamps, surface
/// detail and fog that fades into the sky) and the sky dome's shader, which share one sky so that distance melts
/// into it.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// The instanced uniform picks the path. GLSL indexes columns first, so m[0][3], m[1][3] and
    /// m[2][3] are the bottom row; the tint is read from there before they are zeroed. The inverse
    /// transpose keeps normals square to the surface under uneven scaling: a scale of (2, 1, 1)
    /// turns (1, 1, 0) into (0.5, 1, 0) before normalizing. With its own material, a vertex colour
    /// of 0.2, a share of 0.5 and a tint of 0.6 give 0.2 + 0.5 x 0.6 = 0.5. Without one, an
    /// instance gives 0.2 x 0.6 = 0.12, and a plain mesh passes 0.2 on for Fragment to multiply by
    /// colDiffuse.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A per-vertex material in raylib's tangent slot, (0, 0, 0, 0) on meshes without one: (1, share of the
        // material's colour added to the vertex colour, gloss, unlit).
        in vec4 vertexTangent;
        uniform vec4 colDiffuse;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        // Drawn as instances: each instance's model matrix, its bottom row holding the instance's colour instead of
        // (0, 0, 0); mvp is then the camera's alone.
        in mat4 instanceTransform;
        uniform float instanced;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragFinish;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            bool own = vertexTangent.x > 0.5;
            fragFinish = own ? vec3(1.0, vertexTangent.z, vertexTangent.w) : vec3(0.0);
            if (instanced > 0.5) {
                mat4 m = instanceTransform;
                vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
                m[0][3] = 0.0;
                m[1][3] = 0.0;
                m[2][3] = 0.0;
                fragPos = vec3(m * vec4(vertexPosition, 1.0));
                fragColor = vec4(own ? vertexColor.rgb + vertexTangent.y * tint : vertexColor.rgb * tint, vertexColor.a);
                fragNormal = normalize(transpose(inverse(mat3(m))) * vertexNormal);
                gl_Position = mvp * vec4(fragPos, 1.0);
            } else {
                fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
                fragColor = own ? vec4(vertexColor.rgb + vertexTangent.y * colDiffuse.rgb, vertexColor.a) : vertexColor;
                fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
        }
        """;

    // The sky seen along a direction: horizon to zenith, a glow round the sun, the sun or moon's disc. The surface
    // shader fogs towards the very same colour, so far ground ends in the sky instead of in a band.
    // Smooth value noise on a unit grid, for the clouds and the heat shimmer.
    public const string ValueNoise = """

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        """;

    /// <summary>
    /// Expects dir at unit length. Directions below the horizon clamp to up = 0 and get the horizon
    /// colour, and the 0.55 power makes the blend climb fast: up = 0.25 is already about 0.47 of
    /// the way to skyTop. sunDir is the way the light travels, hence the minus. The glow adds a
    /// wide lobe (power 6) and a tight one (power 48): straight at the sun they add 0.22 + 0.25 =
    /// 0.47 of sunColor by day, and 0.3 of that when night is 1. The disc is drawn in SkyFragment,
    /// not here, so fog and reflections carry only the glow.
    /// </summary>
    private const string SkyFunction = """
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float night;
        vec3 skyColor(vec3 dir)
        {
            float up = max(dir.y, 0.0);
            vec3 c = mix(skyHorizon, skyTop, pow(up, 0.55));
            vec3 s = normalize(-sunDir);
            float toward = max(dot(dir, s), 0.0);
            c += sunColor * (pow(toward, 6.0) * 0.22 + pow(toward, 48.0) * 0.25) * (1.0 - night * 0.7);
            return c;
        }
        """;

    /// <summary>
    /// Vertex alpha doubles as a surface code. Alpha 247 gives floor(8 / 4 + 0.5) = kind 2 and is
    /// drawn as if it were 1; 246 also rounds to 2 but misses 247 by more than 0.4, so it stays
    /// plain transparency. A triangle's corners must share the code, or interpolation breaks it.
    /// Normals are flipped towards the eye before lighting, and the step on ndl drops highlights on
    /// faces turned from the sun. Lamps light nothing below a cone cosine of 0.78 and fade with
    /// distance: at 10 units fall is 1 / 2.2, about 0.45. Fog comes last, over unlit surfaces too.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragFinish;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 groundLight;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        uniform vec4 texXform;
        uniform float detail;
        uniform int lampCount;
        uniform vec3 lampPos[4];
        uniform vec3 lampDir[4];
        uniform vec3 lampColor[4];
        out vec4 finalColor;
        """ + SkyFunction + """

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        // Surfaces say what they are in their vertex alpha (255 - 4 x kind): 1 asphalt, 2 paint and kerbs,
        // 3 grass, 4 sand, 5 snow, 6 rock and concrete. Each gets its grain, seen up close and fading with distance.
        vec3 surface(vec3 c, int kind, vec3 p, vec3 n, float dist)
        {
            float near = clamp(1.0 - dist / 140.0, 0.0, 1.0);
            // Flat ground is patterned from above, walls and loops along their face.
            vec2 q = abs(n.y) > 0.7 ? p.xz : vec2(p.x + p.z, p.y);
            if (kind == 1) {
                float grain = noise(q * 6.0) * 0.6 + noise(q * 23.0) * 0.4;
                float wear = smoothstep(0.35, 0.8, noise(q * 0.18));
                c *= mix(1.0, 0.86 + grain * 0.22, near) * (1.0 - wear * 0.12);
            } else if (kind == 2) {
                c *= 1.0 - smoothstep(0.55, 0.9, noise(q * 1.3)) * 0.18 * near;
            } else if (kind == 3) {
                float clump = noise(q * 0.35) * 0.6 + noise(q * 2.5) * 0.4;
                c *= 0.82 + clump * 0.3 + (noise(q * 14.0) - 0.5) * 0.14 * near;
            } else if (kind == 4) {
                float ripple = sin(q.x * 1.7 + q.y * 0.6 + noise(q * 0.4) * 5.0) * 0.5 + 0.5;
                c *= 0.9 + ripple * 0.1 + noise(q * 0.2) * 0.1;
            } else if (kind == 5) {
                c *= 0.93 + noise(q * 0.3) * 0.09 + step(0.985, noise(q * 40.0)) * 0.25 * near;
            } else if (kind == 6) {
                c *= 0.8 + noise(q * 1.1) * 0.25 + noise(q * 5.0) * 0.1 * near;
            }
            return c;
        }
        void main()
        {
            // A mesh with its own materials took the material's colour in per vertex; its alpha still comes from it.
            bool own = fragFinish.x > 0.5;
            vec4 base = texture(texture0, fragTexCoord * texXform.zw + texXform.xy) * (own ? vec4(1.0, 1.0, 1.0, colDiffuse.a) : colDiffuse);
            float shininess = own ? fragFinish.y : gloss;
            float ab = fragColor.a * 255.0;
            int kind = int(floor((255.0 - ab) / 4.0 + 0.5));
            if (kind < 1 || kind > 6 || abs(ab - float(255 - 4 * kind)) > 0.4) kind = 0;
            float alpha = base.a * (kind > 0 ? 1.0 : fragColor.a);
            vec3 albedo = base.rgb * fragColor.rgb;
            vec3 toEye = viewPos - fragPos;
            float d = length(toEye);
            vec3 v = toEye / max(d, 0.001);
            vec3 lit;
            if (own ? fragFinish.z > 0.5 : unlit > 0.5) {
                lit = albedo + emission;
            } else {
                vec3 n = normalize(fragNormal);
                if (dot(n, v) < 0.0) n = -n;
                if (kind > 0 && detail > 0.5) albedo = surface(albedo, kind, fragPos, n, d);
                vec3 l = normalize(-sunDir);
                float ndl = dot(n, l);
                float diff = max(ndl, 0.0);
                // Sky from above, the ground's bounce from below.
                vec3 amb = mix(groundLight, ambient * 1.12, 0.5 + 0.5 * n.y);
                // A fill from the viewer's side: what faces the camera stays readable, undersides and the inside
                // of a loop too, where the sun never reaches.
                float facing = max(dot(n, v), 0.0);
                vec3 light = amb + (ambient * 0.7 + sunColor * 0.45) * facing + sunColor * diff;
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 8.0 + shininess * 88.0) * shininess * step(0.0, ndl);
                // Glossy paint catches the sky at grazing angles.
                float fres = pow(1.0 - max(dot(n, v), 0.0), 4.0) * shininess * 0.35;
                vec3 spec = sunColor * shine * 0.55 + skyColor(reflect(-v, n)) * fres;
                for (int i = 0; i < 4; i++) {
                    if (i >= lampCount) break;
                    vec3 tl = lampPos[i] - fragPos;
                    float ld = length(tl);
                    vec3 ln = tl / max(ld, 0.001);
                    float cone = smoothstep(0.78, 0.95, dot(-ln, lampDir[i]));
                    float fall = 1.0 / (1.0 + ld * ld * 0.012);
                    // Headlights skim the road, so grazing light counts for more than the cosine gives it.
                    light += lampColor[i] * cone * fall * (0.35 + 0.65 * max(dot(n, ln), 0.0));
                }
                lit = albedo * light + spec + emission;
            }
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vec3 fogCol = skyColor(-v);
            finalColor = vec4(mix(lit, fogCol, f * f * (3.0 - 2.0 * f)), alpha);
        }
        """;

    /// <summary>
    /// The raw vertex position serves as the view direction, so the dome has to be centred on the
    /// eye and not rotated, or its colours would no longer agree with the fog, which uses true
    /// world directions. The length does not matter, as SkyFragment normalizes it for each pixel.
    /// The xyww swizzle copies w into z: with w = 50 the divide gives 50 / 50 = 1 at whatever size
    /// the dome is. A depth test then hides the sky behind anything nearer, but it must let equal
    /// depth pass for the sky to show over a buffer cleared to 1.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 dirWorld;
        void main()
        {
            dirWorld = vertexPosition;
            // On the far plane: z = w gives depth 1 after the divide.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    // The dome: the shared sky, a star field at night, and two drifting layers of cloud.
    public const string SkyFragment = """
        #version 330
        in vec3 dirWorld;
        uniform float clouds;
        uniform float time;
        uniform vec3 cloudColor;
        out vec4 finalColor;
        """ + SkyFunction + ValueNoise + """
        void main()
        {
            vec3 dir = normalize(dirWorld);
            vec3 c = skyColor(dir);
            vec3 s = normalize(-sunDir);
            float toward = dot(dir, s);
            // The disc: a sun by day, a paler, smaller moon by night.
            float disc = smoothstep(mix(0.9992, 0.99965, night), mix(0.9996, 0.99985, night), toward);
            c = mix(c, mix(vec3(1.0, 0.97, 0.88) * 1.3, vec3(0.92, 0.95, 1.0), night), disc);
            if (dir.y > 0.0) {
                vec2 p = dir.xz / (dir.y + 0.12);
                if (night > 0.5) c += vec3(step(0.996, hash(floor(p * 90.0)))) * 0.8 * smoothstep(0.05, 0.3, dir.y);
                vec2 w = vec2(time * 0.004, time * 0.0017);
                float n = noise(p * 1.3 + w) * 0.55 + noise(p * 3.1 - w * 1.7) * 0.3 + noise(p * 7.0 + w * 2.3) * 0.15;
                float cover = smoothstep(1.0 - clouds, 1.15 - clouds * 0.6, n) * smoothstep(0.0, 0.18, dir.y);
                vec3 cloud = cloudColor * (0.82 + 0.25 * n) + sunColor * pow(max(toward, 0.0), 8.0) * 0.25;
                c = mix(c, cloud, cover * 0.85);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
