/*
 * Checks the terrain's stored grids (heights, layer weights and detail densities) and the two sets
 * of pictures made from them, the splat maps and the colour map. Grids are indexed [z, x] while
 * the methods take x before z, so many values here are chosen to fail if the two are swapped.
 * Plane() supplies terrain whose height, slope and normal can be worked out by hand. Sizes, layers
 * and detail prototypes are set before the blocks that depend on them, because a block that does
 * not match them is refused.
 */
using System.Numerics;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Engine.Tests.Terrain;

public class TerrainDataTests
{
    // A plane rising `riseX` world units per unit along x and `riseZ` along z, on 33 samples over 64 x 64 units.
    private static TerrainData Plane(float riseX, float riseZ, float height = 100f)
    {
        // Samples lie 64 / 32 = 2 units apart, hence the factor 2 below, and heights are stored as
        // fractions of the size. With riseZ at -1 the far edge holds (10 - 64) / 100 = -0.54, so
        // the steepness test also needs SetHeights to keep values below zero.
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64, height, 64) };
        var h = new float[33, 33];
        for (int z = 0; z < 33; z++)
            for (int x = 0; x < 33; x++)
                h[z, x] = (10f + riseX * x * 2f + riseZ * z * 2f) / height;
        data.SetHeights(0, 0, h);
        return data;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 45f)]
    [InlineData(0f, -1f, 45f)]
    [InlineData(0.5f, 0.5f, 35.264f)] // atan(√0.5)
    [InlineData(0.2f, 0f, 11.310f)]
    public void Steepness_of_a_plane_is_its_angle_everywhere_borders_included(float riseX, float riseZ, float degrees)
    {
        var data = Plane(riseX, riseZ);
        // A plane y = a * x + b * z has the upward normal (-a, 1, -b), and its steepness is
        // atan(√(a² + b²)).
        var up = Vector3.Normalize(new Vector3(-riseX, 1, -riseZ));
        // The points cover two opposite corners, a spot exactly on a sample (16, 8) and spots
        // between samples. At the corners a neighbour is missing on one side, and a slope worked
        // out as if it were there would come out wrong.
        foreach (var (nx, nz) in new[] { (0f, 0f), (1f, 1f), (0.5f, 0.25f), (0.013f, 0.987f), (0.7311f, 0.4f) })
        {
            Assert.Equal(degrees, data.GetSteepness(nx, nz), 0.01f);
            var n = data.GetInterpolatedNormal(nx, nz);
            Assert.True(Vector3.Distance(up, n) < 1e-4f, $"normal {n} at ({nx}, {nz})");
        }
    }

    [Fact]
    public void Heights_read_row_z_column_x_and_interpolate_between_samples()
    {
        var data = Plane(0.5f, 0.25f);
        // Column 5, row 3 gives 10 + 5 + 1.5 = 16.5 in world units, not the stored fraction;
        // swapping the arguments would give 15.5.
        Assert.Equal(10f + 0.5f * 2 * 5 + 0.25f * 2 * 3, data.GetHeight(5, 3), 0.001f);
        // World (40, 24) on the 64-unit plane; it lies between samples on both axes.
        Assert.Equal(10f + 0.5f * 40 + 0.25f * 24, data.GetInterpolatedHeight(40f / 64, 24f / 64), 0.001f);
        // At exactly 1 there is no sample beyond the last one to blend with; the result must be
        // the edge height, 10 + 32 + 16 = 58.
        Assert.Equal(10f + 0.5f * 64 + 0.25f * 64, data.GetInterpolatedHeight(1f, 1f), 0.001f);
    }

    [Fact]
    public void Blocks_land_at_their_offset_and_must_fit()
    {
        var data = new TerrainData { HeightmapResolution = 5, AlphamapResolution = 4, Layers = [new(), new()] };
        data.SetDetailResolution(6, 3);
        data.DetailPrototypes = [new DetailPrototype()];

        // The block has two rows of three and starts at x = 1, z = 2, so its [0, 2] lands at [2,
        // 3] and its [1, 0] at [3, 1].
        data.SetHeights(1, 2, new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 0.6f } });
        Assert.Equal(0.3f, data.Heights[2, 3]);
        Assert.Equal(0.4f, data.Heights[3, 1]);
        Assert.Equal(0f, data.Heights[2, 0]);
        Assert.Equal(0f, data.Heights[4, 1]);

        var weights = new float[1, 2, 2];
        weights[0, 0, 0] = 0.25f;
        weights[0, 0, 1] = 0.75f;
        weights[0, 1, 0] = 0.5f;
        weights[0, 1, 1] = 0.5f;
        // One row of two samples with two weights each, placed at x = 2, z = 3: block [0, 1, 0]
        // becomes map [3, 3, 0].
        data.SetAlphamaps(2, 3, weights);
        var map = data.GetAlphamaps();
        Assert.Equal(0.75f, map[3, 2, 1]);
        Assert.Equal(0.5f, map[3, 3, 0]);
        Assert.Equal(1f, map[0, 0, 0]); // untouched samples stay on layer 0

        data.SetDetailLayer(4, 1, 0, new int[,] { { 7, 8 }, { 9, 10 } });
        Assert.Equal(8, data.GetDetailLayer(0)[1, 5]);
        Assert.Equal(9, data.GetDetailLayer(0)[2, 4]);

        // Three columns from x = 3 would need 6 samples where there are 5. Assert.Throws wants the
        // exact exception type, so a bad position and a wrong layer count must stay different
        // errors.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetHeights(3, 0, new float[1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetAlphamaps(0, 3, new float[2, 1, 2]));
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[1, 1, 3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.SetDetailLayer(0, 0, 1, new int[1, 1]));
    }

    [Fact]
    public void A_detail_layer_never_written_reads_as_one_live_empty_grid_until_the_kinds_change()
    {
        var data = new TerrainData();
        data.SetDetailResolution(8, 4);
        data.DetailPrototypes = [new(), new()];
        var unused = data.GetDetailLayer(1);
        Assert.Equal(8, unused.GetLength(0));
        Assert.All(unused.Cast<int>(), v => Assert.Equal(0, v));
        Assert.Same(unused, data.GetDetailLayer(1));
        data.SetDetailLayer(2, 3, 1, new int[,] { { 5 } });
        Assert.Equal(5, unused[3, 2]); // a reader's grid sees later writes

        // Assigning the prototypes clears the densities even when their number is the same, so
        // layers have to be written after the prototypes are set.
        data.DetailPrototypes = [new(), new()];
        Assert.Equal(0, data.GetDetailLayer(1)[3, 2]);

        var painted = new int[8, 8];
        // The array is taken over without a copy, so it belongs to the terrain from here on and a
        // later write to it by the caller would show. It must be square at the detail resolution,
        // here 8 x 8.
        data.AdoptDetailLayer(0, painted);
        Assert.Same(painted, data.GetDetailLayer(0));
        Assert.Throws<ArgumentException>(() => data.AdoptDetailLayer(1, new int[8, 4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => data.AdoptDetailLayer(2, painted));
    }

    [Fact]
    public void Splat_maps_pack_four_weights_then_the_fifth_and_the_normal()
    {
        var data = Plane(1f, 0f);
        data.Layers = [new(), new(), new(), new(), new()];
        data.AlphamapResolution = 4;
        var w = new float[4, 4, 5];
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
                for (int k = 0; k < 5; k++)
                    w[z, x, k] = (k + 1) / 15f;
        // This sample now sums to more than 1, and the bytes expected below are the plain weights
        // times 255 (2/15 gives 34, 5/15 gives 85), so the build must not rescale them.
        w[2, 1, 0] = 1f;
        data.SetAlphamaps(0, 0, w);

        var maps = TerrainSplatMaps.Build(data);
        // Row 2, column 1 of a map 4 wide with 4 bytes a pixel: byte 36.
        int i = (2 * 4 + 1) * 4;
        Assert.Equal(255, maps.Weights.Pixels[i]);
        Assert.Equal(new byte[] { 34, 51, 68 }, maps.Weights.Pixels[(i + 1)..(i + 4)]);
        Assert.Equal(85, maps.Extra.Pixels[i]);
        // 45° towards −x: normal (−0.707, 0.707, 0).
        Assert.Equal(TerrainByte(-MathF.Sqrt(0.5f)), maps.Extra.Pixels[i + 1]);
        Assert.Equal(128, maps.Extra.Pixels[i + 2]);
    }

    /// <summary>
    /// Maps -1 to 1 onto 0 to 255, rounding to nearest: 0 gives 127.5 + 0.5 = 128, and -0.707 gives
    /// 37. The normal's x and z are stored this way.
    /// </summary>
    private static byte TerrainByte(float n) => (byte)(int)((n * 0.5f + 0.5f) * 255f + 0.5f);

    [Fact]
    public void The_colour_map_mixes_layer_colours_by_weight_and_darkens_slopes_facing_away_from_the_sun()
    {
        var red = new Imaging.Picture(2, 2);
        var blue = new Imaging.Picture(2, 2);
        for (int p = 0; p < 4; p++)
        {
            red.SetPixel(p % 2, p / 2, new Color(0.8f, 0, 0));
            blue.SetPixel(p % 2, p / 2, new Color(0, 0, 0.8f));
        }
        var data = Plane(0f, 0f);
        data.Layers = [new(red, new Vector2(8)), new(blue, new Vector2(8))];
        data.AlphamapResolution = 8;
        var w = new float[8, 8, 2];
        // The left half is pure red and the right half an even mix, so a pixel far from the middle
        // shows one case without blending from the other.
        for (int z = 0; z < 8; z++)
            for (int x = 0; x < 8; x++)
                (w[z, x, 0], w[z, x, 1]) = x < 4 ? (1f, 0f) : (0.5f, 0.5f);
        data.SetAlphamaps(0, 0, w);

        var flat = TerrainColorMap.Bake(data, 16);
        var left = flat.GetPixel(0, 8);
        var right = flat.GetPixel(15, 8);
        Assert.Equal(0f, left.B, 0.01f);
        Assert.InRange(left.R, 0.8f * 0.8f, 0.8f * 1.2f); // broad variation stays small
        // Equal weights must leave red and blue equal, so shading and variation have to scale both
        // channels alike.
        Assert.Equal(right.R, right.B, 0.01f);
        Assert.Equal(1f, flat.GetPixel(3, 3).A);

        // The default sun shines from +x, so ground rising towards +x faces away from it.
        var facingAway = TerrainColorMap.Bake(Repaint(Plane(1f, 0f), data), 16);
        // Both maps share layers and weights and the same pixel is compared, so the slope alone
        // accounts for the darker red.
        Assert.True(facingAway.GetPixel(0, 8).R < left.R * 0.9f);
    }

    /// <summary>
    /// Layers and resolution go first, because SetAlphamaps checks the block against them.
    /// </summary>
    private static TerrainData Repaint(TerrainData target, TerrainData from)
    {
        target.Layers = from.Layers;
        target.AlphamapResolution = from.AlphamapResolution;
        target.SetAlphamaps(0, 0, from.GetAlphamaps());
        return target;
    }
}
