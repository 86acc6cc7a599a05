/*
 * Checks how grass is built cell by cell from a terrain's detail layer, and how cells are released
 * and their meshes reused as a point moves. Terrain() makes a sloping terrain whose density comes
 * from a function; the tests hand it to a GrassField, call Update to build around a point and then
 * read Cells and their meshes. ReleaseFar gives cells up, after which a mesh may come back with
 * other contents, so what is compared across a release is copied first. A mesh can hold more
 * blades than its cell's BladeCount, so readers stop at that count.
 */
using System.Numerics;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Engine.Tests.Terrain;

public class GrassFieldTests
{
    private static readonly DetailPrototype Grass = new()
    {
        MinWidth = 1f,
        MaxWidth = 2f,
        MinHeight = 0.7f,
        MaxHeight = 1.2f,
        HealthyColor = new Color(0, 1, 0),
        DryColor = new Color(1, 0.9f, 0),
    };

    // 200 x 200 units: 4 x 4 cells of 50, 40 x 40 detail cells of 5 units; the ground rises 0.1 per unit along x.
    private static TerrainData Terrain(Func<int, int, int> density)
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(200, 40, 200) };
        var h = new float[33, 33];
        // The 33 samples lie 200 / 32 = 6.25 units apart, and heights are stored as fractions of
        // the 40-unit size: x = 16 is 100 units along, so it holds (5 + 10) / 40 = 0.375.
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                h[z, x] = (5f + 0.1f * x * 6.25f) / 40f;
        data.SetHeights(0, 0, h);
        data.SetDetailResolution(40, 8);
        data.DetailPrototypes = [Grass];
        var d = new int[40, 40];
        for (int z = 0; z < 40; z++)
            for (int x = 0; x < 40; x++)
                d[z, x] = density(x, z);
        data.SetDetailLayer(0, 0, 0, d);
        return data;
    }

    private static readonly Vector3 Origin = new(-100, 3, 300);

    [Fact]
    public void Blade_count_follows_the_density_of_the_cell()
    {
        // Cell (0, 0) at density 10, cell (1, 0) at 4, the rest bare; 0.02 blades a unit² per density.
        var data = Terrain((x, z) => z < 10 ? x < 10 ? 10 : x < 20 ? 4 : 0 : 0);
        // A cell covers 50 x 50 = 2500 units², so density 10 gives 2500 * 0.02 * 10 = 500 blades
        // and density 4 gives 200. The radius reaches all 16 cells, and Update counts the bare
        // ones too.
        var field = new GrassField(data, Origin, bladesPerSquareUnit: 0.02f) { BuildRadius = 1000 };
        Assert.Equal(16, field.Update(Origin));

        var cells = field.Cells.OrderBy(c => c.X).ToArray();
        Assert.Equal([(0, 0, 500), (1, 0, 200)], cells.Select(c => (c.X, c.Z, c.BladeCount)));
        // A blade is two triangles, and the mesh may have room for up to 255 blades more than the
        // cell uses.
        Assert.All(field.Cells, c => Assert.InRange(c.Mesh!.TriangleCount, 2 * c.BladeCount, 2 * (c.BladeCount + 255)));
        // A bare cell counts as built although Cells has no entry for it.
        Assert.True(field.IsBuilt(3, 3));
    }

    [Fact]
    public void Blades_are_quads_on_the_ground_sized_and_tinted_by_the_prototype()
    {
        var field = new GrassField(Terrain((x, z) => 20), Origin, bladesPerSquareUnit: 0.01f) { TintStrength = 1f };
        field.Update(Origin + new Vector3(125, 0, 125));
        var cell = field.Cells.Single(c => (c.X, c.Z) == (2, 2));
        var mesh = cell.Mesh!;
        const int n = GrassField.VerticesPerBlade;
        Assert.InRange(mesh.vertices.Length, cell.BladeCount * n, (cell.BladeCount + 255) * n);
        Assert.Equal(mesh.vertices.Length, mesh.uv2!.Length);
        for (int b = 0; b < cell.BladeCount; b++)
        {
            // The corners of a blade share one position, its foot. What sets them apart is uv2, X
            // across and Y up, with corner 0 at the bottom left and corner 2 at the top right.
            var foot = mesh.vertices[b * n];
            for (int k = 1; k < n; k++)
                Assert.Equal(foot, mesh.vertices[b * n + k]);
            Assert.InRange(foot.X - Origin.X, 100f, 150f);
            Assert.InRange(foot.Z - Origin.Z, 100f, 150f);
            // A foot 120 units along x stands at 3 + 5 + 12 = 20.
            Assert.Equal(Origin.Y + 5f + 0.1f * (foot.X - Origin.X), foot.Y, 0.01f);

            var bottomLeft = mesh.uv2[b * n];
            var topRight = mesh.uv2[b * n + 2];
            Assert.Equal(0f, bottomLeft.Y);
            Assert.InRange(topRight.X - bottomLeft.X, 1f, 2f);
            Assert.InRange(topRight.Y, 0.7f, 1.2f);
            // Half dry (1, 0.9, 0) and half healthy (0, 1, 0) is (0.5, 0.95, 0), which fits 1 -
            // 0.1 * 0.5 = 0.95.
            var c = mesh.colors![b * n];
            Assert.Equal(0f, c.B);
            Assert.Equal(1f - 0.1f * c.R, c.G, 0.01f); // on the line from dry to healthy
            // The vertices stay at the foot, so a box made from them alone would leave out the
            // tips; it has to reach up by the blade's height.
            Assert.InRange(cell.Min.Y, float.MinValue, foot.Y);
            Assert.InRange(cell.Max.Y, foot.Y + topRight.Y, float.MaxValue);
        }
        Assert.Equal(new Vector2(125, 125) + new Vector2(Origin.X, Origin.Z), new Vector2(cell.Center.X, cell.Center.Z));
    }

    /// <summary>
    /// Drawing just the first blades of a cell thins it evenly if those are already spread out.
    /// Here 2500 * 0.04 * 20 = 2000 blades are built, so of the first 500 between 200 and 300 must
    /// stand in the lower half along z.
    /// </summary>
    [Fact]
    public void Any_prefix_of_a_cell_spreads_over_the_whole_cell()
    {
        var field = new GrassField(Terrain((x, z) => 20), Origin, bladesPerSquareUnit: 0.04f);
        field.Update(Origin);
        var cell = field.Cells.Single(c => (c.X, c.Z) == (0, 0));
        var mesh = cell.Mesh!;
        int quarter = cell.BladeCount / 4;
        // Built row by row, an unshuffled quarter would all lie in the lowest rows.
        int lowHalf = Enumerable.Range(0, quarter).Count(b => mesh.vertices[b * GrassField.VerticesPerBlade].Z - Origin.Z < 25f);
        Assert.InRange(lowHalf / (float)quarter, 0.4f, 0.6f);
    }

    [Fact]
    public void Only_cells_near_the_point_are_built_and_far_ones_can_be_released()
    {
        var data = Terrain((x, z) => 8);
        // Distance counts to the nearest point of a cell, not to its centre: cell (1, 0) starts 50
        // units away and is built, while cell (1, 1) starts at 50 * √2 = 70.7 and is not.
        var field = new GrassField(data, Origin) { BuildRadius = 60 };
        field.Update(Origin);
        var built = new List<(int, int)>();
        for (int z = 0; z < field.CellsZ; z++)
            for (int x = 0; x < field.CellsX; x++)
                if (field.IsBuilt(x, z))
                    built.Add((x, z));
        Assert.Equal([(0, 0), (1, 0), (0, 1)], built);

        var near = new List<GrassCell>();
        field.GetCellsNear(Origin + new Vector3(10, 0, 10), 10, near);
        Assert.Equal([(0, 0)], near.Select(c => (c.X, c.Z)));

        // The range expression copies the array, so the blades kept here survive the release and
        // reuse of their mesh.
        static Vector3[] Blades(GrassCell c) => c.Mesh!.vertices[..(c.BladeCount * GrassField.VerticesPerBlade)];
        var first = Blades(field.Cells.Single(c => (c.X, c.Z) == (0, 0)));
        var far = Origin + new Vector3(190, 0, 190);
        field.Update(far);
        var released = new List<(int, int)>();
        field.CellReleased += c => released.Add((c.X, c.Z)); // the cell itself is reused later
        // Update(far) released nothing, so the three cells around the origin are still there. The
        // nearest of them to the point, such as (1, 0), is about 166 units away and goes; those
        // just built lie within 60 and stay.
        Assert.Equal(3, field.ReleaseFar(far, 100));
        Assert.Equal([(0, 0), (0, 1), (1, 0)], released.Order());
        Assert.False(field.IsBuilt(0, 0));
        Assert.True(field.IsBuilt(3, 3));
        Assert.DoesNotContain(field.Cells, c => (c.X, c.Z) == (0, 0));

        // Blade placement must depend on the cell and its terrain, not on build order or on the
        // mesh it gets, or the grass would change when someone walks back.
        field.Update(Origin);
        Assert.Equal(first, Blades(field.Cells.Single(c => (c.X, c.Z) == (0, 0))));
    }

    [Fact]
    public void A_first_walk_into_new_ground_and_across_into_the_next_terrain_makes_no_garbage()
    {
        // Three terrains in a row sharing one pool, a walk along them that lets go every few steps.
        var pool = new GrassMeshPool();
        var fields = Enumerable.Range(0, 3)
            .Select(i => new GrassField(Terrain((x, z) => 4), Origin + new Vector3(200 * i, 0, 0), pool: pool) { BuildRadius = 60 })
            .ToArray();
        void Step(Vector3 at, int step)
        {
            foreach (var f in fields)
            {
                // Building reaches 60 units and releasing starts at 110, so a cell that was just
                // built is not let go in the same step.
                f.Update(at);
                if (step % 5 == 0)
                    f.ReleaseFar(at, 110);
            }
        }
        var start = Origin + new Vector3(30, 0, 100);
        Step(start, 0); // the first cells, and the spares beside them
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The steps carry the point from x = 30 to x = 530, into the third terrain. The first one
        // ends at 200, far past the release distance, so its cells must be gone by then.
        for (int i = 1; i <= 100; i++)
            Step(start + new Vector3(5 * i, 0, 0), i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fields[2].Cells.Count > 0 && fields[0].Cells.Count == 0);
    }

    [Fact]
    public void Walking_to_and_fro_rebuilds_the_grass_in_reused_meshes_without_garbage()
    {
        // Patchy density, so cells differ in blade count and a reused mesh is often larger than needed.
        var field = new GrassField(Terrain((x, z) => (x * 7 + z * 3) % 20), Origin, bladesPerSquareUnit: 0.1f) { BuildRadius = 60 };
        Vector3[] ends = [Origin + new Vector3(20, 0, 20), Origin + new Vector3(180, 0, 180)];
        void Walk()
        {
            // The ends are about 226 units apart, so releasing beyond 70 empties one end while the
            // point is at the other, and each visit has to build again.
            foreach (var p in ends)
            {
                field.Update(p);
                field.ReleaseFar(p, 70);
            }
        }
        Walk(); // the first walk makes the meshes
        // Comparing the last blade catches a changed count as well as a changed place or size.
        var seen = field.Cells.ToDictionary(c => (c.X, c.Z), c => Blade(c, c.BladeCount - 1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
            Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each cell came back as it was, and what a reused mesh holds past its blades draws nothing.
        Assert.Equal(seen, field.Cells.ToDictionary(c => (c.X, c.Z), c => Blade(c, c.BladeCount - 1)));
        foreach (var c in field.Cells)
        {
            var m = c.Mesh!;
            // With uv2 at zero the corners of a spare blade fall together on one point, so its
            // triangles have no area.
            for (int v = c.BladeCount * GrassField.VerticesPerBlade; v < m.vertices.Length; v++)
                Assert.Equal(Vector2.Zero, m.uv2![v]);
        }
    }

    private static (Vector3 Foot, Vector2 Tip) Blade(GrassCell c, int b) =>
        (c.Mesh!.vertices[b * GrassField.VerticesPerBlade], c.Mesh.uv2![b * GrassField.VerticesPerBlade + 2]);

    [Fact]
    public void Bare_cells_have_no_mesh_and_a_terrain_without_grass_kinds_grows_nothing()
    {
        var field = new GrassField(Terrain((x, z) => 0), Origin) { BuildRadius = 1000 };
        Assert.Equal(16, field.Update(Origin));
        Assert.Empty(field.Cells);

        // No detail prototypes are set here, so there is no layer to take a density from, and
        // Update has to accept that.
        var plain = new TerrainData { Size = new Vector3(200, 40, 200) };
        var none = new GrassField(plain, Vector3.Zero);
        none.Update(Vector3.Zero);
        Assert.Empty(none.Cells);
    }

    /// <summary>
    /// The full count holds at 60 units and a fifth is left at 250. At 155, midway between them,
    /// 600 is midway between 1000 and 200; just past 250 the count drops to zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000)]
    [InlineData(60f, 1000)]
    [InlineData(155f, 600)]
    [InlineData(250f, 200)]
    [InlineData(250.5f, 0)]
    public void Drawn_blades_thin_out_with_distance(float distance, int drawn) =>
        Assert.Equal(drawn, GrassField.BladesToDraw(1000, distance));
}
