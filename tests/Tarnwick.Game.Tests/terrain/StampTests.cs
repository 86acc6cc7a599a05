/*
 * Checks TerrainScene.htaddp, which adds one noise map to the heights from a given corner: its
 * scale, its axis order and the cut at the grid bound. WithMaps puts the chunks in by hand because
 * Gen is not run, so the heights start at zero.
 */
using Tarnwick.Engine;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Terrain;

public class StampTests
{
    private static TerrainScene WithMaps(int resolution, int genSize, params NoiseMap2D[] maps)
    {
        var scene = new TerrainScene { HeightMapResolution = resolution, GenSize = genSize };
        scene.Init(maps);
        for (int i = 0; i < genSize; i++)
            for (int j = 0; j < genSize; j++)
                scene.Chunks![i, j] = new Chunk(scene, i, j);
        return scene;
    }

    private static NoiseMap2D Filled(int size, Func<int, int, float> value)
    {
        var map = new NoiseMap2D(size);
        for (int a = 0; a < size; a++)
            for (int b = 0; b < size; b++)
                map.Map[a, b] = value(a, b);
        return map;
    }

    [Fact]
    public void A_stamp_adds_a_twentieth_of_the_map_transposed()
    {
        // Map values spell their own indices, so Map[1, 2] is 12. Sample (6, 3) has i = 2 and j =
        // 1 and gains 0.05 * 12 = 0.6; without the transposition it would gain 0.05 * 21.
        var scene = WithMaps(8, 2, Filled(3, (a, b) => a * 10 + b));
        scene[5, 3] = 1f;
        scene.htaddp(new Vector2Int(4, 2), 0);
        // sample (4 + i, 2 + j) gains 0.05 * Map[j, i]
        Assert.Equal(0.05f * 12, scene[6, 3], 6);
        Assert.Equal(0.05f * 21, scene[5, 4], 6);
        Assert.Equal(1f + 0.05f * 11, scene[5, 3], 6);
        Assert.Equal(0f, scene[7, 5]);
    }

    [Theory]
    [InlineData(1281, 3074)]
    [InlineData(1282, 3074)]
    public void A_stamp_at_the_last_corner_is_cut_at_the_grid_bound(int size, int lastTouched)
    {
        // 1794 + 1281 - 1 is exactly the last sample, so a 1281-wide map just fits and a wider one
        // loses its last row and column.
        var scene = WithMaps(1025, 3, Filled(size, (j, i) => i == size - 1 || j == size - 1 ? 7f : 1f));
        scene.htaddp(new Vector2Int(1794, 1794), 0);
        // The map's last row and column hold 7. At width 1281 they land on sample 3074 and give
        // 0.35; at 1282 they would fall on 3075, off the grid, so 3074 gets the inner value 1 and
        // gains 0.05.
        float corner = size == 1281 ? 0.05f * 7 : 0.05f;
        Assert.Equal(corner, scene[lastTouched, lastTouched], 6);
        Assert.Equal(0f, scene[1793, 1793]);
        Assert.Equal(0.05f, scene[1794, 1794]);
    }
}
