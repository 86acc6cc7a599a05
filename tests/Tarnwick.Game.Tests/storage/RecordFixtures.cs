using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>Record graphs that exercise every member kind, and helpers to push them through the codec.</summary>
internal static class RecordFixtures
{
    public static byte[] Encode<T>(T root) where T : class
    {
        var ms = new MemoryStream();
        RecordFile.Write(ms, root);
        return ms.ToArray();
    }

    public static T Decode<T>(byte[] bytes) where T : class => RecordFile.Read<T>(new MemoryStream(bytes));

    public static T RoundTrip<T>(T root) where T : class => Decode<T>(Encode(root));

    /// <summary>
    /// A player with trees (some removed), 17 items (with and without extras) and merge blocks, one
    /// language key shared by an item and a block, one key whose text is absent.
    /// </summary>
    public static PlayerInfo FullPlayer()
    {
        var shared = new lstr("item_spec_sharp");
        var trees = new TreeInfo();
        for (int i = 0; i < 6; i++)
        {
            trees.Trees.Add(trees.currentid++, new TreeData
            {
                Type = i % 3,
                Position = new Vector3s(i * 10.5f, 2, -i),
                Scale = new Vector3s(1.25f, 1.25f, 1.25f),
                Rotation = new Vector3s(0, i * 30, 0),
            });
        }
        trees.Trees.Remove(1);
        trees.Trees.Remove(4);

        var items = new StorItems { EquipItemId = 3, LastAddId = 16 };
        for (int i = 0; i < 17; i++)
        {
            var item = new StorItem { ItemType = 100 + i, ItemId = i, StackedCount = i % 4, IsDisposed = i == 5 };
            if (i % 3 == 0)
                item.ItemExtra = new StorItemExtra { Level = i, SpecDescription = i == 3 ? shared : new lstr(i == 6 ? null : "spec_" + i) };
            items.Items.Add(item);
        }
        items.MergeBlocks.Blocks.Add(new StorMergeBlock { Type = 7, Level = 2, Count = 3, SpecDesc = shared });
        items.MergeBlocks.Blocks.Add(new StorMergeBlock());

        return new PlayerInfo
        {
            Trees = trees,
            Items = items,
            EXP = 1L << 40,
            Position = new Vector3s(1.5f, -2.25f, 3000),
            Rotation = new Vector3s(-30, 275.5f, 0),
            Weather = 2,
            Time = 18.25f,
            HP = 42.5f,
            firstClosedItemManager = true,
            plot1Killed = 11,
            plot2Killed = 22,
            plot3Killed = 33,
        };
    }

    /// <summary>A 3 x 3 grid of small chunks whose every sample tells where it is.</summary>
    public static Chunk[,] SmallChunks(int resolution = 9)
    {
        var chunks = new Chunk[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var map = new float[resolution, resolution];
                for (int z = 0; z < resolution; z++)
                    for (int x = 0; x < resolution; x++)
                        map[z, x] = Sample(i, j, z, x);
                chunks[i, j] = new Chunk(i, j, new HeightmapData(map, i == 2 && j == 1), i == 2 && j == 1, 2000, resolution);
            }
        }
        return chunks;
    }

    public static float Sample(int i, int j, int z, int x) => i * 0.1f + j * 0.01f + z * 0.001f + x * 0.0001f;

    /// <summary>The first position of <paramref name="pattern"/> in <paramref name="bytes"/>, which must hold it.</summary>
    public static int Find(byte[] bytes, ReadOnlySpan<byte> pattern)
    {
        int at = bytes.AsSpan().IndexOf(pattern);
        Assert.True(at >= 0, "the fixture no longer holds the pattern");
        return at;
    }

    public static byte[] Le(int value) => BitConverter.GetBytes(value);
}
