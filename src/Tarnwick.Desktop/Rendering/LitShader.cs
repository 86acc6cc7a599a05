using System.Numerics;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The sun, ambient light and fog of one camera pass, as every scene shader takes them.</summary>
internal readonly record struct SceneLight(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, Vector2 FogRange);

/// <summary>
/// A shader with the scene's light and fog uniforms, their locations looked up once at load (looking
/// one up marshals its name every time), and a material that draws with it.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _unlit, _fade, _fadeCentre;
    private float _lastUnlit = -1;
    private Vector4 _lastFade = new(-1);

    public LitShader(string vertex, string fragment, string? instanceAttribute = null)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (instanceAttribute != null)
        {
            // For instanced draws raylib feeds each copy's matrix to the attribute at the model-matrix slot.
            unsafe
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, instanceAttribute);
            }
        }
        _sunDir = Location("sunDir");
        _sunColor = Location("sunColor");
        _ambient = Location("ambient");
        _fogColor = Location("fogColor");
        _fogRange = Location("fogRange");
        _unlit = Location("unlit");
        _fade = Location("fade");
        _fadeCentre = Location("fadeCentre");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material to draw with; its maps and colour are set per draw.</summary>
    public RMaterial Material;

    /// <summary>A uniform's location (−1 when the compiler dropped it; setting −1 does nothing).</summary>
    public int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Binds a sampler uniform to a material map slot, so <c>DrawMesh</c> feeds that map's texture to it.</summary>
    public unsafe void BindMap(string sampler, int map) =>
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + map] = Location(sampler);

    public void SetLight(in SceneLight light)
    {
        Raylib.SetShaderValue(Shader, _sunDir, light.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, light.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, light.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Where the distance fades of the pass are measured from (see <c>RenderSettings.fadeCentre</c>).</summary>
    public void SetFadeCentre(Vector3 centre) => Raylib.SetShaderValue(Shader, _fadeCentre, centre, ShaderUniformDataType.Vec3);

    /// <summary>A material's fade as the shaders take it: start, one over the width, the kind, and whether measured per corner.</summary>
    public static Vector4 FadeOf(Tarnwick.Engine.Rendering.Material m) => m.fade == Tarnwick.Engine.Rendering.DistanceFade.None
        ? Vector4.Zero
        : new Vector4(m.fadeStart, 1f / MathF.Max(1e-3f, m.fadeEnd - m.fadeStart), (float)m.fade, m.fadeFromCorners ? 1f : 0f);

    /// <summary>Sets the colour map, tint and lighting switch of the next draw.</summary>
    public unsafe void Prepare(Texture2D texture, Raylib_cs.Color tint, bool unlit, Vector4 fade = default)
    {
        if (fade != _lastFade)
        {
            Raylib.SetShaderValue(Shader, _fade, fade, ShaderUniformDataType.Vec4);
            _lastFade = fade;
        }
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = tint;
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
    }

    public void Dispose()
    {
        // The material holds the default texture and this shader: unload the shader only.
        Raylib.UnloadShader(Shader);
    }
}
