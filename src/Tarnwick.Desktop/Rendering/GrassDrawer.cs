using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Draws the terrains' grass near the eye.</summary>
internal sealed class GrassDrawer : IDisposable
{
    private readonly SceneGpu _gpu;

    public GrassDrawer(SceneGpu gpu) => _gpu = gpu;

    public void Draw(RenderWorld world, in CameraPass pass)
    {
        _ = world;
        _ = pass;
        _ = _gpu;
    }

    public void Dispose()
    {
    }
}
