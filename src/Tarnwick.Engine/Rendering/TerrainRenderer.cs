using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A heightfield drawn with distance-based detail: heights[z, x] in 0..1 times <see cref="size"/>.Y,
/// spread over size.X × size.Z from the object's position (its corner), coloured by a colour map whose
/// pixels stand from corner to corner like samples: pixel (0, 0) on this corner, the last one on the far
/// corner. The side must be 32·2^k + 1 samples (33, 65, 129, …, 1025).
/// </summary>
public sealed class TerrainRenderer : Component
{
    public float[,] heights = new float[33, 33];
    public Vector3 size = new(100, 20, 100);
    public Picture? colorMap;

    /// <summary>A node splits while the camera is closer to it than this many times its step.</summary>
    public float lodDistance = 30f;

    /// <summary>
    /// Above 0, nodes split instead while their shape would be off the full-detail ground by more than
    /// about this many pixels at the view's size (distant flat ground then stays coarse, near hills fine).
    /// </summary>
    public float pixelError;

    /// <summary>
    /// Close ground is painted from five tiling layers mixed by a weight map, instead of the blurrier
    /// colour map: the weights of layers 0–3 in red, green, blue and alpha (as
    /// <see cref="Terrain.TerrainSplatMaps.Weights"/> holds them), over the whole terrain like the
    /// colour map. The five weights sum to one, so layer 4 takes what the four leave.
    /// </summary>
    public Picture? splatWeights;

    /// <summary>The five paint layers: each a picture repeated every <see cref="Terrain.TerrainLayer.TileSize"/> world units.</summary>
    public Terrain.TerrainLayer[]? splatLayers;

    /// <summary>
    /// How far from the camera the layers are drawn (world units), fading into the colour map over the
    /// last 30 %; 0 draws the colour map only. Only full-detail nodes carry the layers, so at most
    /// 2 × <see cref="lodDistance"/>. Full-detail nodes that come this near are drawn with the layers,
    /// so the nearest ring of ground pays for them (see the window's splat switch).
    /// </summary>
    public float splatDistance = 24f;

    /// <summary>Whether the five-layer painting is set up: a weight map and five layers with pictures.</summary>
    public bool HasSplat
    {
        get
        {
            if (splatWeights is null || splatLayers is not { Length: 5 } layers || splatDistance <= 0)
                return false;
            foreach (var l in layers)
            {
                if (l?.Picture is null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Grows whenever the heights change (<see cref="Apply"/>); the window rebuilds its meshes then.</summary>
    public int Version { get; private set; }

    public void Apply() => Version++;

    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Terrains, this);

    protected internal override void OnDestroyed()
    {
        var world = gameObject.Engine.Render;
        world.Terrains.Remove(this);
        world.RaiseTerrainReleased(this);
    }

    public int Resolution => heights.GetLength(1);

    /// <summary>World units between two samples.</summary>
    public float Spacing => size.X / (Resolution - 1);

    /// <summary>The height of the ground at a world point (bilinear between samples).</summary>
    public float SampleHeight(Vector3 world)
    {
        int n = Resolution;
        var local = world - transform.position;
        float fx = Math.Clamp(local.X / size.X * (n - 1), 0, n - 1);
        float fz = Math.Clamp(local.Z / size.Z * (n - 1), 0, n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float h = (heights[z0, x0] * (1 - tx) + heights[z0, x0 + 1] * tx) * (1 - tz) +
                  (heights[z0 + 1, x0] * (1 - tx) + heights[z0 + 1, x0 + 1] * tx) * tz;
        return transform.position.Y + h * size.Y;
    }
}
