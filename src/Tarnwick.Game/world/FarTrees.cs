using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;

/// <summary>
/// Cheap stand-ins for the island's trees, so the shore and the far hills are wooded as the near ones
/// are: for each square cell of the island one mesh with every tree in it as a three-sided pyramid in
/// the crown's own colour over a sliver of trunk (seven corners and five triangles a tree), and a
/// thinned one of every other crown alone for cells far off, drawn as one lit mesh a cell. The driver
/// of the software rasteriser pays per corner and triangle on the main thread, so the stand-ins are as
/// few as still read as a wood. A stand-in is smaller than the tree it stands for and stands where it does,
/// so while the distance switch shows the real tree it hides its stand-in, and when it hides it the
/// crown's outline stays, its detail going instead of the whole tree popping out of the ground.
/// </summary>
/// <remarks>
/// A cell is built again when one of its trees goes (felled), a few cells a frame; a cell the eye
/// stands in or beside, all of whose trees the switch shows, shows no stand-ins.
/// </remarks>
public sealed class FarTrees : Component
{
    public const float CellSize = 128f;

    /// <summary>How much of the real crown's width and height a stand-in keeps: inside it, from every side.</summary>
    internal const float Shrink = 0.72f;

    /// <summary>Cells wholly nearer than this show no stand-ins: the distance switch shows all their trees.</summary>
    public float NearDistance = 100f;

    private const int BuildsPerFrame = 4;

    private sealed class Cell
    {
        public readonly List<ExLodUser> Trees = [];
        // Nearer than ThinFrom every tree with its trunk; beyond, one crown in ThinShare.
        public readonly Mesh Near = new() { name = "FarTrees" }, Far = new() { name = "FarTreesThin" };
        public GameObject? NearObject, FarObject;
        public Vector3 Centre;
        public bool Dirty = true;
    }

    /// <summary>From this far a cell shows one tree in <see cref="ThinShare"/> and no trunks: a tree there is a few pixels tall.</summary>
    public float ThinFrom = 320f;

    /// <summary>Beyond this no stand-ins are drawn: a crown there is a pixel or two, and the haze takes it.</summary>
    public float FarDistance = 1000f;

    private const int ThinShare = 2;

    /// <summary>What a stand-in of a tree mesh looks like, measured once per mesh.</summary>
    internal readonly record struct Shape(float CrownBase, float CrownTop, Vector2 CrownCentre, float CrownRadius, float TrunkRadius, Color Crown, Color Trunk);

    private readonly Dictionary<(int X, int Z), Cell> _cells = [];
    private readonly Dictionary<ExLodUser, (Cell Cell, Mesh Mesh)> _trees = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Shape> _shapes = new(ReferenceEqualityComparer.Instance);
    // Fades in over the distances the real trees fade out over, each stand-in by its own foot (its
    // corners carry it in uv and uv2), so every pixel of the fade shows one of the two.
    private readonly Material _look = new(Color.White) { fade = DistanceFade.In, fadeFromCorners = true };

    /// <summary>Takes a tree on: its stand-in shows in its cell from the next build.</summary>
    public void Add(ExLodUser tree)
    {
        if (_trees.ContainsKey(tree) || tree.GetComponentInChildren<MeshRenderer>(includeInactive: true) is not { mesh: { } mesh })
            return;
        var p = tree.transform.position;
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!_cells.TryGetValue(key, out var cell))
            _cells[key] = cell = new Cell { Centre = new Vector3((key.Item1 + 0.5f) * CellSize, p.Y, (key.Item2 + 0.5f) * CellSize) };
        cell.Trees.Add(tree);
        cell.Dirty = true;
        _trees[tree] = (cell, mesh);
    }

    /// <summary>Lets a tree go (felled or destroyed): its cell is built again without it.</summary>
    public void Remove(ExLodUser tree)
    {
        if (!_trees.Remove(tree, out var entry))
            return;
        entry.Cell.Trees.Remove(tree);
        entry.Cell.Dirty = true;
    }

    private bool _built;

    protected override void OnFrame()
    {
        // The first frame builds every cell, so the wood is whole from the start; later ones a few changed cells each.
        int built = _built ? 0 : int.MinValue;
        _built = true;
        var eye = Camera.main?.transform.position ?? transform.position;
        foreach (var cell in _cells.Values)
        {
            if (cell.Dirty && built < BuildsPerFrame)
            {
                Build(cell);
                built++;
            }
            // The nearest point of the cell's square, and the farthest: a cell all of whose trees are
            // nearer than the fade shows no stand-ins.
            var off = new Vector2(MathF.Abs(eye.X - cell.Centre.X), MathF.Abs(eye.Z - cell.Centre.Z));
            float d = Vector2.Max(Vector2.Zero, off - new Vector2(CellSize / 2)).Length();
            float farthest = (off + new Vector2(CellSize / 2)).Length();
            bool any = cell.Trees.Count > 0 && farthest > NearDistance - ExLodManager.FadeWidth / 2;
            Show(cell.NearObject, any && d < ThinFrom);
            Show(cell.FarObject, any && d >= ThinFrom && d < FarDistance);
        }
    }

    // A hidden cell is parked far under the island, where no view reaches, rather than switched off:
    // a switched-off mesh is forgotten by the drawing's batches after a while and made anew when it
    // shows again, which a walk would pay for in garbage every few seconds.
    private static readonly Vector3 Parked = new(0, -1e6f, 0);

    private static void Show(GameObject? o, bool shown)
    {
        if (o is null)
            return;
        var at = shown ? Vector3.Zero : Parked;
        if (o.transform.position != at)
            o.transform.position = at;
    }

    private void Build(Cell cell)
    {
        cell.Dirty = false;
        Fill(cell, cell.Near, thin: false);
        Fill(cell, cell.Far, thin: true);
        if (cell.NearObject is null)
        {
            (_look.fadeStart, _look.fadeEnd) = (NearDistance - ExLodManager.FadeWidth / 2, NearDistance + ExLodManager.FadeWidth / 2);
            MeshRenderer.Add(cell.NearObject = new GameObject("Far trees"), cell.Near, _look);
            MeshRenderer.Add(cell.FarObject = new GameObject("Far trees, thinned"), cell.Far, _look);
        }
    }

    private void Fill(Cell cell, Mesh mesh, bool thin)
    {
        var positions = new List<Vector3>(cell.Trees.Count * 7);
        var normals = new List<Vector3>(cell.Trees.Count * 7);
        var colours = new List<Color>(cell.Trees.Count * 7);
        var feet = new List<Vector2>(cell.Trees.Count * 7);
        var heights = new List<Vector2>(cell.Trees.Count * 7);
        var triangles = new List<int>(cell.Trees.Count * 15);
        for (int i = 0; i < cell.Trees.Count; i += thin ? ThinShare : 1)
        {
            var tree = cell.Trees[i];
            if (tree.IsDestroyed || !_trees.TryGetValue(tree, out var entry))
                continue;
            var p = tree.transform.position;
            // Trees stand unturned; the stand-ins turn by their place, so a stand of them does not line up.
            float yaw = (p.X * 0.37f + p.Z * 0.23f) % MathF.Tau;
            AddStandIn(ShapeOf(entry.Mesh), p, tree.transform.lossyScale.Y, yaw, thin, positions, normals, colours, triangles);
            // Every corner of the stand-in carries its tree's foot, which its fade is measured to.
            while (feet.Count < positions.Count)
            {
                feet.Add(new Vector2(p.X, p.Z));
                heights.Add(new Vector2(p.Y, 0));
            }
        }
        mesh.vertices = [.. positions];
        mesh.uv = [.. feet];
        mesh.uv2 = [.. heights];
        mesh.normals = [.. normals];
        mesh.colors = [.. colours];
        mesh.triangles = [.. triangles];
        mesh.Apply();
    }

    private Shape ShapeOf(Mesh mesh)
    {
        if (!_shapes.TryGetValue(mesh, out var shape))
            _shapes[mesh] = shape = Measure(mesh);
        return shape;
    }

    /// <summary>
    /// The crown is every vertex whose colour is green above all (leaves and needles), the trunk the
    /// rest: the crown's box (its middle and the smaller of its half widths) and both mean colours.
    /// </summary>
    internal static Shape Measure(Mesh mesh)
    {
        var v = mesh.vertices;
        var c = mesh.colors ?? [];
        float crownBase = float.MaxValue, crownTop = float.MinValue, trunkRadius = 0;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        Vector4 crownSum = default, trunkSum = default;
        int crownCount = 0, trunkCount = 0;
        for (int i = 0; i < v.Length; i++)
        {
            var colour = c.Length > i ? c[i] : Color.White;
            var flat = new Vector2(v[i].X, v[i].Z);
            if (!(colour.G > colour.R && colour.G > colour.B))
            {
                trunkRadius = MathF.Max(trunkRadius, flat.Length());
                trunkSum += new Vector4(colour.R, colour.G, colour.B, 1);
                trunkCount++;
                continue;
            }
            crownBase = MathF.Min(crownBase, v[i].Y);
            crownTop = MathF.Max(crownTop, v[i].Y);
            lo = Vector2.Min(lo, flat);
            hi = Vector2.Max(hi, flat);
            crownSum += new Vector4(colour.R, colour.G, colour.B, 1);
            crownCount++;
        }
        if (crownCount == 0)
            return new Shape(0, 1, Vector2.Zero, 0.5f, 0.1f, Color.White, Color.White);
        var crown = crownSum / crownCount;
        var trunk = trunkCount > 0 ? trunkSum / trunkCount : crown;
        var half = (hi - lo) / 2;
        return new Shape(crownBase, crownTop, (lo + hi) / 2, MathF.Min(half.X, half.Y), MathF.Max(0.05f, trunkRadius),
            new Color(crown.X, crown.Y, crown.Z), new Color(trunk.X, trunk.Y, trunk.Z));
    }

    /// <summary>
    /// One tree's stand-in: a three-sided pyramid from the crown's base to its top and, unless
    /// <paramref name="crownOnly"/>, one upright sliver of trunk from the root to the crown.
    /// </summary>
    internal static void AddStandIn(in Shape s, Vector3 root, float scale, float yaw, bool crownOnly, List<Vector3> positions, List<Vector3> normals, List<Color> colours, List<int> triangles)
    {
        float height = s.CrownTop - s.CrownBase;
        float bottom = s.CrownBase + height * (1 - Shrink) * 0.5f, top = s.CrownTop - height * (1 - Shrink) * 0.5f;
        float r = s.CrownRadius * Shrink;
        var middle = root + new Vector3(s.CrownCentre.X, 0, s.CrownCentre.Y) * scale;
        int first = positions.Count;
        Add(middle + new Vector3(0, top * scale, 0), Vector3.UnitY, s.Crown);
        for (int k = 0; k < 3; k++)
        {
            float a = yaw + k * MathF.Tau / 3;
            var side = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Add(middle + side * r * scale + new Vector3(0, bottom * scale, 0), Vector3.Normalize(side + 0.5f * Vector3.UnitY), s.Crown);
        }
        for (int k = 0; k < 3; k++)
            triangles.AddRange([first, first + 1 + (k + 1) % 3, first + 1 + k]);
        if (crownOnly)
            return;
        // The sliver faces across the crown's first side, so it is seen broadside from most ways.
        float tr = s.TrunkRadius * Shrink * scale;
        var across = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var facing = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        int trunk = positions.Count;
        Add(root - across * tr, facing, s.Trunk);
        Add(root + new Vector3(0, (bottom + 0.1f * height) * scale, 0), facing, s.Trunk);
        Add(root + across * tr, facing, s.Trunk);
        triangles.AddRange([trunk, trunk + 1, trunk + 2, trunk, trunk + 2, trunk + 1]); // both sides

        void Add(Vector3 p, Vector3 n, Color c)
        {
            positions.Add(p);
            normals.Add(n);
            colours.Add(c);
        }
    }
}
