using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.Scenes.Island;

namespace Tarnwick.Game.Tests.World;

public sealed class FarTreesTests : IDisposable
{
    private readonly HeadlessHost _host = new(setup: GameSetup.Game);
    private readonly ExLodManager _manager;

    public FarTreesTests()
    {
        var body = new GameObject("Player");
        var far = body.AddComponent<FarTrees>();
        // FarTrees is added first so that the manager can be handed it while it is being set up.
        _manager = body.AddComponent<ExLodManager>(m => m.far = far);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The distance user sits on the root and the mesh on a child, so switching the root off hides
    /// the tree, and its renderer must then be searched for with inactive objects included.
    /// </summary>
    private static GameObject Tree(TreeKind kind, Vector3 at)
    {
        var root = GameObject.Create(kind.Name, at);
        root.AddComponent<ExLodUser>();
        MeshRenderer.Add(new GameObject("Body", root.transform), kind.Mesh, kind.Material);
        return root;
    }

    [Fact]
    public void Every_kinds_stand_in_keeps_inside_the_tree_and_takes_its_crowns_colour_not_its_barks()
    {
        foreach (var kind in TreeTemplates.Kinds)
        {
            var shape = FarTrees.Measure(kind.Mesh);
            var (positions, normals, colours, triangles) = (new List<Vector3>(), new List<Vector3>(), new List<Color>(), new List<int>());
            FarTrees.AddStandIn(shape, Vector3.Zero, 1f, 0.7f, crownOnly: false, positions, normals, colours, triangles);
            var (lo, hi) = kind.Mesh.Bounds();
            Assert.All(positions, p => Assert.True(p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z, $"{kind.Name}: {p} outside {lo}..{hi}"));
            Assert.True(shape.Crown.G > shape.Crown.R, $"{kind.Name}: the crown should be green, was {shape.Crown}");
            Assert.NotEqual(shape.Crown, shape.Trunk);
            Assert.All(triangles, i => Assert.InRange(i, 0, positions.Count - 1));
        }
    }

    [Fact]
    public void Far_cells_show_a_stand_in_for_each_tree_and_a_felled_tree_leaves_its_cell()
    {
        var pine = TreeTemplates.Kinds[0];
        // Two trees in a cell 200 units off, beyond the distance switch, and one beside the player.
        var far1 = Tree(pine, new Vector3(200, 0, 10));
        var far2 = Tree(pine, new Vector3(210, 0, 20));
        Tree(pine, new Vector3(5, 0, 5));
        _host.RunFrames(3);

        Assert.Equal((false, false), (far1.activeSelf, far2.activeSelf));
        // Hidden cells are parked far below the island.
        var shown = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.transform.position.Y > -1000f).ToList();
        // Corners of the merged mesh are in world units, so an X above 150 picks the cell of the
        // two far trees and not the one around the player.
        var cell = Assert.Single(shown, r => r.mesh?.name == "FarTrees" && r.mesh.vertices.Any(v => v.X > 150f));
        Assert.DoesNotContain(shown, r => r.mesh?.name == "FarTreesThin");
        Assert.Equal(2 * 5, cell.mesh!.TriangleCount);

        GameObject.Destroy(far2);
        _host.RunFrames(3);
        Assert.Equal(5, cell.mesh.TriangleCount);
    }

    [Fact]
    public void A_tree_fades_out_over_the_distances_its_stand_in_fades_in_over_and_stays_switched_on_through_them()
    {
        var pine = TreeTemplates.Kinds[0];
        // The fade is centred on the switch distance and runs half its width to either side, while
        // the object itself stays on for a full width beyond.
        float half = ExLodManager.FadeWidth / 2;
        // In the player's own cell: one tree inside the far half of the fade, one beyond its end.
        var fading = Tree(pine, new Vector3(_manager.maxDist + half - 0.5f, 0, 3));
        var beyond = Tree(pine, new Vector3(60, 0, _manager.maxDist + ExLodManager.FadeWidth + 1));
        _host.RunFrames(3);

        Assert.Equal((true, false), (fading.activeSelf, beyond.activeSelf));
        var tree = fading.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.material;
        var cell = GameObject.FindObjectsOfType<MeshRenderer>().Single(r => r.mesh?.name == "FarTrees");
        Assert.True(cell.transform.position.Y > -1000f, "a cell with trees beyond the switch shows their stand-ins, the eye's own included");
        var look = cell.material;
        Assert.Equal((DistanceFade.Out, DistanceFade.In), (tree.fade, look.fade));
        Assert.Equal((_manager.maxDist - half, _manager.maxDist + half), (tree.fadeStart, tree.fadeEnd));
        Assert.Equal((tree.fadeStart, tree.fadeEnd), (look.fadeStart, look.fadeEnd));

        // The merged mesh fades each stand-in by its own tree's foot, which every corner carries.
        Assert.True(look.fadeFromCorners);
        var m = cell.mesh!;
        var feet = new[] { fading, beyond }.Select(t => t.transform.position).ToArray();
        for (int i = 0; i < m.vertices.Length; i++)
        {
            // The foot is packed into the two texture coordinate sets: x and z in the first, the
            // height in the X of the second.
            var foot = new Vector3(m.uv![i].X, m.uv2![i].X, m.uv[i].Y);
            Assert.Contains(foot, feet);
            Assert.True(Vector2.Distance(new(foot.X, foot.Z), new(m.vertices[i].X, m.vertices[i].Z)) < 3f, $"corner {i} far from its foot {foot}");
        }
    }
}
