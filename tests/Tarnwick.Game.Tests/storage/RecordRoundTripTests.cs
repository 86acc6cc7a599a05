using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

public class RecordRoundTripTests
{
    [Fact]
    public void Player_comes_back_member_for_member()
    {
        var saved = FullPlayer();
        var read = RoundTrip(saved);

        Assert.Equal(saved.EXP, read.EXP);
        Assert.Equal(saved.Position, read.Position);
        Assert.Equal(saved.Rotation, read.Rotation);
        Assert.Equal((saved.Weather, saved.Time, saved.HP, saved.firstClosedItemManager),
            (read.Weather, read.Time, read.HP, read.firstClosedItemManager));
        Assert.Equal((11, 22, 33), (read.plot1Killed, read.plot2Killed, read.plot3Killed));

        var items = read.Items!;
        Assert.Equal((3, 16), (items.EquipItemId, items.LastAddId));
        Assert.Equal(saved.Items!.Items.Select(Describe), items.Items.Select(Describe));
        Assert.Equal(2, items.MergeBlocks.Blocks.Count);
        var block = items.MergeBlocks.Blocks[0];
        Assert.Equal((7, 2, 3, "item_spec_sharp"), (block.Type, block.Level, block.Count, block.SpecDesc!.NameString));
        Assert.Null(items.MergeBlocks.Blocks[1].SpecDesc);

        static string Describe(StorItem i) =>
            $"{i.ItemType}/{i.ItemId}/{i.StackedCount}/{i.IsDisposed}/{i.ItemExtra?.Level}/{i.ItemExtra?.SpecDescription?.NameString ?? "-"}";
    }

    [Fact]
    public void A_key_shared_by_an_item_and_a_merge_block_stays_one_object()
    {
        var read = RoundTrip(FullPlayer());

        var fromItem = read.Items!.Items[3].ItemExtra!.SpecDescription;
        Assert.Same(fromItem, read.Items.MergeBlocks.Blocks[0].SpecDesc);
        Assert.NotSame(fromItem, read.Items.Items[9].ItemExtra!.SpecDescription);
    }

    [Fact]
    public void Absent_members_come_back_absent()
    {
        var fresh = RoundTrip(new PlayerInfo());
        Assert.Null(fresh.Trees);
        Assert.Null(fresh.Items);
        Assert.Equal((11.8f, 80f), (fresh.Time, fresh.HP));

        var read = RoundTrip(FullPlayer());
        Assert.Null(read.Items!.Items[1].ItemExtra);
        Assert.NotNull(read.Items.Items[6].ItemExtra!.SpecDescription);
        Assert.Null(read.Items.Items[6].ItemExtra!.SpecDescription!.NameString);

        Assert.Null(RoundTrip(new StorGrover()).plot);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(300)]
    public void Lists_keep_their_order_and_length(int count)
    {
        var zombies = new ZombieManager { inited = true };
        for (int i = 0; i < count; i++)
            zombies.zombies.Add(new StorZombie { health = i, maxHealth = 100, position = new Vector3s(i, 0, -i), didZombieFollowPlayer = i % 2 == 0 });

        var read = RoundTrip(zombies);

        Assert.True(read.inited);
        Assert.Equal(Enumerable.Range(0, count).Select(i => (float)i), read.zombies.Select(z => z.health));
        Assert.Equal(zombies.zombies.Select(z => (z.position, z.didZombieFollowPlayer)), read.zombies.Select(z => (z.position, z.didZombieFollowPlayer)));
    }

    [Fact]
    public void Trees_after_removals_keep_their_ids_and_the_counter()
    {
        var read = RoundTrip(FullPlayer()).Trees!;

        Assert.Equal(6, read.currentid);
        Assert.Equal(new[] { 0, 2, 3, 5 }, read.Trees.Keys.OrderBy(k => k));
        var tree = read.Trees[5];
        Assert.Equal((2, new Vector3s(52.5f, 2, -5), new Vector3s(1.25f, 1.25f, 1.25f), new Vector3s(0, 150, 0)),
            (tree.Type, tree.Position, tree.Scale, tree.Rotation));

        // A tree added after reading gets a new id: removed ids never come back.
        Assert.False(read.Trees.ContainsKey(read.currentid));
    }

    [Fact]
    public void Empty_tree_dictionaries_read_back_empty_whether_or_not_they_ever_held_a_tree()
    {
        var never = new TreeInfo();
        var emptied = new TreeInfo { currentid = 1 };
        emptied.Trees.Add(0, default);
        emptied.Trees.Remove(0);

        Assert.Empty(RoundTrip(never).Trees);
        var read = RoundTrip(emptied);
        Assert.Empty(read.Trees);
        Assert.Equal(1, read.currentid);
    }

    [Fact]
    public void Chapter_records_come_back()
    {
        var grover = new StorGrover
        {
            position = new Vector3s(4, 5, 6),
            plot = "plot_grover_ask",
            startPlot = true,
            message = 3,
            didPlayerSaysHeIsGod = true,
            didPlayerCutOneTree = true,
        };
        var g = RoundTrip(grover);
        Assert.Equal((grover.position, "plot_grover_ask", true, 3, true, true),
            (g.position, g.plot, g.startPlot, g.message, g.didPlayerSaysHeIsGod, g.didPlayerCutOneTree));

        Assert.Equal(250, RoundTrip(new StorRealWorld { revivalCost = 250 }).revivalCost);

        var end = new StorRealEnd { isfinal = true };
        foreach (var type in Enum.GetValues<StorSaveableEntity.EntityType>())
            end.saveablezombies.Add(new StorSaveableEntity { Type = type, needdel = type == StorSaveableEntity.EntityType.People1, position = new Vector3s((int)type, 1, 2), eulerAngle = new Vector3s(0, 90, 0) });
        var e = RoundTrip(end);
        Assert.True(e.isfinal);
        Assert.Equal(end.saveablezombies.Select(s => (s.Type, s.needdel, s.position, s.eulerAngle)),
            e.saveablezombies.Select(s => (s.Type, s.needdel, s.position, s.eulerAngle)));
    }

    [Fact]
    public void Chunk_grid_keeps_every_sample_and_chunk_field()
    {
        var read = RoundTrip(SmallChunks());

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var c = read[i, j];
                Assert.Equal((i, j, 2000f, 9), (c.X, c.Z, c.ChunkRealSize, c.HeightMapResolution));
                Assert.Equal(i == 2 && j == 1, c._isfinal);
                Assert.Equal(c._isfinal, c.Heights.ReadOnly);
                Assert.Equal(new[] { 9, 9 }, new[] { c.Heights.HeightMap.GetLength(0), c.Heights.HeightMap.GetLength(1) });
                Assert.Equal(Sample(i, j, 7, 2), c.Heights.HeightMap[7, 2]);
                Assert.Equal(Sample(i, j, 8, 8), c.Heights.HeightMap[8, 8]);
            }
        }
    }

    [Fact]
    public void Heightmaps_and_sample_arrays_shared_in_memory_are_shared_after_reading()
    {
        var chunks = SmallChunks();
        chunks[0, 1].Heights = chunks[0, 0].Heights;
        chunks[2, 2].Heights.HeightMap = chunks[1, 1].Heights.HeightMap;

        var read = RoundTrip(chunks);

        Assert.Same(read[0, 0].Heights, read[0, 1].Heights);
        Assert.NotSame(read[1, 1].Heights, read[2, 2].Heights);
        Assert.Same(read[1, 1].Heights.HeightMap, read[2, 2].Heights.HeightMap);
        Assert.NotSame(read[1, 0].Heights.HeightMap, read[1, 1].Heights.HeightMap);
    }

    [Fact]
    public void A_bare_float_grid_is_a_record_file_too()
    {
        var map = new float[5, 3];
        map[4, 2] = 0.75f;
        map[1, 0] = float.NaN;
        var read = RoundTrip(map);
        Assert.Equal(new[] { 5, 3 }, new[] { read.GetLength(0), read.GetLength(1) });
        Assert.Equal(0.75f, read[4, 2]);
        Assert.True(float.IsNaN(read[1, 0]));
    }

    [Fact]
    public void Vectors_convert_member_for_member_and_print_in_brackets()
    {
        Vector3s v = new System.Numerics.Vector3(1, -2.5f, 3);
        System.Numerics.Vector3 back = v;
        Assert.Equal(new System.Numerics.Vector3(1, -2.5f, 3), back);
        Assert.Equal("[1, -2.5, 3]", v.ToString());
    }
}
