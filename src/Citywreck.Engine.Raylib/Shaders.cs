/*
 * Supplies GLSL source for drawing surfaces. The vertex stage hands world-space position and
 * normal, texture coordinates and colour to the fragment stage, which lights, marks and fogs each
 * pixel. Both vertex variants write the same four outputs, so one fragment source serves either,
 * and the names must stay matched across the two strings.
 */
namespace Citywreck.Engine.Raylib;

/// <summary>The lit, fogged surface shader, in an instanced and a one-object variant.</summary>
internal static class Shaders
{
    /// <summary>
    /// The flag only adds a define below the version line, which GLSL wants first. Instanced, each
    /// model matrix arrives as an attribute and is multiplied after mvp; otherwise mvp must already
    /// contain matModel. The inverse transpose keeps normals perpendicular under uneven scale.
    /// </summary>
    public static string Vertex(bool instanced) => $$"""
        #version 330
        {{(instanced ? "#define INSTANCED" : "")}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
        }
        """;

    /// <summary>
    /// Order matters: glow is added even when unlit, markers paint over it, and fog covers the
    /// result. markerCount must not exceed the four array slots. A marker's w is its radius; with
    /// markerShape.y at 0.2, distances from 0.8 to 1 of it get full alpha and the inside a quarter.
    /// At fogDensity 0.01 and distance 100, exp(-1), about 37%, of the surface colour remains.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform vec3 emissive;
        uniform float glowMapped;
        uniform float unlit;
        uniform int markerCount;
        uniform vec4 markerPos[4];
        uniform vec4 markerColor[4];
        uniform vec2 markerShape[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float facing = max(dot(n, -lightDir), 0.0);
            // Faces turned up catch a little more of the sky than walls do.
            vec3 amb = ambient * (0.85 + 0.15 * n.y);
            vec3 color = unlit > 0.5 ? base.rgb : base.rgb * (amb + lightColor * facing);
            vec3 glow = emissive;
            if (glowMapped > 0.5) glow *= texture(texture1, fragTexCoord).rgb;
            color += glow;
            for (int i = 0; i < markerCount; i++)
            {
                float dy = markerPos[i].y - fragPosition.y;
                if (dy < -0.05 || dy > markerShape[i].x) continue;
                float d = length(fragPosition.xz - markerPos[i].xz) / markerPos[i].w;
                if (d > 1.0) continue;
                float a = d >= 1.0 - markerShape[i].y ? markerColor[i].a : markerColor[i].a * 0.25;
                color = mix(color, markerColor[i].rgb, a);
            }
            float dist = length(fragPosition - viewPos) * fogDensity;
            float seen = exp(-dist * dist);
            finalColor = vec4(mix(fogColor, color, seen), base.a);
        }
        """;
}
