namespace Tarnwick.Desktop.Rendering;

/// <summary>The scene's shaders: the lit pair (plain and instanced vertex stages, one fragment stage) and the terrain's layer painting.</summary>
internal static class SceneShaders
{
    /// <summary>
    /// The fog every lit surface and the sea share, so they fade alike: linear in the fragment's eye
    /// distance (1 / w) between the two ends of the range. Goes after the version line.
    /// </summary>
    public const string Fog = """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        float fogAmount() {
            return clamp((1.0 / gl_FragCoord.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        }

        """;

    // A surface's fade with its distance (see Material.fade): "fade" is the start, one over the width,
    // the kind (0 none, 1 out, 2 in) and whether the distance is to the corner's own place (uv.x, uv2.x,
    // uv.y) rather than to the object's origin. The share of the fade-out side still shown reaches the
    // pixels flat; the kind picks which side of the dither a pixel keeps.
    private const string FadeStage = """
        in vec2 vertexTexCoord2;
        uniform vec4 fade;
        uniform vec3 fadeCentre;
        flat out float fragShown;
        void fadeFrom(vec3 origin) {
            vec3 at = fade.w > 0.5 ? vec3(vertexTexCoord.x, vertexTexCoord2.x, vertexTexCoord.y) : origin;
            fragShown = fade.z > 0.5 ? clamp(1.0 - (distance(at, fadeCentre) - fade.x) * fade.y, 0.0, 1.0) : 2.0;
        }

        """;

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
        """ + FadeStage + """
        void main() {
            fragUV = vertexTexCoord;
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor;
            fadeFrom(matModel[3].xyz);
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
        """ + FadeStage + """
        void main() {
            fragUV = vertexTexCoord;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            fadeFrom(instanceTransform[3].xyz);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = "#version 330\n" + Fog + """
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in float fragShown;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec4 fade;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            // A threshold per pixel that looks like noise and costs two fractions; the shader already
            // discards, so the fade keeps the rasteriser's early depth test as it was.
            float dither = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
            bool faded = fade.z > 1.5 ? fragShown > dither : fragShown <= dither;
            if (base.a < 0.02 || faded) discard;
            float d = max(dot(normalize(fragNormal), -sunDir), 0.0);
            vec3 lit = mix(base.rgb * (ambient + sunColor * d), base.rgb, unlit);
            finalColor = vec4(mix(lit, fogColor, fogAmount()), base.a);
        }
        """;

    // The terrain is lit per vertex: at its density that looks as smooth as per pixel and keeps the
    // rasteriser's work per pixel small. No discard in either terrain stage, so the rasteriser can test
    // depth before shading and skip the hidden ground the near-to-far order lets it reject. The maps'
    // pixels stand on the terrain's samples, corner to corner: "fit" moves uv 0..1 onto their centres.
    public const string TerrainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 colorFit;
        out vec2 fragUV;
        out vec3 fragLight;
        void main() {
            fragUV = vertexTexCoord * colorFit.x + colorFit.y;
            fragLight = ambient + sunColor * max(dot(normalize(vertexNormal), -sunDir), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string TerrainFragment = "#version 330\n" + Fog + """
        in vec2 fragUV;
        in vec3 fragLight;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragUV).rgb;
            finalColor = vec4(mix(c * fragLight, fogColor, fogAmount()), 1.0);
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

    // The five weights sum to one, so layer 4's is what the other four leave. Towards the edge of the
    // painted ground the layers fade into the colour map the coarser nodes show, so no border can be
    // seen. The branches spare a GPU the fetches nothing needs; software GL runs every lane through
    // both sides, so there a node drawn with this shader costs its seven reads on all of its pixels.
    public const string SplatFragment = "#version 330\n" + Fog + """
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
        uniform vec2 weightFit;
        uniform vec2 colorFit;
        uniform vec2 layerRepeat[5];
        out vec4 finalColor;
        void main() {
            vec3 c;
            if (fragFade < 0.999) {
                vec4 w = texture(texture0, fragUV * weightFit.x + weightFit.y);
                float w4 = max(1.0 - w.r - w.g - w.b - w.a, 0.0);
                c = vec3(0.0);
                if (w.r > 0.004) c += texture(layer0, fragUV * layerRepeat[0]).rgb * w.r;
                if (w.g > 0.004) c += texture(layer1, fragUV * layerRepeat[1]).rgb * w.g;
                if (w.b > 0.004) c += texture(layer2, fragUV * layerRepeat[2]).rgb * w.b;
                if (w.a > 0.004) c += texture(layer3, fragUV * layerRepeat[3]).rgb * w.a;
                if (w4 > 0.004) c += texture(layer4, fragUV * layerRepeat[4]).rgb * w4;
                c /= max(w.r + w.g + w.b + w.a + w4, 0.001);
                if (fragFade > 0.001) c = mix(c, texture(colorMap, fragUV * colorFit.x + colorFit.y).rgb, fragFade);
            } else {
                c = texture(colorMap, fragUV * colorFit.x + colorFit.y).rgb;
            }
            finalColor = vec4(mix(c * fragLight, fogColor, fogAmount()), 1.0);
        }
        """;

    // What both blade stages read: the foot (every vertex of a blade stands on it), the corner's offset
    // (across, up), the ground's normal and the blade's tint, and the sway of a point at a height.
    private const string BladeStage = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform float time;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        float sway(float height) {
            return sin(time * 1.7 + vertexPosition.x * 0.37 + vertexPosition.z * 0.23) * 0.12 * height;
        }
        vec3 bladeLight() {
            return ambient + sunColor * max(dot(vertexNormal, -sunDir), 0.0);
        }

        """;

    // Grass blades: four vertices on the blade's foot, spread by the corner offset (second uv set)
    // along the camera's right and the world's up, so every blade stands upright facing the view. The
    // tips sway a little. Alpha-tested: no blending, so no sorting. "crop" (left, right, top in uv)
    // shrinks the quad to the picture's opaque part, which the rasteriser would otherwise shade and
    // throw away (three quarters of a tuft's square is clear); the foot stays on the bottom edge, and
    // every point keeps the place and sway it had on the whole quad. A blade's tint, light and fog are
    // one for the whole tuft (its corners share its foot), so they reach the pixels flat: the
    // rasteriser interpolates only the picture's coordinates, and the fog is folded into a scale and an
    // offset of the picture's colour (c × tint × (1 − f) + fog × f).
    public const string GrassVertex = "#version 330\n" + BladeStage + """
        in vec2 vertexTexCoord;
        uniform vec3 crop;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec2 fragUV;
        flat out vec4 fragScale;
        flat out vec3 fragFogged;
        void main() {
            vec2 uv = vec2(mix(crop.x, crop.y, vertexTexCoord.x), vertexTexCoord.y * crop.z);
            vec2 corner = vec2((uv.x - 0.5) * 2.0 * abs(vertexTexCoord2.x), vertexTexCoord2.y * crop.z);
            vec3 p = vertexPosition + camRight * (corner.x + sway(corner.y)) + vec3(0.0, corner.y, 0.0);
            fragUV = uv;
            gl_Position = mvp * vec4(p, 1.0);
            float fog = clamp((gl_Position.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragScale = vec4(vertexColor.rgb * bladeLight() * (1.0 - fog), vertexColor.a);
            fragFogged = fogColor * fog;
        }
        """;

    public const string GrassFragment = """
        #version 330
        in vec2 fragUV;
        flat in vec4 fragScale;
        flat in vec3 fragFogged;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragUV);
            if (c.a * fragScale.a < 0.5) discard;
            finalColor = vec4(c.rgb * fragScale.rgb + fragFogged, 1.0);
        }
        """;

    // Far blades, a few pixels tall: one triangle each, the top corners drawn together into the tip, in
    // the blade picture's mean colour, fogged per vertex. At that size the picture's detail does not
    // show; without a texture and a discard the rasteriser tests depth before shading, and a pixel
    // costs it little. The colour is one for the blade (flat), the fog of its last corner.
    public const string GrassFarVertex = "#version 330\n" + BladeStage + """
        uniform vec3 bladeColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        flat out vec3 fragColor;
        void main() {
            float top = step(0.001, vertexTexCoord2.y);
            vec3 p = vertexPosition + camRight * (vertexTexCoord2.x * (1.0 - top) + sway(vertexTexCoord2.y)) + vec3(0.0, vertexTexCoord2.y, 0.0);
            gl_Position = mvp * vec4(p, 1.0);
            float fog = clamp((gl_Position.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragColor = mix(bladeColor * vertexColor.rgb * bladeLight(), fogColor, fog);
        }
        """;

    public const string GrassFarFragment = """
        #version 330
        flat in vec3 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(fragColor, 1.0);
        }
        """;
}
