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
        _manager = body.AddComponent<ExLodManager>(m => m.far = far);
    }

    public void Dispose() => _host.Dispose();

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
        var cell = Assert.Single(shown, r => r.mesh?.name == "FarTrees");
        Assert.DoesNotContain(shown, r => r.mesh?.name == "FarTreesThin");
        Assert.Equal(2 * 5, cell.mesh!.TriangleCount);

        GameObject.Destroy(far2);
        _host.RunFrames(3);
        Assert.Equal(5, cell.mesh.TriangleCount);
    }
}
