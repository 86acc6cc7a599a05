/*
 * Hands the record reader files that are malformed, mistyped or far larger in their claims than in
 * their bytes, and expects RecordFileException with little memory spent. Broken input is made in
 * two ways: by encoding a wrong object graph with the real writer, or by replacing exact byte
 * patterns in a good encoding. The patterns depend on the writer's layout and object numbering, so
 * a change there makes Find fail rather than a test pass unnoticed. A few tests pin the opposite
 * side: trailing bytes, other library names and generous list capacities must still read.
 */
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>Files that are not what the game expects: each must be refused with our exception, cheaply.</summary>
[Collection(AllocationCollection.Name)]
public class RecordSafetyTests
{
    /// <summary>Refused as a broken record, without allocating anything near what the file claims.</summary>
    internal static void AssertRefused<T>(byte[] bytes, long limit = 64L << 20) where T : class
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        // Assert.Throws wants this exact exception type; a derived one would fail as well.
        Assert.Throws<RecordFileException>(() => Decode<T>(bytes));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(allocated < limit, $"refusing a {bytes.Length}-byte file allocated {allocated >> 10} KB");
    }

    /// <summary>
    /// Replaces only the first occurrence, and the replacement may differ in length; Find fails the
    /// test if the pattern is absent.
    /// </summary>
    private static byte[] Patch(byte[] bytes, byte[] find, byte[] replace)
    {
        int at = Find(bytes, find);
        return [.. bytes[..at], .. replace, .. bytes[(at + find.Length)..]];
    }

    [Fact]
    public void A_root_of_another_class_is_refused()
    {
        AssertRefused<PlayerInfo>(Encode(new StorRealWorld()));
        AssertRefused<StorRealWorld>(Encode(new PlayerInfo()));
        AssertRefused<Chunk[,]>(Encode(new PlayerInfo()));
        AssertRefused<PlayerInfo>(Encode(SmallChunks()));
        // This array has the right 3 x 3 shape, so only its element type tells it from a chunk
        // grid.
        AssertRefused<Chunk[,]>(Encode(new float[3, 3]));
    }

    [Fact]
    public void Every_truncation_of_a_player_file_is_refused()
    {
        // Runs from the empty file up to the one that lacks just its last byte.
        var bytes = Encode(FullPlayer());
        for (int length = 0; length < bytes.Length; length++)
            AssertRefused<PlayerInfo>(bytes[..length]);
    }

    [Fact]
    public void Bytes_after_the_message_end_are_never_read()
    {
        var bytes = Encode(FullPlayer());
        var older = Encode(new StorRealWorld());
        // What follows the player is a whole second message and three loose bytes, none of which
        // may disturb the result.
        var read = Decode<PlayerInfo>([.. bytes, .. older, 0xFF, 0x00, 0x13]);
        Assert.Equal(17, read.Items!.Items.Count);

        // A short message over a longer old one, as the old save left files.
        var shorter = Encode(new PlayerInfo { HP = 3 });
        Assert.Equal(3, Decode<PlayerInfo>([.. shorter, .. bytes[shorter.Length..]]).HP);
    }

    [Fact]
    public void Library_names_do_not_matter()
    {
        var bytes = Encode(FullPlayer());
        // Both names are 30 bytes long, so every length and offset in the file still holds and
        // only the name differs.
        var renamed = Patch(bytes, "Tarnwick.Game, Version=1.0.0.0"u8.ToArray(), "OtherIsland.X, Version=9.8.7.6"u8.ToArray());
        Assert.Equal(17, Decode<PlayerInfo>(renamed).Items!.Items.Count);
    }

    public static TheoryData<string, byte[]> BrokenChunkFiles()
    {
        var data = new TheoryData<string, byte[]>();
        var small = Encode(SmallChunks());
        // These patterns are the headers of the 3 x 3 root grid and of a 9 x 9 heightmap, as the
        // default SmallChunks writes them; another resolution there would need another map99.
        byte[] grid33 = [0x07, .. Le(1), 0x02, .. Le(2), .. Le(3), .. Le(3)];
        byte[] map99 = [0x02, .. Le(2), .. Le(9), .. Le(9), 0x00, 0x0B];

        // Each chunk is consistent in itself, with 2 x 2 samples and its own cell numbers, so only
        // the size of the grid is wrong.
        var nine = new Chunk[9, 9];
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++)
                nine[i, j] = new Chunk(i, j, new HeightmapData(new float[2, 2], false), false, 2000, 2);
        data.Add("a 9 x 9 chunk grid", Encode(nine));

        // A huge grid declared in a few bytes, its cells claimed by one run of nulls.
        byte[] hugeGrid = [0x07, .. Le(1), 0x02, .. Le(2), .. Le(40000), .. Le(40000)];
        // The slice taken from the good file is 37 bytes: a length byte, a 32-character name and a
        // four-byte number. The null run covers 40000 * 40000 = 1,600,000,000 cells, which fits an
        // int, so the declared size and the content agree and the grid must be refused for its
        // size.
        data.Add("a 40000 x 40000 chunk grid of nulls", [.. small[..Find(small, grid33)], .. hugeGrid, 0x04,
            .. small[(Find(small, grid33) + grid33.Length + 1)..(Find(small, grid33) + grid33.Length + 1 + 1 + 32 + 4)],
            0x0E, .. Le(1_600_000_000), 0x0B]);
        // Only the first heightmap is patched. It now claims 1.6 billion floats, or 6.4 GB, while
        // the file still holds its 81 samples.
        data.Add("a 40000 x 40000 heightmap", Patch(small, map99, [0x02, .. Le(2), .. Le(40000), .. Le(40000), 0x00, 0x0B]));
        // Nine rows match the chunk's resolution of 9 and ten columns do not, so both dimensions
        // have to be checked.
        data.Add("a heightmap of 9 x 10 samples", Encode(Reshaped(9, 10)));
        data.Add("a heightmap larger than its chunk says", Encode(Reshaped(10, 10)));

        // Every chunk stays valid alone, but the two now carry indices that differ from the cells
        // they sit in.
        var swapped = SmallChunks();
        (swapped[0, 1], swapped[1, 0]) = (swapped[1, 0], swapped[0, 1]);
        data.Add("chunks in the wrong cells", Encode(swapped));
        var missing = SmallChunks();
        missing[2, 2] = null!;
        data.Add("a missing chunk", Encode(missing));
        var mixed = SmallChunks();
        // The centre chunk agrees with its own 5 x 5 map and differs only from its neighbours,
        // which have resolution 9.
        mixed[1, 1] = new Chunk(1, 1, new HeightmapData(new float[5, 5], false), false, 2000, 5);
        data.Add("chunks of different resolutions", Encode(mixed));
        var floatless = SmallChunks();
        floatless[0, 2].Heights.HeightMap = null!;
        data.Add("a heightmap without samples", Encode(floatless));
        return data;

        static Chunk[,] Reshaped(int rows, int columns)
        {
            var chunks = SmallChunks();
            // The map is swapped after construction, so the chunk keeps the resolution of 9 it was
            // built with.
            chunks[1, 2].Heights.HeightMap = new float[rows, columns];
            return chunks;
        }
    }

    [Theory]
    [MemberData(nameof(BrokenChunkFiles))]
    public void Chunk_files_of_the_wrong_shape_are_refused(string what, byte[] bytes)
    {
        Assert.NotEmpty(what);
        AssertRefused<Chunk[,]>(bytes);
    }

    public static TheoryData<string, Type, byte[]> BrokenCollections()
    {
        var data = new TheoryData<string, Type, byte[]>();
        var zombies = new ZombieManager();
        for (int i = 0; i < 3; i++)
            zombies.zombies.Add(new StorZombie());
        // Three Adds leave a list with 4 slots, size 3 and version 3, which is what the pattern
        // below looks for.
        var three = Encode(zombies);
        // _items -> 4, _size 3, _version 3
        byte[] sizes = [0x09, .. Le(4), .. Le(3), .. Le(3)];
        // Size 5 is more than the 4 slots of the array.
        data.Add("a list longer than its array", typeof(ZombieManager), Patch(three, sizes, [0x09, .. Le(4), .. Le(5), .. Le(3)]));
        data.Add("a negative list size", typeof(ZombieManager), Patch(three, sizes, [0x09, .. Le(4), .. Le(-1), .. Le(3)]));
        data.Add("a reference to no record", typeof(ZombieManager), Patch(three, [0x09, .. Le(6)], [0x09, .. Le(60)]));

        // The empty list's item array made to claim a billion slots, all one run of nulls.
        var empty = Encode(new ZombieManager());
        byte[] emptyArray = [0x07, .. Le(4), 0x00, .. Le(1), .. Le(0), 0x04];
        int at = Find(empty, emptyArray);
        // The pattern is 15 bytes long; after it come a length byte, the class name and a
        // four-byte number. The patch swaps the zero length for 2^30, keeps everything from the
        // pattern's last byte up to this end, and inserts a null run of the same count there.
        int end = at + emptyArray.Length + 1 + "StorZombie".Length + 4;
        data.Add("an empty list claiming a billion slots", typeof(ZombieManager),
            [.. empty[..at], 0x07, .. Le(4), 0x00, .. Le(1), .. Le(1 << 30), .. empty[(at + 14)..end], 0x0E, .. Le(1 << 30), .. empty[end..]]);

        // Root 1, library 2, dictionary 3, comparer 4, pairs 5; pair -6 holds tree -7 and vectors -8 to -10,
        // so the second pair is -11 with key 2: make it 0 as well.
        var trees = new TreeInfo();
        // A dictionary cannot hold one key twice, so the file is written with keys 0 and 2 and the
        // second is patched afterwards.
        trees.Trees.Add(0, default);
        trees.Trees.Add(2, default);
        data.Add("a tree id twice", typeof(TreeInfo), Patch(Encode(trees), [0x01, .. Le(-11), .. Le(-6), .. Le(2)], [0x01, .. Le(-11), .. Le(-6), .. Le(0)]));

        // Both the member's declared type and the list record itself name the other class.
        byte[] items = "List`1[[Tarnwick.Island.Player.StorItem,"u8.ToArray(), other = "List`1[[Tarnwick.Island.Player.StorItex,"u8.ToArray();
        // Patch changes the first match only, so the outer call reaches the second one. The two
        // names are equally long, which keeps stored string lengths right.
        data.Add("an item list of another class", typeof(PlayerInfo), Patch(Patch(Encode(FullPlayer()), items, other), items, other));
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenCollections))]
    public void Record_files_with_impossible_collections_are_refused(string what, Type root, byte[] bytes)
    {
        Assert.NotEmpty(what);
        // AssertRefused needs its type at compile time, so the root is mapped by hand. A new root
        // type needs a branch of its own, or it would be read as PlayerInfo and refused for the
        // wrong reason.
        if (root == typeof(ZombieManager))
            AssertRefused<ZombieManager>(bytes);
        else if (root == typeof(TreeInfo))
            AssertRefused<TreeInfo>(bytes);
        else
            AssertRefused<PlayerInfo>(bytes);
    }

    public static TheoryData<string, byte[]> SmallFilesDeclaringHugeLists()
    {
        var data = new TheoryData<string, byte[]>();
        // The writer's own output for lists that have room for far more than the file holds.
        var one = FullPlayer();
        // Raising Capacity adds no items: the list still holds 17, and the rest is empty room.
        one.Items!.Items.Capacity = 1 << 20;
        data.Add("an item list with room for 2^20", Encode(one));
        var two = FullPlayer();
        two.Items!.Items.Capacity = 40_000;
        two.Items.MergeBlocks.Blocks.Capacity = 40_000;
        data.Add("two lists each within the allowance, together beyond it", Encode(two));

        // The tree pairs (the last record) made to claim 2^20 slots: the one pair, then a run of empty ones.
        var trees = new TreeInfo();
        trees.Trees.Add(0, default);
        var bytes = Encode(new PlayerInfo { Trees = trees });
        // Single, rank 1, length 1, elements of a system class.
        int at = Find(bytes, [0x00, .. Le(1), .. Le(1), 0x03]) + 1 + 4;
        // The offset skips one byte and the four-byte rank to land on the length. Dropping the
        // last byte makes room for the null run before the end mark is put back: one real pair and
        // 1,048,575 empty ones make 2^20.
        data.Add("tree pairs claiming 2^20 slots", [.. bytes[..at], .. Le(1 << 20), .. bytes[(at + 4)..^1], 0x0E, .. Le((1 << 20) - 1), 0x0B]);
        return data;
    }

    [Theory]
    [MemberData(nameof(SmallFilesDeclaringHugeLists))]
    public void A_small_file_declaring_huge_lists_is_refused_before_they_are_set_aside(string what, byte[] bytes)
    {
        // Guards the premise: the refusal only means something if the file is under 8 KB.
        Assert.True(bytes.Length < 8 << 10, $"{what}: the fixture is {bytes.Length} bytes");
        // An array of 2^20 references takes 8 MB on a 64-bit runtime, so creating it before
        // refusing would break the 2 MB limit.
        AssertRefused<PlayerInfo>(bytes, limit: 2L << 20);

        // A stream that cannot tell its length is measured as it is read.
        Assert.Throws<RecordFileException>(() => RecordFile.Read<PlayerInfo>(Unseekable(bytes)));
    }

    /// <summary>The bytes behind a stream that cannot seek: a decompressing one.</summary>
    private static Stream Unseekable(byte[] bytes)
    {
        var packed = new MemoryStream();
        using (var zip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(bytes);
        // The packed bytes are taken after the using block, because disposing the compressor
        // writes out the last of its data.
        var unpacking = new System.IO.Compression.GZipStream(new MemoryStream(packed.ToArray()), System.IO.Compression.CompressionMode.Decompress);
        Assert.False(unpacking.CanSeek);
        return unpacking;
    }

    [Fact]
    public void A_list_emptied_after_holding_thousands_reads_back_with_its_room()
    {
        var zombies = new ZombieManager { inited = true };
        for (int i = 0; i < 5000; i++)
            zombies.zombies.Add(new StorZombie { health = i });
        // RemoveRange leaves the capacity alone. It had doubled from 4 to 8192 to fit 5000 items,
        // so one zombie remains in front of 8191 empty slots.
        zombies.zombies.RemoveRange(1, 4999);
        var bytes = Encode(zombies);
        Assert.True(bytes.Length < 1 << 10);

        var read = Decode<ZombieManager>(bytes);
        // This room must be accepted although the file is under 1 KB, which sets a floor for any
        // tightening of the reader's allowance.
        Assert.Equal(8192, read.zombies.Capacity);
        Assert.Equal(8192, RecordFile.Read<ZombieManager>(Unseekable(bytes)).zombies.Capacity);
        Assert.Equal(0f, Assert.Single(read.zombies).health);
        // Encoding the copy gives identical bytes, so everything the writer stores about the list
        // survives reading.
        Assert.Equal(bytes, Encode(read));
    }
}
