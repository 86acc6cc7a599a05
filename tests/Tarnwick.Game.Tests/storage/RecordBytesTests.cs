/*
 * Compares encoded storage objects with bytes assembled by hand, so that a change in record order,
 * ids or type names shows at once. The nested Bytes builder chains hex, prefixed strings and
 * numbers into the expected message. Small records are compared whole; for the list and the
 * dictionary only a fragment is built and looked for inside the encoded message with Find.
 */
using System.Text;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>Messages checked byte for byte against the record shapes the platform's formatter writes.</summary>
public class RecordBytesTests
{
    private const string Lib = "Tarnwick.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Vec = "Tarnwick.Island.Storage.Vector3s";

    /// <summary>Hand-assembled bytes: hex text, length-prefixed strings, little-endian numbers.</summary>
    private sealed class Bytes
    {
        private readonly List<byte> _b = [];

        public Bytes Hex(string hex)
        {
            _b.AddRange(Convert.FromHexString(hex.Replace(" ", "")));
            return this;
        }

        public Bytes Lps(params string[] texts)
        {
            foreach (var text in texts)
            {
                var utf8 = Encoding.UTF8.GetBytes(text);
                // The length goes out seven bits at a time, lowest first, with the high bit set
                // while more follow. A length of 200 becomes C8 01, and an empty text still writes
                // one zero byte.
                for (uint n = (uint)utf8.Length; ; n >>= 7)
                {
                    _b.Add((byte)(n < 0x80 ? n : n & 0x7f | 0x80));
                    if (n < 0x80)
                        break;
                }
                _b.AddRange(utf8);
            }
            return this;
        }

        public Bytes I32(params int[] values)
        {
            foreach (var v in values)
                _b.AddRange(BitConverter.GetBytes(v));
            return this;
        }

        public Bytes F32(params float[] values)
        {
            foreach (var v in values)
                _b.AddRange(BitConverter.GetBytes(v));
            return this;
        }

        /// <summary>
        /// The header names object 1 as the root, and the 0c record declares the library as id 2.
        /// That is why the class records below close their member types with I32(2).
        /// </summary>
        public Bytes HeaderAndLibrary() => Hex("00 01000000 ffffffff 01000000 00000000 0c").I32(2).Lps(Lib);

        public byte[] ToArray() => _b.ToArray();
    }

    [Fact]
    public void A_one_member_record_is_header_library_class_record_and_end()
    {
        // Object 1 has one member, a primitive (00) of type Int32 (08); its value 7 follows the
        // library id, and 0b ends the message.
        var expected = new Bytes().HeaderAndLibrary()
            .Hex("05").I32(1).Lps("Tarnwick.Island.Plot.StorRealWorld").I32(1).Lps("revivalCost").Hex("00 08").I32(2)
            .I32(7)
            .Hex("0b");

        Assert.Equal(expected.ToArray(), Encode(new StorRealWorld { revivalCost = 7 }));
    }

    [Fact]
    public void Value_records_are_inline_with_negative_ids_and_reuse_their_metadata()
    {
        var zombie = new StorZombie
        {
            position = new Vector3s(1, 2, 3),
            eulerAngle = new Vector3s(0, 90, 0),
            didZombieFollowPlayer = true,
            health = 50,
            maxHealth = 100,
        };
        // The first vector carries its full description under id -3. The second is a short 01
        // record with its own id -4 that points back to -3, followed only by its values. The 01
        // before 50 and 100 is no record mark but the boolean true.
        var expected = new Bytes().HeaderAndLibrary()
            .Hex("05").I32(1).Lps("StorZombie").I32(5).Lps("position", "eulerAngle", "didZombieFollowPlayer", "health", "maxHealth")
            .Hex("04 04 00 00 00").Lps(Vec).I32(2).Lps(Vec).I32(2).Hex("01 0b 0b").I32(2)
            .Hex("05").I32(-3).Lps(Vec).I32(3).Lps("x", "y", "z").Hex("00 00 00 0b 0b 0b").I32(2).F32(1, 2, 3)
            .Hex("01").I32(-4, -3).F32(0, 90, 0)
            .Hex("01").F32(50, 100)
            .Hex("0b");

        Assert.Equal(expected.ToArray(), Encode(zombie));
    }

    [Fact]
    public void A_list_is_size_version_and_a_capacity_long_item_array_of_references()
    {
        // Three additions leave a size and version of 3 but a capacity of 4, so the item array
        // holds references 5, 6 and 7 and then a null, 0a.
        var zombies = new ZombieManager();
        for (int i = 0; i < 3; i++)
            zombies.zombies.Add(new StorZombie());
        string list = $"System.Collections.Generic.List`1[[StorZombie, {Lib}]]";

        var expected = new Bytes()
            .Hex("04").I32(3).Lps(list).I32(3).Lps("_items", "_size", "_version").Hex("04 00 00").Lps("StorZombie[]").I32(2).Hex("08 08")
            .Hex("09").I32(4).I32(3, 3)
            .Hex("07").I32(4).Hex("00").I32(1, 4).Hex("04").Lps("StorZombie").I32(2)
            .Hex("09").I32(5).Hex("09").I32(6).Hex("09").I32(7).Hex("0a")
            .Hex("05").I32(5).Lps("StorZombie");

        var bytes = Encode(zombies);
        Find(bytes, expected.ToArray());
        // The later zombies reuse the first one's metadata.
        Find(bytes, new Bytes().Hex("01").I32(6, 5).ToArray());
    }

    [Fact]
    public void A_dictionary_is_version_comparer_hash_size_and_inline_pairs()
    {
        // Four additions make the version 4 and grow the table past its first size to 7 buckets,
        // while the pair array is only as long as the count, 4.
        var trees = new TreeInfo();
        for (int i = 0; i < 4; i++)
            trees.Trees.Add(i, new TreeData { Type = i });
        string int32 = "[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]";
        string data = $"[Tarnwick.Island.Player.TreeData, {Lib}]";
        string dict = $"System.Collections.Generic.Dictionary`2[{int32},{data}]";
        string comparer = $"System.Collections.Generic.GenericEqualityComparer`1[{int32}]";
        string pair = $"System.Collections.Generic.KeyValuePair`2[{int32},{data}]";

        var expected = new Bytes()
            .Hex("04").I32(3).Lps(dict).I32(4).Lps("Version", "Comparer", "HashSize", "KeyValuePairs")
            .Hex("00 03 00 03 08").Lps(comparer).Hex("08").Lps(pair + "[]")
            .I32(4).Hex("09").I32(4).I32(7).Hex("09").I32(5)
            .Hex("04").I32(4).Lps(comparer).I32(0)
            .Hex("07").I32(5).Hex("00").I32(1, 4).Hex("03").Lps(pair)
            .Hex("04").I32(-6).Lps(pair).I32(2).Lps("key", "value").Hex("00 04 08").Lps("Tarnwick.Island.Player.TreeData").I32(2)
            .I32(0)
            .Hex("05").I32(-7).Lps("Tarnwick.Island.Player.TreeData");

        var bytes = Encode(trees);
        // A prefix of one byte reaches only 127, so this makes sure the longer form of Lps is
        // really exercised here.
        Assert.True(dict.Length >= 128, "the names need two-byte length prefixes");
        // The fragment begins at the dictionary's own record, id 3, so the header and the outer
        // object before it are not compared.
        Find(bytes, expected.ToArray());
        // The second pair and its tree reuse the first ones' metadata.
        Find(bytes, new Bytes().Hex("01").I32(-11, -6).I32(1).Hex("01").I32(-12, -7).I32(1).ToArray());
    }
}
