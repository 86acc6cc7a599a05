/*
 * Hashes encoded sample records with SHA-256 and compares them with a table of expected values.
 * The keys of Pinned drive the theory: Fixtures yields one case per key, and BytesOf turns that
 * key into bytes, either from a fixture graph or from the rows RecordTables holds for the type of
 * that name. The last test checks the other direction, so a class added to the tables without a
 * hash fails.
 */
using System.Security.Cryptography;
using Tarnwick.Island.Storage;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// The bytes the writer makes for every table's rows and for the two big fixtures, pinned by their
/// hashes: a change in how records are written, however small, shows here before it reaches a file.
/// </summary>
public class RecordGoldenTests
{
    /// <summary>
    /// Keys are simple type names, apart from the two fixture names that BytesOf handles itself.
    /// The hashes must be in upper case, since they are compared as text with what
    /// Convert.ToHexString returns.
    /// </summary>
    private static readonly Dictionary<string, string> Pinned = new()
    {
        ["PlayerInfo"] = "10C31284069E166917B29CB0CD0F81A06CE76F3B23B9C88E4372A66E7B36368F",
        ["TreeInfo"] = "8B7DE90E6DB59C912CF718260F493940AE5DE9872D18221AE388995FE4D54CBE",
        ["StorItems"] = "C25CC57BDA704794A80D57421486CDF03F4390309D6854CEA6202377914E23A3",
        ["StorItem"] = "8BE37365F5530AA3EF5B51B89259A7D556C8189E0E9E9D770000BD374487264F",
        ["StorItemExtra"] = "B7723A52331634F5B685B88F9AA9A4E7070E6141A074FDC3F1962D258FEAA222",
        ["lstr"] = "2B7FC7A37FA27C67DE132DAA1691DCAD272D64E11546C9E3A3B7BBBE6BEA6DC6",
        ["StorMergeBlocks"] = "59327F12ACBE1CBC5058B21339FD4C94F053C234F35AD5282CF23AD9F54D46EB",
        ["StorMergeBlock"] = "023E9466C315B5C7ACE9318C83FBF698A9D9A3C7FE89DB2C5CE0729F7F7EB989",
        ["Chunk"] = "13F967D23134397F545D2D2D6CB9789D1A136BC3D2103262B3E5BC368A66B76A",
        ["HeightmapData"] = "18C3A5D3688D56E3966F62D196644EDDDB0BFA226A2735DA9066D75039D9005C",
        ["ZombieManager"] = "CF7AEF91D4194EA51A39FD92121AAB64D9499FEECAD5ABF1F30E1A181C647C1D",
        ["StorZombie"] = "D25AFCDAD0D44BF7BC14D976B566C5AD817ADFF8A9536943404CB808CA36DC3C",
        ["StorGrover"] = "1FE3EBF549D32D968DA537447FE2F6223BFA78468411E3ECD0EE58BF97259FD2",
        ["StorRealWorld"] = "BCEC3E98854275754857467FA1265C9E11DA561DC57CD54A1338818CB01B4705",
        ["StorRealEnd"] = "66F0080A9B3561A096B45CB697D8D1CEC1BC38C4B792C276368ADA3262CF8388",
        ["StorSaveableEntity"] = "9BD7BDDEB5E64B28D5616D393B51FADF21C13BA3CA1B55F428C0AC1BD5F6C753",
        ["FullPlayer"] = "F383796AFF0139FBED191861D34D4D9B5F654D33AFC31DC25D7AA97FB4F6CCBD",
        ["SmallChunks"] = "324BE161E17A8080CDF964E2304D55FB472D5C30CC00F48A23FEA1755AA061A0",
    };

    public static TheoryData<string> Fixtures() => [.. Pinned.Keys];

    /// <summary>
    /// A type's rows are encoded one by one and joined in order, so one hash covers them all, and
    /// adding or reordering rows changes it. Single throws if no type or more than one has the
    /// name.
    /// </summary>
    private static byte[] BytesOf(string what) => what switch
    {
        "FullPlayer" => Encode(FullPlayer()),
        "SmallChunks" => Encode(SmallChunks()),
        _ => [.. RecordTables.Rows.Single(r => r.Key.Name == what).Value().SelectMany(EncodeRoot)],
    };

    /// <summary>
    /// Takes object because the rows are of many types, and returns one complete message per root.
    /// </summary>
    private static byte[] EncodeRoot(object root)
    {
        using var stream = new MemoryStream();
        RecordWriter.Write(stream, root);
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Records_are_written_byte_for_byte_as_pinned(string what) =>
        Assert.Equal(Pinned[what], Convert.ToHexString(SHA256.HashData(BytesOf(what))));

    /// <summary>
    /// Value types among the table keys are passed over by IsClass and need no hash of their own.
    /// </summary>
    [Fact]
    public void Every_saved_class_is_pinned() =>
        Assert.All(RecordTables.Rows.Keys.Where(t => t.IsClass), t => Assert.Contains(t.Name, Pinned.Keys));
}
