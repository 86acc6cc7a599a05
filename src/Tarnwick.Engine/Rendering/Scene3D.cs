using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Triangle geometry for the window to draw. Front faces wind clockwise seen from the front (the
/// left-handed convention); normals point out of the front. Call <see cref="Apply"/> after editing, so
/// the window uploads it again.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = [];
    public Vector3[]? normals;
    public Vector2[]? uv;

    /// <summary>A second coordinate per vertex for shaders that need one (a grass blade's corner offset).</summary>
    public Vector2[]? uv2;

    public Color[]? colors;
    public int[] triangles = [];

    public int Version { get; private set; }

    public void Apply() => Version++;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Smooth normals from the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Smallest and largest corner of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (vertices.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        return (lo, hi);
    }
}

/// <summary>How a surface looks: a colour, optionally a picture over its uvs, lit by the sun or not.</summary>
public sealed class Material
{
    public Color color = Color.White;
    public Picture? texture;
    public bool unlit;

    public Material()
    {
    }

    public Material(Color color) => this.color = color;
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Meshes, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Meshes.Remove(this);

    public Mesh? mesh;
    public Material material = new();

    public static MeshRenderer Add(GameObject o, Mesh mesh, Material material) =>
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
        });
}

/// <summary>Many copies of one mesh in one draw (trees, rocks, body parts): world matrices, row-vector convention.</summary>
public sealed class InstancedGroup : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Instanced, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Instanced.Remove(this);

    public Mesh? mesh;
    public Material material = new();
    public readonly List<Matrix4x4> instances = [];
}

/// <summary>A picture or a coloured quad that always faces the camera, centred on its object.</summary>
public sealed class Billboard : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Billboards, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Billboards.Remove(this);

    public Picture? picture;
    public Color color = Color.White;
    public Vector2 size = Vector2.One;
}

/// <summary>The sun: light falling along its object's forward direction.</summary>
public sealed class Light : Component
{
    protected internal override void OnCreate() => RenderWorld.Add(gameObject.Engine.Render.Lights, this);

    protected internal override void OnDestroyed() => gameObject.Engine.Render.Lights.Remove(this);

    public Color color = new(1f, 0.96f, 0.9f);
    public float intensity = 1f;

    public Vector3 direction => transform.forward;
}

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
