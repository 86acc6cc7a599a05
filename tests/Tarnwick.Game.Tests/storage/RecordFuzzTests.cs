/*
 * Feeds thousands of damaged encodings to the record reader and checks that each one either
 * decodes or fails with RecordFileException. Damage makes the altered copies from a seeded Random,
 * so a failing copy comes back at the same number on the next run. The two in-memory tests go
 * through AssertReadOrRefused, which bounds the allocation per copy and counts refusals. The disk
 * test overwrites a saved island's files instead and checks the result that OpenFile reports.
 */
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// Damaged copies of real files: every one must read as a valid record or be refused with our
/// exception, never crash another way or allocate what a damaged length claims.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RecordFuzzTests : StoreDirectory
{
    private const int Copies = 3000;

    /// <summary>A seeded damage: flipped bytes, a cut, inserted or repeated bytes, or several at once.</summary>
    private static byte[] Damage(byte[] original, Random random)
    {
        // The list is a copy, so the caller's original stays intact for the next round; one to
        // three steps are then applied on top of each other.
        var bytes = new List<byte>(original);
        int steps = random.Next(1, 4);
        for (int s = 0; s < steps; s++)
        {
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                    break;
                case 2:
                    // XOR with a single set bit changes the byte for certain, while the overwrite
                    // above can happen to write the value already there.
                    bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
                    break;
                case 3:
                    // Cutting at 1 or later leaves at least one byte, which the indexing in a
                    // later step relies on.
                    int cut = random.Next(1, bytes.Count);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
                default:
                    int at = random.Next(bytes.Count);
                    // The repeated run is 1 to 15 bytes, clipped at the end: with 100 bytes, a
                    // start of 95 and a drawn length of 12, it copies 5.
                    int length = Math.Min(random.Next(1, 16), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Only RecordFileException counts as a refusal; anything else, including a failed assertion
    /// inside check, escapes the loop and fails the test.
    /// </summary>
    private static void AssertReadOrRefused<T>(byte[] original, int seed, Action<T> check) where T : class
    {
        var random = new Random(seed);
        int refused = 0;
        for (int n = 0; n < Copies; n++)
        {
            var damaged = Damage(original, random);
            // Read after Damage has run, so building the copy is not charged to the decoder. The
            // counter covers the whole process, so allocations on other threads are included.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            try
            {
                check(Decode<T>(damaged));
            }
            catch (RecordFileException)
            {
                refused++;
            }
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            Assert.True(allocated < 64L << 20, $"copy {n} allocated {allocated >> 20} MB");
        }
        // Most damage must be caught, or the mutations are not reaching the structure.
        Assert.InRange(refused, Copies / 2, Copies);
    }

    [Fact]
    public void Damaged_player_files_read_or_are_refused()
    {
        AssertReadOrRefused<PlayerInfo>(Encode(FullPlayer()), 7001, p =>
        {
            // A damaged file may still be a valid player without items, so null is accepted here.
            Assert.True(p.Items is null || p.Items.Items.Count <= RecordSchema.MaxCollectionLength);
        });
    }

    [Fact]
    public void Damaged_chunk_files_read_or_are_refused_and_what_reads_has_the_island_shape()
    {
        AssertReadOrRefused<Chunk[,]>(Encode(SmallChunks()), 7002, chunks =>
        {
            Assert.Equal(new[] { 3, 3 }, new[] { chunks.GetLength(0), chunks.GetLength(1) });
            foreach (var c in chunks)
            {
                Assert.Equal(c.HeightMapResolution, c.Heights.HeightMap.GetLength(0));
                Assert.Equal(c.HeightMapResolution, c.Heights.HeightMap.GetLength(1));
            }
        });
    }

    [Fact]
    public void Damaged_files_on_disk_give_FileBroken_or_a_record()
    {
        // The island must be saved first, because its chunks file is the undamaged source read
        // back below.
        var island = new StoragedScene("Fuzz", 1, t => t.Init(SmallChunks(3)));
        var player = Encode(FullPlayer());
        var chunks = File.ReadAllBytes(island.DirToSave + "/chunks");
        var random = new Random(7003);
        for (int n = 0; n < 300; n++)
        {
            // Each round damages the pristine bytes and replaces the files whole, so damage does
            // not pile up from round to round.
            File.WriteAllBytes(island.DirToSave + "/player", Damage(player, random));
            File.WriteAllBytes(island.DirToSave + "/chunks", Damage(chunks, random));
            var p = island.OpenFile<PlayerInfo>("player");
            var c = island.OpenFile<Chunk[,]>("chunks");
            Assert.Contains(p.Result, new[] { FileOperationResult.Success, FileOperationResult.FileBroken });
            // A value must come with Success and only with Success.
            Assert.Equal(p.Result == FileOperationResult.Success, p.Value is not null);
            Assert.Equal(c.Result == FileOperationResult.Success, c.Value is not null);
        }
    }
}
