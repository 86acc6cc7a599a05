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
    public readonly List<Light> Lights = [];

    /// <summary>Light, fog and sky of the scene; a new scene starts from the defaults.</summary>
    public RenderSettings Settings { get; private set; } = new();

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

    internal void RaiseTerrainReleased(TerrainRenderer t) => TerrainReleased?.Invoke(t);

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}

/// <summary>Scene-wide light and fog settings the window draws with.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.38f, 0.42f, 0.5f);
    public bool fog;
    public Color fogColor = new(0.7f, 0.8f, 0.9f);
    public float fogStartDistance = 300f;
    public float fogEndDistance = 2000f;
}
