namespace Tarnwick.Desktop.Rendering;

/// <summary>The scene's shaders: the lit pair (plain and instanced vertex stages, one fragment stage) and the terrain's layer painting.</summary>
internal static class SceneShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragUV = vertexTexCoord;
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // For instanced draws raylib sets mvp to view × projection and feeds each copy's matrix as an attribute.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main() {
            fragUV = vertexTexCoord;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            if (base.a < 0.02) discard;
            float d = max(dot(normalize(fragNormal), -sunDir), 0.0);
            vec3 lit = mix(base.rgb * (ambient + sunColor * d), base.rgb, unlit);
            float f = clamp((1.0 / gl_FragCoord.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, f), base.a);
        }
        """;

    // The terrain is lit per vertex: at its density that looks as smooth as per pixel and keeps the
    // rasteriser's work per pixel small. No discard in either terrain stage, so the rasteriser can test
    // depth before shading and skip the hidden ground the near-to-far order lets it reject.
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec2 fragUV;
        out vec3 fragLight;
        void main() {
            fragUV = vertexTexCoord;
            fragLight = ambient + sunColor * max(dot(normalize(vertexNormal), -sunDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TerrainFragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragUV).rgb;
            float f = clamp((1.0 / gl_FragCoord.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c * fragLight, fogColor, f), 1.0);
        }
        """;

    public const string SplatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fadeRange;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec2 fragUV;
        out vec3 fragLight;
        out float fragFade;
        void main() {
            fragUV = vertexTexCoord;
            fragLight = ambient + sunColor * max(dot(normalize(vertexNormal), -sunDir), 0.0);
            fragFade = clamp((distance(vertexPosition, viewPos) - fadeRange.x) / (fadeRange.y - fadeRange.x), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The five weights sum to one, so layer 4's is what the other four leave. Layers with no weight at
    // a pixel are not fetched; towards the edge of the painted ground the layers fade into the colour
    // map the coarser nodes show, so no border can be seen.
    public const string SplatFragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragLight;
        in float fragFade;
        uniform sampler2D texture0;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform sampler2D layer4;
        uniform sampler2D colorMap;
        uniform float tileRepeat;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec2 t = fragUV * tileRepeat;
            vec4 w = texture(texture0, fragUV);
            float w4 = max(1.0 - w.r - w.g - w.b - w.a, 0.0);
            vec3 c = vec3(0.0);
            if (w.r > 0.004) c += texture(layer0, t).rgb * w.r;
            if (w.g > 0.004) c += texture(layer1, t).rgb * w.g;
            if (w.b > 0.004) c += texture(layer2, t).rgb * w.b;
            if (w.a > 0.004) c += texture(layer3, t).rgb * w.a;
            if (w4 > 0.004) c += texture(layer4, t).rgb * w4;
            c /= max(w.r + w.g + w.b + w.a + w4, 0.001);
            if (fragFade > 0.001) c = mix(c, texture(colorMap, fragUV).rgb, fragFade);
            float f = clamp((1.0 / gl_FragCoord.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c * fragLight, fogColor, f), 1.0);
        }
        """;
}
