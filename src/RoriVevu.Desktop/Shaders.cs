/*
 * Holds the GLSL source that RaylibRenderer compiles once and uses for its meshes. The vertex
 * stage hands world-space position and normal to the fragment stage, which lights them and then
 * blends in fog. The renderer finds uniforms by name, so a rename has to be made on both sides.
 */
namespace RoriVevu.Desktop;

/// <summary>The lit surface shader: sun, hemisphere ambient, a soft highlight, emission and distance fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// The attribute names are raylib's defaults and bind without further setup. The normal is
    /// multiplied with w = 0, so translation does not affect it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Gloss 0 removes the highlight; up to 1, the exponent grows from 8 to 80 and the spot
    /// tightens. Ambient is scaled from 0.6 on faces pointing down to 1.05 on those pointing up.
    /// Fog also covers unlit surfaces and eases at both ends: f = 0.25 blends in about 0.16.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        uniform vec4 texXform;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texXform.zw + texXform.xy) * colDiffuse * fragColor;
            vec3 lit;
            if (unlit > 0.5) {
                lit = base.rgb + emission;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 l = normalize(-sunDir);
                float diff = max(dot(n, l), 0.0);
                vec3 v = normalize(viewPos - fragPos);
                vec3 h = normalize(l + v);
                float shine = pow(max(dot(n, h), 0.0), 8.0 + gloss * 72.0) * gloss;
                float hemi = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.6, 1.05, hemi);
                lit = base.rgb * (amb + sunColor * diff) + sunColor * shine * 0.45 + emission;
            }
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f * f * (3.0 - 2.0 * f)), base.a);
        }
        """;
}
