using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// One kind of tree: its wood yield and the trunk a collider will stand for (radius and height from the
/// root, which the island buries one unit deep), with its shared mesh and material.
/// </summary>
public sealed record TreeKind(string Name, int ItemCount, float TrunkRadius, float TrunkHeight, Mesh Mesh, Material Material)
{
    /// <summary>Height of the crown's top above the root.</summary>
    public float Height => Mesh.Bounds().Max.Y;
}

/// <summary>
/// The island's trees, the trunk piece a felled tree throws out and the sound of the cut. Saved islands
/// store a tree's kind as its index in <see cref="Kinds"/>: kinds may be added at the end, never removed
/// or reordered.
/// </summary>
public static class TreeTemplates
{
    private static readonly Color Bark = new(0.36f, 0.24f, 0.15f);
    private static readonly Color OakBark = new(0.4f, 0.29f, 0.19f);
    private static readonly Color BirchBark = new(0.9f, 0.89f, 0.84f);
    private static readonly Color BirchMark = new(0.18f, 0.17f, 0.16f);
    private static readonly Color Heartwood = new(0.82f, 0.66f, 0.44f);

    public static readonly IReadOnlyList<TreeKind> Kinds =
    [
        new("Pine", 3, 0.38f, 4.0f, Pine(), new Material(Color.White)),
        new("Oak", 4, 0.55f, 6.0f, Oak(), new Material(Color.White)),
        new("Birch", 2, 0.24f, 10.0f, Birch(), new Material(Color.White)),
        new("Spruce", 5, 0.34f, 5.0f, Spruce(), new Material(Color.White)),
    ];

    private static readonly Mesh LogMesh = Log();
    private static readonly Material LogMaterial = new(Color.White);

    /// <summary>Every tree template, in the order of <see cref="Kinds"/>: the scene controller's <c>Trees</c>.</summary>
    public static Template[] Create() => [.. Kinds.Select(Tree)];

    /// <summary>
    /// A tree: the handle and the distance switch's marker on the root, the drawn body on a child (what an
    /// axe hits is looked up from the child to the root's handle).
    /// </summary>
    public static Template Tree(TreeKind kind) => new(kind.Name, root =>
    {
        root.AddComponent<TreeHandle>(h => h.ItemCount = kind.ItemCount);
        root.AddComponent<ExLodUser>();
        var body = new GameObject("Body", root.transform);
        MeshRenderer.Add(body, kind.Mesh, kind.Material);
        // The trunk is what the body bumps into and what an axe's tap hits.
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = kind.TrunkRadius;
            c.height = MathF.Max(kind.TrunkHeight, 2f * kind.TrunkRadius);
            c.center = new Vector3(0, c.height / 2f, 0);
        });
    });

    /// <summary>A short chunk of trunk with pale cut ends; <see cref="TreeTrunk"/> shrinks it to size and clears it away.</summary>
    public static Template TrunkPiece() => new("TreeTrunk", root =>
    {
        MeshRenderer.Add(root, LogMesh, LogMaterial);
        root.AddComponent<TreeTrunk>();
    });

    /// <summary>Hands the scene controller its trees, trunk piece and cut sound.</summary>
    public static void Fill(SceneManager island)
    {
        island.Trees = Create();
        island.TreeTrunkTemplate = TrunkPiece();
        island.Audio_TreeCut = CutSound();
    }

    /// <summary>
    /// The felling "thock": a low knock that sags in pitch, two hollow overtones that die sooner and a
    /// few milliseconds of splintering noise on the blow.
    /// </summary>
    public static AudioClip CutSound(int sampleRate = 22050)
    {
        double phase = 0;
        return StruckSound.Make("TreeCut", 0.32f, 0x2545F491u, 0.8f, sampleRate, (t, white) =>
        {
            phase += 2 * Math.PI * (140 + 90 * MathF.Exp(-t * 30)) / sampleRate;
            return (float)Math.Sin(phase) * MathF.Exp(-t * 18)
                + 0.45f * MathF.Sin(2 * MathF.PI * 410 * t) * MathF.Exp(-t * 40)
                + 0.25f * MathF.Sin(2 * MathF.PI * 830 * t) * MathF.Exp(-t * 70)
                + 0.6f * white * MathF.Exp(-t * 160);
        });
    }

    // ---- the meshes: the root is the tree's foot, one unit under the ground ----

    private static Mesh Pine()
    {
        var m = new LowPolyMesh();
        m.Prism(Vector3.Zero, 0.38f, 0.24f, 4.0f, 6, Bark);
        m.Cone(new Vector3(0, 2.4f, 0), 2.7f, 4.4f, 8, new Color(0.13f, 0.36f, 0.18f));
        m.Cone(new Vector3(0, 4.8f, 0), 2.1f, 3.9f, 8, new Color(0.16f, 0.42f, 0.2f), 22.5f);
        m.Cone(new Vector3(0, 7.0f, 0), 1.4f, 4.0f, 8, new Color(0.2f, 0.48f, 0.22f), 10f);
        return m.Build("Pine");
    }

    private static Mesh Spruce()
    {
        var m = new LowPolyMesh();
        m.Prism(Vector3.Zero, 0.34f, 0.2f, 5.0f, 6, Bark);
        var needles = new Color(0.1f, 0.3f, 0.24f);
        float[] y = [2.2f, 4.6f, 7.0f, 9.4f], r = [2.2f, 1.85f, 1.45f, 1.0f], h = [4.0f, 3.8f, 3.8f, 5.0f];
        for (int i = 0; i < y.Length; i++)
            m.Cone(new Vector3(0, y[i], 0), r[i], h[i], 7, needles, i * 17f);
        return m.Build("Spruce");
    }

    private static Mesh Oak()
    {
        var m = new LowPolyMesh();
        m.Prism(Vector3.Zero, 0.55f, 0.38f, 6.0f, 6, OakBark);
        m.Box(new Vector3(0, 7.4f, 0), new Vector3(5.2f, 3.4f, 5.0f), 8f, new Color(0.24f, 0.5f, 0.2f));
        m.Box(new Vector3(1.3f, 9.2f, 0.6f), new Vector3(3.4f, 2.2f, 3.2f), 30f, new Color(0.28f, 0.56f, 0.22f));
        m.Box(new Vector3(-1.6f, 8.6f, -1.0f), new Vector3(3.0f, 2.4f, 3.0f), -15f, new Color(0.21f, 0.46f, 0.18f));
        m.Box(new Vector3(0.4f, 6.2f, -1.9f), new Vector3(2.8f, 2.0f, 2.4f), 50f, new Color(0.22f, 0.48f, 0.2f));
        return m.Build("Oak");
    }

    private static Mesh Birch()
    {
        var m = new LowPolyMesh();
        // White bark ringed by two dark marks, tapering as it climbs.
        (float From, float To, Color Color)[] bands =
            [(0f, 2.6f, BirchBark), (2.6f, 2.9f, BirchMark), (2.9f, 5.4f, BirchBark), (5.4f, 5.7f, BirchMark), (5.7f, 10f, BirchBark)];
        foreach (var (from, to, color) in bands)
            m.Prism(new Vector3(0, from, 0), Taper(from), Taper(to), to - from, 6, color);
        var leaves = new Color(0.45f, 0.65f, 0.25f);
        m.Diamond(new Vector3(0, 10.2f, 0), new Vector3(1.6f, 2.4f, 1.5f), 0f, leaves);
        m.Diamond(new Vector3(0.9f, 8.3f, 0.5f), new Vector3(1.4f, 1.9f, 1.3f), 30f, new Color(0.5f, 0.7f, 0.28f));
        m.Diamond(new Vector3(-0.9f, 8.8f, -0.4f), new Vector3(1.3f, 2.0f, 1.2f), 60f, new Color(0.4f, 0.6f, 0.22f));
        m.Diamond(new Vector3(0.1f, 12.0f, 0.2f), new Vector3(1.0f, 1.6f, 1.0f), 15f, leaves);
        m.Diamond(new Vector3(-0.2f, 7.2f, 1.0f), new Vector3(1.2f, 1.6f, 1.1f), 45f, new Color(0.47f, 0.68f, 0.26f));
        return m.Build("Birch");

        static float Taper(float y) => 0.24f - 0.012f * y;
    }

    /// <summary>An upright seven-sided chunk one unit across and two tall, centred on its origin.</summary>
    private static Mesh Log()
    {
        var m = new LowPolyMesh();
        m.Prism(new Vector3(0, -1, 0), 0.5f, 0.5f, 2f, 7, Bark, 0f, Heartwood, Heartwood);
        return m.Build("TreeTrunk");
    }
}
