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

/// <summary>Whether a surface fades with its distance from the eye: out (shown nearer, gone farther) or in (the other way round).</summary>
public enum DistanceFade
{
    None,
    Out,
    In,
}

/// <summary>How a surface looks: a colour, optionally a picture over its uvs, lit by the sun or not.</summary>
public sealed class Material
{
    public Color color = Color.White;
    public Picture? texture;
    public bool unlit;

    /// <summary>
    /// A fade between <see cref="fadeStart"/> and <see cref="fadeEnd"/> units from the eye, drawn as a
    /// dither of whole pixels, so nothing needs sorting: one surface fading out over the same distances
    /// as another fades in shows each pixel from exactly one of them.
    /// </summary>
    public DistanceFade fade;

    public float fadeStart, fadeEnd;

    /// <summary>
    /// The fade's distance is measured to each corner's own place, (uv.x, uv2.x, uv.y), rather than to
    /// the object's origin: for one mesh merged from many things that each fade by themselves.
    /// </summary>
    public bool fadeFromCorners;

    public Material()
    {
    }

    public Material(Color color) => this.color = color;
}
