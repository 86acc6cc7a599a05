using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws what surrounds the scene: the sky behind everything, the sea over the opaque scene and the
/// weather in front of it. The scene renderer calls it inside each camera's 3D pass, with that camera's
/// view (right-handed, see <see cref="Camera.ViewForRightHandedClip"/>) and projection already set.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    /// <summary>After the clear, before the terrain: the sky dome, sun, moon and stars.</summary>
    public void DrawSky(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
    }

    /// <summary>After the opaque scene: the sea surface.</summary>
    public void DrawSea(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
    }

    /// <summary>Last in the view: falling rain and the like.</summary>
    public void DrawWeather(RenderWorld world, Camera cam, Matrix4x4 view, Matrix4x4 proj)
    {
    }

    public void Dispose()
    {
    }
}
