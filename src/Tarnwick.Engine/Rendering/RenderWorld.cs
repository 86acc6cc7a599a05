using System.Numerics;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// What one engine's running scene draws: its cameras, drawable components, lights and render settings.
/// Components register as they are created and leave as they are destroyed, so the window never walks
/// the scene; each engine has its own, so two hosts never see each other's objects.
/// </summary>
public sealed class RenderWorld
{
    public readonly List<Camera> Cameras = [];
    public readonly List<MeshRenderer> Meshes = [];
    public readonly List<InstancedGroup> Instanced = [];
    public readonly List<Billboard> Billboards = [];
    public readonly List<TerrainRenderer> Terrains = [];
    public readonly List<GrassRenderer> Grass = [];
    public readonly List<Light> Lights = [];

    /// <summary>Light, fog and sky of the scene; a new scene starts from the defaults.</summary>
    public RenderSettings Settings { get; private set; } = new();

    /// <summary>
    /// Whether the host paints near ground with the terrains' five layers (their weight maps); the
    /// window leaves them out on machines with few cores, and a scene need not make maps nothing draws.
    /// </summary>
    public bool DrawsSplat { get; set; } = true;

    /// <summary>The player's brightness of the 3D picture (1 as drawn); the interface over it keeps its own.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Raised when a terrain goes away, so the window frees its meshes at once.</summary>
    public event Action<TerrainRenderer>? TerrainReleased;

    /// <summary>The render world of the engine that is running on this thread.</summary>
    public static RenderWorld Current => GameEngine.Current.Render;

    /// <summary>The camera of the object tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.isActiveAndEnabled)
                    continue;
                if (c.gameObject.tag == "MainCamera")
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void ResetSettings() => Settings = new RenderSettings();

    /// <summary>Forgets every drawable at once before a scene is torn down, so ten thousand removals do not each search the lists.</summary>
    internal void ClearDrawables()
    {
        Cameras.Clear();
        Meshes.Clear();
        Instanced.Clear();
        Billboards.Clear();
        Lights.Clear();
    }

    internal void RaiseTerrainReleased(TerrainRenderer t) => TerrainReleased?.Invoke(t);

    // A component is created once, so it is never registered twice: no search (islands hold ten thousand trees).
    internal static void Add<T>(List<T> list, T item) => list.Add(item);
}

/// <summary>Scene-wide light and fog settings the window draws with.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.38f, 0.42f, 0.5f);
    public bool fog;
    public Color fogColor = new(0.7f, 0.8f, 0.9f);
    public float fogStartDistance = 300f;
    public float fogEndDistance = 2000f;

    /// <summary>
    /// Where the distance fades of materials (see <see cref="Material.fade"/>) are measured from; the eye
    /// when not set. The island's distance switch sets it to its own centre, so a tree's fade and its
    /// switch always agree.
    /// </summary>
    public Vector3? fadeCentre;

    // ---- sky, sea and weather (written each frame by a sky system; off in scenes without one) ----

    /// <summary>Whether the window draws the sky behind the scene, over the cleared frame.</summary>
    public bool sky;
    public Color skyZenithColor = new(0.19f, 0.43f, 0.84f);
    public Color skyHorizonColor = new(0.66f, 0.8f, 0.95f);

    /// <summary>Unit vector towards the sun; below the horizon at night.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f));

    /// <summary>The colour of the sun's disc and glow.</summary>
    public Color sunColor = new(1f, 0.95f, 0.84f);
    public Vector3 moonDirection = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f));

    /// <summary>0 new moon, 0.5 full moon.</summary>
    public float moonPhase = 0.5f;

    /// <summary>0 no stars, 1 a clear night sky.</summary>
    public float starVisibility;

    /// <summary>0 open sky, 1 fully overcast.</summary>
    public float cloudCover;

    /// <summary>0 dry, 1 heavy rain.</summary>
    public float rainAmount;

    /// <summary>Whether the window draws the sea as a plane at <see cref="seaLevel"/> around the camera.</summary>
    public bool sea;
    public float seaLevel;
    public Color seaColor = new(0.05f, 0.25f, 0.36f);

    /// <summary>The hour of the day, 0 to 24 (the stars turn with it).</summary>
    public float timeOfDay = 12f;

    /// <summary>Seconds of game time, for waves, drifting clouds and falling rain.</summary>
    public float skyTime;
}
