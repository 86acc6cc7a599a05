/*
 * Switches raylib's batch in and out of a noise-dissolve shader. InterfaceRenderer calls Set
 * before each draw command, passing its running factor by reference, and once more with 0 after
 * the list, so no dissolve outlasts it. The shader is compiled at the first factor above zero.
 */
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The interface's dissolve: fragments whose value noise lies below the dissolve factor are dropped,
/// and the ones just above it glow like an ember edge, so a dissolving widget crumbles away.
/// </summary>
internal sealed class DissolveShader : IDisposable
{
    /// <summary>
    /// Noise is sampled by screen pixel, so the pattern stays put when a widget moves. At factor
    /// 0.5, noise 0.4 is dropped, 0.54 is an even mix of ember and own colour, and 0.58 upwards
    /// keeps its own colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float dissolve;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float n = 0.65 * noise(gl_FragCoord.xy / 18.0) + 0.35 * noise(gl_FragCoord.xy / 5.0);
            if (n < dissolve) discard;
            float edge = smoothstep(dissolve, dissolve + 0.08, n);
            c.rgb = mix(vec3(1.0, 0.62, 0.25), c.rgb, dissolve > 0.0 ? edge : 1.0);
            finalColor = c;
        }
        """;

    private Shader _shader;
    private int _factor = -1;
    private bool _loaded;
    private bool _active;

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _factor = Raylib.GetShaderLocation(_shader, "dissolve");
    }

    /// <summary>Switches the batch to the dissolve at <paramref name="factor"/> (0 ends it).</summary>
    public void Set(float factor, ref float current)
    {
        if (factor == current)
            return;
        current = factor;
        // Queued quads belong to the previous factor; they must be drawn before the uniform
        // changes, or they would take the new one.
        Rlgl.DrawRenderBatchActive();
        if (_active)
        {
            Raylib.EndShaderMode();
            _active = false;
        }
        // Zero or less leaves the default shader in place and never triggers a load.
        if (factor <= 0f)
            return;
        EnsureLoaded();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _factor, factor, ShaderUniformDataType.Float);
        _active = true;
    }

    public void Dispose()
    {
        // Nothing to free if no widget ever dissolved.
        if (_loaded)
            Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
