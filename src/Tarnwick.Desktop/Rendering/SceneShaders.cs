namespace Tarnwick.Desktop.Rendering;

/// <summary>The lit shader pair of the scene (plain and instanced vertex stages, one fragment stage).</summary>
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
}
