namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The drawable components of the running scene, kept as they are created and destroyed so the window
/// does not walk the scene every frame.
/// </summary>
public static class Renderables
{
    public static readonly List<MeshRenderer> Meshes = [];
    public static readonly List<InstancedGroup> Instanced = [];
    public static readonly List<Billboard> Billboards = [];
    public static readonly List<TerrainRenderer> Terrains = [];
    public static readonly List<Light> Lights = [];

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
