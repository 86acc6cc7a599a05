/*
 * Checks the height grid of a terrain scene, where one pair of world coordinates addresses samples
 * spread over a 3 by 3 block of chunks. The tests write through the scene's indexer and read back
 * both through it and from the chunks' own height maps, so that index mapping and seam copying are
 * each pinned down. Tests that touch samples start from FullSizeWithChunks, which installs blank
 * chunks through Init.
 */
using Tarnwick.Engine;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Terrain;

public class TerrainGridTests
{
    // A full-size island with empty chunks: the seam cases are about the real 1025 resolution.
    private static TerrainScene FullSizeWithChunks()
    {
        var scene = new TerrainScene();
        var chunks = new Chunk[3, 3];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                chunks[i, j] = new Chunk(scene, i, j);
        scene.Init(chunks);
        return scene;
    }

    [Fact]
    public void Samples_live_at_row_z_column_x_of_their_chunk()
    {
        var scene = FullSizeWithChunks();
        scene[1030, 2051] = 0.25f;
        // With 1025 samples a side, x 1030 is chunk 1, column 5, and z 2051 is chunk 2, row 1; the
        // chunk array is indexed x first, the height map z first.
        Assert.Equal(0.25f, scene.Chunks![1, 2].Heights.HeightMap[1, 5]);
        Assert.Equal(0.25f, scene[1030, 2051]);
    }

    [Fact]
    public void A_write_on_a_first_column_repeats_on_the_previous_last_column_but_not_forward()
    {
        var scene = FullSizeWithChunks();
        scene[1025, 0] = 0.5f;
        Assert.Equal(0.5f, scene[1024, 0]);
        Assert.Equal(0.5f, scene.Chunks![0, 0].Heights.HeightMap[0, 1024]);

        // The copy runs one way: x 1024 is the last column of chunk 0, so writing it leaves the
        // first column of chunk 1 at 0.5.
        scene[1024, 0] = 0.75f;
        Assert.Equal(0.5f, scene[1025, 0]);
        Assert.Equal(0.75f, scene[1024, 0]);

        // z 2050 is row 0 of chunk 2, so the value repeats on row 1024 of chunk 1.
        scene[7, 2050] = 0.125f;
        Assert.Equal(0.125f, scene.Chunks[0, 1].Heights.HeightMap[1024, 7]);
        Assert.Equal(0f, scene[6, 2050 - 1]);
    }

    [Fact]
    public void A_write_on_a_first_corner_reaches_all_four_chunks()
    {
        var scene = FullSizeWithChunks();
        scene[1025, 1025] = 0.3f;
        var c = scene.Chunks!;
        Assert.Equal(0.3f, c[1, 1].Heights.HeightMap[0, 0]);
        Assert.Equal(0.3f, c[0, 1].Heights.HeightMap[0, 1024]);
        Assert.Equal(0.3f, c[1, 0].Heights.HeightMap[1024, 0]);
        Assert.Equal(0.3f, c[0, 0].Heights.HeightMap[1024, 1024]);
        Assert.Equal(0f, scene[1026, 1024]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3075, 0)]
    [InlineData(0, 3075)]
    public void Outside_the_grid_is_an_index_error(int x, int z)
    {
        var scene = FullSizeWithChunks();
        Assert.False(scene.XZExists(x, z));
        Assert.False(scene.XZExists(new Vector2Int(x, z)));
        Assert.Throws<IndexOutOfRangeException>(() => scene[x, z]);
        Assert.Throws<IndexOutOfRangeException>(() => scene[x, z] = 1f);
    }

    [Fact]
    public void Corners_of_the_grid_exist()
    {
        var scene = new TerrainScene();
        Assert.True(scene.XZExists(0, 0));
        // Three chunks of 1025 samples give 3075 a side, so 3074 is the last index; the check
        // works before Init.
        Assert.True(scene.XZExists(new Vector2Int(3074, 3074)));
    }

    [Fact]
    public void Writing_into_a_final_chunk_fails_and_changes_nothing()
    {
        var scene = FullSizeWithChunks();
        scene.Chunks![1, 0].IsFinal = true;
        Assert.Throws<InvalidOperationException>(() => scene[1030, 3] = 1f);
        Assert.Equal(0f, scene[1030, 3]);
    }

    [Fact]
    public void GetExistChunk_takes_x_then_z_in_both_forms()
    {
        var scene = FullSizeWithChunks();
        var chunk = scene.GetExistChunk(2, 1);
        Assert.Equal((2, 1), (chunk.X, chunk.Z));
        Assert.Same(chunk, scene.GetExistChunk(new Vector2Int(2, 1)));
    }

    [Fact]
    public void Init_with_no_stamps_fails_after_replacing_the_chunks()
    {
        var scene = FullSizeWithChunks();
        var old = scene.Chunks;
        // The chunk array is swapped before the failure, so a caller that catches it is left with
        // an empty 3 by 3 array.
        Assert.Throws<ArgumentException>(() => scene.Init(Array.Empty<NoiseMap2D>()));
        Assert.NotSame(old, scene.Chunks);
        Assert.Equal(new[] { 3, 3 }, new[] { scene.Chunks!.GetLength(0), scene.Chunks.GetLength(1) });
        Assert.Null(scene.Chunks[0, 0]);
        Assert.Null(scene.NoiseMaps);
    }
}
