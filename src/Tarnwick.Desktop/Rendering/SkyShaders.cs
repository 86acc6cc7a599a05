/*
 * Supplies the GLSL source for the sky, sea and rain as strings, to be compiled by the caller. The
 * sky and sea fragment programs are put together on request: a version line with one define per
 * chosen part, then the shared gradient, then a body whose #ifdef blocks answer to those defines.
 * The gradient has to precede the bodies, because they call skyColour and read uniforms such as
 * sunDir and cloud that it declares. Vertex and fragment stages meet through variables of the same
 * name (fragRay, worldPos, fragAlong), so a rename must be made on both sides.
 */
namespace Tarnwick.Desktop.Rendering;

/// <summary>The parts of the sky and the sea a view can show; each left out is a cheaper program.</summary>
[Flags]
internal enum SkyParts
{
    /// <summary>
    /// Version then emits no defines at all: the sky is the bare mix of zenith and horizon, and the
    /// sea reflects that mix without glints. Uniforms such as moonDir are still declared but feed
    /// nothing, so the GLSL compiler may drop them and a lookup of their location can fail to find
    /// them.
    /// </summary>
    None = 0,
    /// <summary>
    /// Compiles the star block of the sky body, which draws only above the horizon and scales with
    /// the stars uniform. The sea's body does not test this define, so setting it there changes the
    /// program's text but not the water.
    /// </summary>
    Stars = 1,
    /// <summary>
    /// Compiles both the disc and its halo in the sky. The outer test at 0.97 can cut the halo
    /// without a visible edge: 0.97 to the power 256 is about 0.0004, and the halo's factor of 0.25
    /// leaves about 0.0001, far below one step of an 8-bit colour.
    /// </summary>
    Moon = 2,
    /// <summary>
    /// Gates only the cloud layer. The cloud uniform matters without it too, since it also dims the
    /// sun's glow, the moon's halo and the sea's glints, so it must be set even when this part is
    /// left out.
    /// </summary>
    Clouds = 4,
    /// <summary>
    /// Acts in two places: the glow inside the shared gradient, and the disc in the sky body.
    /// Because the sea calls the same gradient, sky and sea need the same choice here, or the glow
    /// would be in one and missing from the other where they meet at the horizon.
    /// </summary>
    Sun = 8,
    /// <summary>
    /// Read by the sea's body. The glint is multiplied by a smoothstep of sunDir.y from -0.02 to
    /// 0.06, so at or below -0.02 it adds exactly nothing and leaving the part out does not change
    /// the picture.
    /// </summary>
    SunGlint = 16,
    /// <summary>
    /// Read by the sea's body, and independent of Moon, which concerns the disc in the sky. The
    /// term is zero once sunDir.y reaches 0.06, when moonDir.y is zero or less, or when cloud is 1.
    /// Between -0.02 and 0.06 of sunDir.y both glints can add light, so the two flags are not
    /// exclusive.
    /// </summary>
    MoonGlint = 32,
}

/// <summary>
/// The sky, sea and rain shaders. The sea reflects the same gradient the sky is painted with, so
/// where the two meet at the horizon (and where the fog takes over) there is no seam.
/// </summary>
internal static class SkyShaders
{
    // The sky's colour in a direction, from the zenith down to the horizon, with the glow round the sun.
    private const string Gradient = """
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float cloud;

        // Powers by repeated squaring: far cheaper than pow() on a software rasteriser.
        vec3 skyColour(vec3 d) {
            float down = 1.0 - max(d.y, 0.0);
            vec3 c = mix(zenith, horizon, down * down * down);
            c *= 1.0 - 0.25 * smoothstep(0.0, -0.3, d.y);
        #ifdef SUN
            // The glow round the sun, gone once it is 0.25 below the horizon; a fifth of a night sky's cost.
            float t = max(dot(d, sunDir), 0.0);
            float t2 = t * t, t4 = t2 * t2, t16 = t4 * t4;
            t16 *= t16;
            float low = 1.0 - smoothstep(0.0, 0.5, sunDir.y);
            float shown = smoothstep(-0.25, 0.02, sunDir.y) * (1.0 - 0.75 * cloud);
            c += sunColor * (t4 * t * (0.08 + 0.4 * low) + t16 * t16 * t16 * 0.3) * shown;
        #endif
            return c;
        }
        """;

    /// <summary>
    /// A quad over the rectangle <c>area</c> of the view (x0 y0 x1 y1, normalised device coordinates);
    /// each corner carries its ray, so the gradient costs no matrix per pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec4 area;
        uniform vec3 rayForward;
        uniform vec3 rayRight;
        uniform vec3 rayUp;
        uniform vec3 starAxis;
        uniform float starAngle;
        out vec3 fragRay;
        out vec3 fragStarRay;
        void main() {
            vec2 at = mix(area.xy, area.zw, vertexPosition.xy * 0.5 + 0.5);
            vec3 r = rayForward + at.x * rayRight + at.y * rayUp;
            fragRay = r;
            float c = cos(starAngle), s = sin(starAngle);
            fragStarRay = r * c + cross(starAxis, r) * s + starAxis * dot(starAxis, r) * (1.0 - c);
            gl_Position = vec4(at, 1.0, 1.0); // on the far plane: behind all else
        }
        """;

    /// <summary>
    /// The sky's fragment shader with only the parts this view can show. A software rasteriser runs both
    /// sides of every branch for every pixel, so a part the sky leaves out (stars by day, the moon out of
    /// sight, clouds under a clear sky) must leave the program, not just be skipped by an if.
    /// </summary>
    public static string SkyFragment(SkyParts parts) => Version(parts) + Gradient + SkyBody;

    /// <summary>The sky read from its cube along the view's ray (see <see cref="SkyCube"/>).</summary>
    public const string CubeFragment = """
        #version 330
        in vec3 fragRay;
        uniform samplerCube sky;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(texture(sky, fragRay).rgb, 1.0);
        }
        """;

    /// <summary>The sea's fragment shader with the glints the light of the hour can make.</summary>
    public static string SeaFragment(SkyParts parts) => Version(parts) + SceneShaders.Fog + Gradient + SeaBody;

    /// <summary>
    /// Builds the head of a fragment program. GLSL wants #version ahead of all other code, and the
    /// defines must stand before the gradient, whose own #ifdef SUN would otherwise see nothing.
    /// Each define ends in a newline because a directive takes up a whole line. Stars | Sun, for
    /// example, gives the version line, then STARS, then SUN. The order is fixed, so equal flags
    /// give equal text, while each different combination is a program of its own to compile. A new
    /// part needs its flag, a line here and an #ifdef in a body.
    /// </summary>
    private static string Version(SkyParts parts) => "#version 330\n"
        + ((parts & SkyParts.Stars) != 0 ? "#define STARS\n" : "")
        + ((parts & SkyParts.Moon) != 0 ? "#define MOON\n" : "")
        + ((parts & SkyParts.Clouds) != 0 ? "#define CLOUDS\n" : "")
        + ((parts & SkyParts.Sun) != 0 ? "#define SUN\n" : "")
        + ((parts & SkyParts.SunGlint) != 0 ? "#define SUN_GLINT\n" : "")
        + ((parts & SkyParts.MoonGlint) != 0 ? "#define MOON_GLINT\n" : "");

    /// <summary>
    /// Layers are applied from far to near: stars are added to the gradient, the moon's disc is
    /// mixed over them, the sun is added, and the clouds are mixed over everything, so moving a
    /// block changes what hides what. sunUp and sd stand outside the #ifdef blocks because more
    /// than one part reads them. About 2% of the star cells pass h &gt; 0.98, and the excess sets
    /// brightness: h = 0.99 gives 0.4 + 0.45 = 0.85. More cover lowers the cloud threshold: at
    /// cloud = 0.6 the edge is 0.4, and noise from 0.3 to 0.62 goes from clear to full.
    /// </summary>
    private const string SkyBody = """

        in vec3 fragRay;
        in vec3 fragStarRay;
        uniform sampler2D texture0;
        uniform vec3 moonDir;
        uniform float moonPhase;
        uniform float stars;
        uniform float time;
        out vec4 finalColor;

        float hash(vec3 p) { return fract(sin(dot(p, vec3(127.1, 311.7, 74.7))) * 43758.5453); }

        void main() {
            vec3 d = normalize(fragRay);
            vec3 c = skyColour(d);
            float sunUp = smoothstep(-0.15, 0.3, sunDir.y);

        #ifdef STARS
            // A few cells of a grid round the sky hold one star each; they turn with the hour and twinkle.
            if (d.y > 0.0) {
                vec3 p = normalize(fragStarRay) * 140.0;
                vec3 cell = floor(p);
                float h = hash(cell);
                if (h > 0.98) {
                    // Where in its cell a star sits and its tint come from further digits of the same
                    // hash: a sine each is a large share of the sky's cost, and nobody sees the pattern.
                    vec3 centre = cell + 0.5 + (fract(h * vec3(1571.3, 2953.7, 4111.9)) - 0.5) * 0.5;
                    float glow = 1.0 - smoothstep(0.05, 0.34, length(p - centre));
                    float twinkle = 0.7 + 0.3 * sin(time * 2.7 + h * 900.0);
                    vec3 tint = mix(vec3(1.0, 0.86, 0.7), vec3(0.75, 0.85, 1.0), fract(h * 6037.1));
                    c += tint * glow * twinkle * stars * (0.4 + 0.9 * (h - 0.98) / 0.02) * smoothstep(0.0, 0.2, d.y);
                }
            }
        #endif

        #ifdef MOON
            // A disc lit from the side its phase says, with a faint halo at night. Nothing of it shows
            // further than acos(0.97) from its centre: the renderer leaves it out beyond that.
            float md = dot(d, moonDir);
            const float moonRadius = 0.032;
            if (md > 0.999) {
                vec3 off = (d - moonDir * md) / sin(moonRadius);
                float rho = length(off);
                float mask = (1.0 - smoothstep(0.9, 1.0, rho)) * smoothstep(-0.01, 0.02, d.y);
                vec3 n = off - moonDir * sqrt(max(1.0 - rho * rho, 0.0));
                float a = moonPhase * 6.2831853;
                vec3 side = normalize(cross(moonDir, vec3(0.0, 1.0, 0.0)) + vec3(1e-4));
                vec3 toSun = normalize(moonDir * cos(a) + side * sin(a));
                float lit = smoothstep(-0.04, 0.08, dot(n, toSun));
                float spots = 0.82 + 0.18 * texture(texture0, off.xy * 0.22 + 0.37).r;
                vec3 moon = vec3(0.96, 0.95, 0.88) * spots;
                c = mix(c, mix(c * 0.92, moon, lit * (1.0 - 0.55 * sunUp)), mask);
            }
            if (md > 0.97) {
                float h = md * md;
                h *= h; h *= h; h *= h; h *= h; h *= h; h *= h; h *= h; // md^256
                c += vec3(0.45, 0.5, 0.65) * h * 0.25 * (1.0 - sunUp) * (1.0 - cloud);
            }
        #endif

            float sd = dot(d, sunDir);
        #ifdef SUN
            // The sun's disc.
            c += sunColor * smoothstep(0.99955, 0.99975, sd) * smoothstep(-0.01, 0.01, d.y) * 3.0;
        #endif

        #ifdef CLOUDS
            // Two scales of one tiling noise on a flat layer overhead, drifting with the wind; more cover
            // lowers the threshold, and near the horizon they melt into the haze.
            if (d.y > 0.0) {
                vec2 uv = d.xz / (d.y + 0.1) * 0.32 + vec2(time * 0.0035, time * 0.0012);
                float n = texture(texture0, uv).r;
                float edge = 1.0 - cloud;
                float amount = smoothstep(edge - 0.1, edge + 0.22, n) * smoothstep(0.0, 0.15, d.y);
                vec3 lit = mix(horizon * 0.9, vec3(1.0), 0.55) * (0.22 + 0.78 * sunUp);
                vec3 shade = lit * (1.0 - 0.22 * smoothstep(edge, edge + 0.5, n) - 0.08 * cloud);
                float s2 = max(sd, 0.0);
                s2 *= s2;
                float s8 = s2 * s2;
                s8 *= s8;
                shade += sunColor * (s8 * s2) * 0.35 * sunUp; // sd^10
                c = mix(c, shade, amount * (0.65 + 0.35 * cloud));
            }
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The sea disc, rocked a little near the camera so the waterline moves on the beaches.</summary>
    public const string SeaVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 eye;
        uniform float time;
        uniform float rough;
        out vec3 worldPos;
        void main() {
            vec4 w = matModel * vec4(vertexPosition, 1.0);
            float near = 1.0 - smoothstep(30.0, 160.0, length(w.xz - eye.xz));
            w.y += 0.14 * rough * near * (sin(w.x * 0.21 + time * 1.3) + sin(w.z * 0.17 - time * 1.05));
            worldPos = w.xyz;
            gl_Position = matProjection * matView * w;
        }
        """;

    /// <summary>
    /// Needs the fog text ahead of it for fogAmount and fogColor, and the gradient for skyColour.
    /// Taking abs of r.y keeps the reflected ray above the horizon, where a tilted wave would
    /// otherwise send it below and pick up the gradient's darkening. The sky's share grows with
    /// grazing: looking straight down, fresnel is 0.02 and the share 0.166; at the flattest angle
    /// they are 1 and 0.95. Wave slopes shrink with distance, to 0.3 of the swells and no noise
    /// from 1500 on. With rough = 0 the normal points straight up.
    /// </summary>
    private const string SeaBody = """

        in vec3 worldPos;
        uniform sampler2D texture0;
        uniform vec3 eye;
        uniform vec3 seaColor;
        uniform vec3 moonDir;
        uniform float time;
        uniform float rough;
        uniform float radius;
        out vec4 finalColor;

        // Slopes of a few long swells plus two scrolling layers of the noise's stored slopes (green, blue).
        vec2 slope(vec2 p, float detail) {
            vec2 g = vec2(0.0);
            g += vec2(0.8, 0.6) * 0.05 * cos(dot(p, vec2(0.8, 0.6)) * 0.11 + time * 0.9);
            g += vec2(-0.5, 0.86) * 0.04 * cos(dot(p, vec2(-0.5, 0.86)) * 0.19 + time * 1.3);
            g += vec2(0.96, -0.28) * 0.03 * cos(dot(p, vec2(0.96, -0.28)) * 0.37 + time * 1.9);
            g += (texture(texture0, p * 0.021 + vec2(time * 0.011, time * 0.007)).gb - 0.5) * 0.22 * detail;
            g += (texture(texture0, p * 0.057 - vec2(time * 0.013, -time * 0.017)).gb - 0.5) * 0.16 * detail;
            return g;
        }

        void main() {
            vec3 toFrag = worldPos - eye;
            float dist = length(toFrag);
            vec3 v = toFrag / dist;
            float detail = 1.0 - smoothstep(120.0, 1500.0, dist);
            vec2 g = slope(worldPos.xz, detail) * rough * (0.3 + 0.7 * detail);
            vec3 n = normalize(vec3(-g.x, 1.0, -g.y));
            vec3 r = reflect(v, n);
            r.y = abs(r.y);
            float facing = max(dot(-v, n), 0.0);
            float grazing = 1.0 - facing;
            float g2 = grazing * grazing;
            float fresnel = 0.02 + 0.98 * (g2 * g2 * grazing);
            vec3 c = mix(seaColor, skyColour(r), 0.15 + 0.8 * fresnel);
            float sunUp = smoothstep(-0.02, 0.06, sunDir.y);
            // Each glint is left out of the program in the hours its light cannot make it.
        #ifdef SUN_GLINT
            c += sunColor * pow(max(dot(r, sunDir), 0.0), 220.0) * 2.5 * sunUp * (1.0 - 0.85 * cloud);
        #endif
        #ifdef MOON_GLINT
            c += vec3(0.6, 0.65, 0.8) * pow(max(dot(r, moonDir), 0.0), 300.0) * 0.6 * (1.0 - sunUp) * (1.0 - cloud)
                 * smoothstep(0.0, 0.1, moonDir.y);
        #endif
            // The disc ends at the far plane: the fog always closes before its rim.
            float f = max(fogAmount(), smoothstep(radius * 0.7, radius * 0.97, dist));
            finalColor = vec4(mix(c, fogColor, f), 1.0);
        }
        """;

    /// <summary>
    /// Rain: each streak's point is wrapped into a box round the eye after falling for the time so far,
    /// then stretched along its fall and turned to face the eye.
    /// </summary>
    public const string RainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec3 eye;
        uniform vec3 fall;
        uniform float time;
        uniform float box;
        out float fragAlpha;
        out float fragAlong;
        void main() {
            float speed = 0.8 + 0.4 * vertexColor.r;
            vec3 halfBox = vec3(box * 0.5);
            vec3 p = mod(vertexPosition + fall * speed * time - eye + halfBox, vec3(box)) + eye - halfBox;
            vec3 dir = normalize(fall);
            float len = 0.35 + 0.4 * vertexColor.g;
            vec3 toEye = eye - p;
            float dist = length(toEye);
            vec3 side = normalize(cross(dir, toEye + vec3(1e-4)));
            vec3 pos = p + dir * len * vertexTexCoord.y + side * vertexTexCoord.x * max(0.01, dist * 0.0017);
            fragAlpha = smoothstep(1.5, 4.0, dist) * (1.0 - smoothstep(box * 0.3, box * 0.5, dist));
            fragAlong = vertexTexCoord.y;
            gl_Position = matProjection * matView * vec4(pos, 1.0);
        }
        """;

    /// <summary>
    /// Pairs with RainVertex. fragAlong is 0 at a streak's wrapped point and 1 at its end along the
    /// fall, so the tail keeps a quarter of the opacity and the leading end all of it; halfway,
    /// 0.25 + 0.375 = 0.625. fragAlpha hides the wrapping: a point jumps from one face of the box
    /// to the opposite one, each at least half a box from the eye, and there the alpha has already
    /// reached zero. With box = 20 it fades from 6 to 10. The result is carried in alpha, so it
    /// shows only with blending on.
    /// </summary>
    public const string RainFragment = """
        #version 330
        in float fragAlpha;
        in float fragAlong;
        uniform vec4 rainColor;
        out vec4 finalColor;
        void main() {
            finalColor = vec4(rainColor.rgb, rainColor.a * fragAlpha * (0.25 + 0.75 * fragAlong));
        }
        """;
}
