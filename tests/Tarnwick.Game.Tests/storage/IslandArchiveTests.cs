/*
 * Tests the export of an island to one zip file and its import into another store. The constructor
 * saves a small island and exports it, and each test starts from that file. The refusal test
 * damages the file in one named way, mostly through Rewrite, which unpacks the entries, lets a
 * callback change them and zips them again. The crash test copies the store at each callback of an
 * import and then starts from each copy.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>An island taken along in one file: out and back in whole, and every file that does not check out refused with nothing written.</summary>
public sealed class IslandArchiveTests : StoreDirectory
{
    /// <summary>
    /// The folder of the saved island, which the tests compare with and duplicate.
    /// </summary>
    private readonly string _island;
    /// <summary>
    /// The exported file, which the refusal test damages or deletes in place.
    /// </summary>
    private readonly string _file;

    public IslandArchiveTests()
    {
        // The order matters: the position and the kill count are set before SaveAll, because
        // Export is given only the folder and so takes what is on the disk.
        var island = new StoragedScene("Harbour", 1, terrain => terrain.Init(SmallChunks()));
        island.Player.Position = new System.Numerics.Vector3(12, 40, -7);
        island.Player.plot1Killed = 4;
        island.SaveAll();
        _island = island.DirToSave;
        _file = Path.Combine(DataDir, "Harbour" + IslandArchive.Extension);
        IslandArchive.Export(_island, _file);
    }

    /// <summary>
    /// Nothing creates this folder beforehand, so whatever is found in it came from an import.
    /// </summary>
    private string Other => Path.Combine(DataDir, "other-store");

    [Fact]
    public void An_exported_island_comes_back_whole_and_a_taken_name_gets_the_next_number()
    {
        // The first import finds the name free and the second finds it taken. The duplicate goes
        // into the store that already holds Harbour, so it becomes number 2 as well.
        string first = IslandArchive.Import(_file, Other);
        string second = IslandArchive.Import(_file, Other);
        string copy = IslandArchive.Duplicate(_island, StoreDir);

        Assert.Equal(["Harbour", "Harbour (2)"], new[] { first, second }.Select(StorageManager.GetStoragedSceneName));
        Assert.Equal("Harbour (2)", StorageManager.GetStoragedSceneName(copy));
        var player = RecordFile.Load<PlayerInfo>(first + "/player");
        Assert.Equal((12f, 40f, -7f, 4), (player.Position.x, player.Position.y, player.Position.z, player.plot1Killed));
        Assert.Equal(File.ReadAllBytes(_island + "/chunks"), File.ReadAllBytes(first + "/chunks"));
        // A finished import may leave no folder behind whose name starts with a dot.
        Assert.DoesNotContain(Directory.GetDirectories(Other), d => Path.GetFileName(d).StartsWith('.'));
    }

    /// <summary>The exported file's entries, changed by <paramref name="change"/> and written back as a zip.</summary>
    private void Rewrite(Action<Dictionary<string, byte[]>> change)
    {
        // The entries are held in memory and the zip is closed before the file is deleted and made
        // anew. The new zip gets fresh checksums of its own, so changed bytes can be noticed only
        // by the manifest's hashes.
        var entries = new Dictionary<string, byte[]>();
        using (var zip = ZipFile.OpenRead(_file))
        {
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                using var m = new MemoryStream();
                s.CopyTo(m);
                entries[e.FullName] = m.ToArray();
            }
        }
        change(entries);
        File.Delete(_file);
        using var output = ZipFile.Open(_file, ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            using var s = output.CreateEntry(name).Open();
            s.Write(bytes);
        }
    }

    /// <summary>
    /// Lower-case hex, because the result has to match the text of the hashes in the manifest for
    /// the replacements to find them.
    /// </summary>
    private static string Sha(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));

    /// <summary>
    /// Edits the manifest as text, so an edit has to match the exporter's spelling and spacing
    /// exactly; a replacement that finds nothing leaves the manifest as it was.
    /// </summary>
    private static void Manifest(Dictionary<string, byte[]> e, Func<string, string> edit) =>
        e[IslandArchive.ManifestName] = Encoding.UTF8.GetBytes(edit(Encoding.UTF8.GetString(e[IslandArchive.ManifestName])));

    /// <summary>A player record that is no record, listed with its true hash: only reading it finds it out.</summary>
    private static void GarbledPlayer(Dictionary<string, byte[]> e)
    {
        // The old hash is taken before the bytes are replaced, since it is the text to look for in
        // the manifest.
        string old = Sha(e["player"]);
        e["player"] = [0, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 1, 0, 0, 0, 0, 0, 0, 0, 7];
        Manifest(e, m => m.Replace(old, Sha(e["player"])));
    }

    /// <summary>
    /// Each name here needs a case of the same name in the test below. Without one the file would
    /// stay whole, the import would succeed and the test would fail for want of an exception.
    /// </summary>
    public static TheoryData<string, ImportRefusal> Damaged => new()
    {
        { "not a zip", ImportRefusal.NotAZip },
        { "cut short", ImportRefusal.NotAZip },
        { "over 64 MB", ImportRefusal.TooLarge },
        { "a path up out of the folder", ImportRefusal.PathOutside },
        { "a path into a folder", ImportRefusal.PathOutside },
        { "an absolute path", ImportRefusal.PathOutside },
        { "no manifest", ImportRefusal.NotAnIsland },
        { "a manifest that is no JSON", ImportRefusal.NotAnIsland },
        { "an unknown format version", ImportRefusal.UnknownFormat },
        { "a file not as its hash says", ImportRefusal.Damaged },
        { "a listed file missing", ImportRefusal.Damaged },
        { "a file not listed", ImportRefusal.Damaged },
        { "no terrain", ImportRefusal.NotAnIsland },
        { "a player record that does not read", ImportRefusal.RecordUnreadable },
        { "no file at all", ImportRefusal.NotFound },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_does_not_check_out_is_refused_with_its_reason_and_nothing_written(string damage, ImportRefusal refusal)
    {
        switch (damage)
        {
            case "not a zip":
                File.WriteAllText(_file, "an island, honestly");
                break;
            case "cut short":
                // A zip keeps its directory of entries at the end, so losing the last 200 bytes
                // leaves nothing that opens as a zip.
                File.WriteAllBytes(_file, File.ReadAllBytes(_file)[..^200]);
                break;
            case "over 64 MB":
                // Grows the file to one byte over the limit. The padding also pushes the zip's end
                // record out of reach, so getting TooLarge rather than NotAZip shows that the size
                // is judged before the zip is opened.
                using (var f = File.OpenWrite(_file))
                    f.SetLength(IslandArchive.MaxBytes + 1);
                break;
            case "a path up out of the folder":
                // The added entry is not in the manifest either, which by itself would count as
                // Damaged. PathOutside shows that the entry's path is judged first, here and in
                // the next two cases.
                Rewrite(e => e["../../evil"] = [1]);
                break;
            case "a path into a folder":
                Rewrite(e => e["backups/player"] = [1]);
                break;
            case "an absolute path":
                Rewrite(e => e["/tmp/evil"] = [1]);
                break;
            case "no manifest":
                Rewrite(e => e.Remove(IslandArchive.ManifestName));
                break;
            case "a manifest that is no JSON":
                Rewrite(e => e[IslandArchive.ManifestName] = "{ format: "u8.ToArray());
                break;
            case "an unknown format version":
                Rewrite(e => Manifest(e, m => m.Replace("\"format\": 1", "\"format\": 2")));
                break;
            case "a file not as its hash says":
                // Flips one bit and keeps the length, so only the hash can tell.
                Rewrite(e => e["chunks"][^3] ^= 0x40);
                break;
            case "a listed file missing":
                Rewrite(e => e.Remove("name"));
                break;
            case "a file not listed":
                Rewrite(e => e["extra"] = [1, 2, 3]);
                break;
            case "no terrain":
                Rewrite(e =>
                {
                    // The terrain is taken out of the manifest too; otherwise it would be a listed
                    // file that is missing, and the reason would be Damaged.
                    string hash = Sha(e["chunks"]);
                    e.Remove("chunks");
                    Manifest(e, m => m.Replace($"\"chunks\": \"{hash}\",", ""));
                });
                break;
            case "a player record that does not read":
                Rewrite(GarbledPlayer);
                break;
            case "no file at all":
                File.Delete(_file);
                break;
        }

        var e = Assert.Throws<IslandImportException>(() => IslandArchive.Import(_file, Other));

        Assert.Equal(refusal, e.Reason);
        // The target folder may be absent or empty, but may hold neither a file nor a folder.
        Assert.False(Directory.Exists(Other) && Directory.EnumerateFileSystemEntries(Other).Any(), "something was written");
    }

    [Fact]
    public void An_import_cut_short_at_any_file_leaves_no_island_listed_after_the_next_start()
    {
        var copies = new List<string>();
        // The callback runs during the import, so each copy is the store as a crash at that point
        // would leave it. The count so far numbers the copies from 0.
        IslandArchive.Import(_file, Other, _ =>
        {
            string copy = Other + "-crash-" + copies.Count;
            Directory.CreateDirectory(copy);
            foreach (string dir in Directory.GetDirectories(Other))
            {
                Directory.CreateDirectory(Path.Combine(copy, Path.GetFileName(dir)));
                foreach (string f in Directory.GetFiles(dir))
                    File.Copy(f, Path.Combine(copy, Path.GetFileName(dir), Path.GetFileName(f)));
            }
            copies.Add(copy);
        });

        // Without this, an import that never called back would leave the loop below empty and the
        // test would pass for nothing.
        Assert.True(copies.Count >= 3);
        foreach (string copy in copies)
        {
            // The store as the crash left it, started from.
            Directory.Delete(StoreDir, recursive: true);
            Directory.Move(copy, StoreDir);
            // Stands for the cleaning at a start. Afterwards the half-made island must be gone
            // from the disk as well as from the list.
            StorageManager.RemoveUnfinishedIslands();
            Assert.Empty(StorageManager.AllStoragedSceneFiles);
            Assert.Empty(Directory.GetDirectories(StoreDir));
        }
    }
}
