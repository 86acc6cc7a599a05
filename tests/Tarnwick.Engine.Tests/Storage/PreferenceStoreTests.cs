/*
 * Checks a JSON-backed store of integer and text settings against real files in a temporary
 * directory. A store reads its file when constructed, serves values from memory and writes on
 * Save, so the tests open a second store on the same path to see what reached the disk. Much of
 * the class is about trouble: a damaged file keeps its readable values and is set aside as .broken
 * before being replaced, and a repeated failure is reported once rather than on each call. Reports
 * arrive through the log's Written event and gather in a shared list, which Forget empties and
 * Reports copies.
 */
namespace Tarnwick.Engine.Tests.Storage;

/// <summary>
/// One test below reads the process-wide allocation count, which tests running in parallel would
/// add to.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Each test gets its own directory name. The directory is not created here, because Save has
    /// to make a missing one itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _reports = [];
    private readonly EngineLog _log = new();
    /// <summary>
    /// This name hides System.IO.File inside the class, so the framework's calls are written out in
    /// full.
    /// </summary>
    private string File => Path.Combine(_dir, "prefs.json");

    // The stores run with no engine here: each is handed this test's own log.
    public PreferenceStoreTests() => _log.Written += Collect;

    private void Collect(LogEntry entry)
    {
        lock (_reports)
            _reports.Add(entry);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            // Windows refuses to delete read-only files, and a failed test can leave one behind,
            // so the attributes are reset first.
            foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
                System.IO.File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Values_survive_a_round_trip_and_deletes_stick()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("fps", 30);
        store.SetString("name", "岛 island \"quoted\"");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = new PreferenceStore(File, _log);
        Assert.Equal(30, again.GetInt("fps"));
        Assert.Equal("岛 island \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.Equal(7, again.GetInt("name", 7));
        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferenceStore(File, _log).Keys);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary()
    {
        var store = new PreferenceStore(File, _log);
        store.SetString("long", new string('x', 5000));
        store.Save();
        // The second save is far shorter than the first, so leftovers of the old text would show
        // if the file were overwritten in place.
        store.DeleteKey("long");
        store.SetInt("short", 1);
        store.Save();
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.DoesNotContain("xxx", System.IO.File.ReadAllText(File));
        Assert.Equal(1, new PreferenceStore(File, _log).GetInt("short"));
    }

    /// <summary>The log entries that name this test's directory, since the last <see cref="Forget"/>.</summary>
    private LogEntry[] Reports()
    {
        lock (_reports)
            return _reports.ToArray();
    }

    private void Forget()
    {
        lock (_reports)
            _reports.Clear();
    }

    private static void Write(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllBytes(path, content);
    }

    /// <summary>
    /// Damage is judged entry by entry. A key given twice loses both values; 99999999999 is past
    /// the int limit of 2147483647; a file cut short keeps the pairs completed before the cut.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles() => new()
    {
        // what, content, what survives ("key=value" in key order)
        { "a key given twice", "{\"StoragedState\": 1, \"StoragedState\": 2, \"fps\": 60}"u8.ToArray(), "fps=60" },
        { "values of other kinds", "{\"a\": true, \"b\": 1.5, \"c\": null, \"d\": [1, {\"x\": 2}], \"e\": {\"y\": [3]}, \"f\": 99999999999, \"fps\": 60}"u8.ToArray(), "fps=60" },
        { "a file cut short", "{\"fps\": 60, \"name\": \"岛\", \"GoodEnd"u8.ToArray(), "fps=60 name=岛" },
        { "an array at the top", "[1, 2]"u8.ToArray(), "" },
        { "no object after the first", "{\"fps\": 60} {\"x\": 1}"u8.ToArray(), "fps=60" },
        { "bytes that are not text", [0x00, 0x01, 0xFF, 0x7B], "" },
        { "a string that is not UTF-8", [.. "{\"fps\": 60, \"name\": \""u8, 0xC3, 0x28, .. "\"}"u8], "fps=60" },
        { "an empty file", [], "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_what_reads_reports_once_and_is_kept_aside_before_the_next_save(string what, byte[] content, string survives)
    {
        Write(File, content);
        Forget();

        var store = new PreferenceStore(File, _log);

        // In these rows name alone holds text; the other surviving keys are read as integers.
        // Ordinal order keeps the joined string independent of the machine's culture.
        Assert.Equal(survives, string.Join(" ", store.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + (k == "name" ? store.GetString(k) : store.GetInt(k).ToString()))));
        var report = Assert.Single(Reports());
        Assert.Equal(LogLevel.Warning, report.Level);
        Assert.True(report.Message.Contains("not read whole"), $"{what}: {report.Message}");

        // Even without a change the next save keeps the original aside and writes what was read.
        store.Save();
        Assert.Equal(content, System.IO.File.ReadAllBytes(File + ".broken"));
        // The second store adds no warning to the one from the first, so the rewritten file reads
        // whole.
        var again = new PreferenceStore(File, _log);
        Assert.Equal(store.Keys.Order(), again.Keys.Order());
        Assert.Single(Reports(), e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_directory_or_a_huge_file_in_its_place_is_not_read_and_is_moved_aside()
    {
        Directory.CreateDirectory(Path.Combine(File, "inside"));
        Forget();
        var store = new PreferenceStore(File, _log);
        Assert.Empty(store.Keys);
        Assert.Contains("directory", Assert.Single(Reports()).Message);
        store.SetInt("fps", 60);
        store.Save();
        Assert.True(Directory.Exists(Path.Combine(File + ".broken", "inside")));
        Assert.Equal(60, new PreferenceStore(File, _log).GetInt("fps"));

        // A sparse 256 MB file is refused by its size, not read; the first broken copy stays where it is.
        using (var huge = new FileStream(File, FileMode.Create))
            huge.SetLength(256L << 20);
        Forget();
        // The bound is 1 MiB against a file of 268435456 bytes, so loading the file into memory
        // would break it.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        store = new PreferenceStore(File, _log);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 1 << 20);
        Assert.Empty(store.Keys);
        Assert.Contains("bytes long", Assert.Single(Reports()).Message);
        store.Save();
        // The .broken name is taken by the directory from the first half, so this copy gets a
        // number.
        Assert.Equal(256L << 20, new FileInfo(File + ".broken-2").Length);
        Assert.True(Directory.Exists(File + ".broken"));
        Assert.Empty(new PreferenceStore(File, _log).Keys);
    }

    [Fact]
    public void A_value_read_as_the_other_kind_gives_the_default_and_is_reported_once()
    {
        Write(File, "{\"StoragedState\": \"two\", \"ALLEXPSTR\": 5}"u8.ToArray());
        Forget();
        var store = new PreferenceStore(File, _log);
        // Both entries are valid, so loading is silent; the mismatch shows only when a getter of
        // the other kind asks.
        Assert.Empty(Reports());
        Forget();

        for (int frame = 0; frame < 50; frame++)
        {
            Assert.Equal(0, store.GetInt("StoragedState"));
            Assert.Equal("", store.GetString("ALLEXPSTR"));
        }

        var warnings = Reports().Where(e => e.Level == LogLevel.Warning).ToArray();
        // A hundred reads give two warnings, one per key, in the order the keys were first read.
        Assert.Equal(2, warnings.Length);
        Assert.Matches("'StoragedState' .* holds text", warnings[0].Message);
        Assert.Matches("'ALLEXPSTR' .* holds a number", warnings[1].Message);
        // Nothing is lost: the file is rewritten with the values as they were.
        store.SetInt("fps", 40);
        store.Save();
        Assert.Equal("two", new PreferenceStore(File, _log).GetString("StoragedState"));
        Assert.False(System.IO.File.Exists(File + ".broken"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_reported_once_and_the_values_stay_in_memory()
    {
        // The store's directory cannot be made: a plain file sits where it should be.
        Write(Path.Combine(_dir, "blocked"), [1]);
        string blocked = Path.Combine(_dir, "blocked", "prefs.json");
        Forget();
        var store = new PreferenceStore(blocked, _log);
        for (int i = 0; i < 12; i++)
        {
            // A new key each time gives each save something to write, so the single warning is not
            // due to saves being skipped as unchanged.
            store.SetInt("achv." + i, i);
            store.Save();
        }
        Assert.Equal(11, store.GetInt("achv.11"));
        Assert.Single(Reports(), e => e.Level == LogLevel.Warning);

        // A read-only file is left as it is, with one report however often the game saves.
        Write(File, "{\"fps\": 60}"u8.ToArray());
        System.IO.File.SetAttributes(File, FileAttributes.ReadOnly);
        Forget();
        var locked = new PreferenceStore(File, _log);
        Assert.Equal(60, locked.GetInt("fps"));
        for (int i = 0; i < 5; i++)
        {
            locked.SetInt("fps", 120 + i);
            locked.Save();
        }
        Assert.Contains("read-only", Assert.Single(Reports()).Message);
        Assert.Equal("{\"fps\": 60}", System.IO.File.ReadAllText(File));

        // Once it can be written again, the next save writes what the game holds.
        System.IO.File.SetAttributes(File, FileAttributes.Normal);
        // No value is set in between, so failed saves must leave the store marked as changed; the
        // last value set was 120 + 4 = 124.
        locked.Save();
        Assert.Equal(124, new PreferenceStore(File, _log).GetInt("fps"));
    }

    [Fact]
    public void A_byte_order_mark_and_comments_are_read_as_a_whole_file()
    {
        Write(File, [0xEF, 0xBB, 0xBF, .. "{ // set by hand\n \"fps\": 120 }"u8]);
        Forget();
        Assert.Equal(120, new PreferenceStore(File, _log).GetInt("fps"));
        Assert.Empty(Reports());
    }

    [Fact]
    public void A_save_without_changes_leaves_the_file_alone_but_an_unreadable_one_is_replaced()
    {
        var store = new PreferenceStore(File, _log);
        store.SetInt("fps", 40);
        store.Save();
        var written = System.IO.File.GetLastWriteTimeUtc(File);
        // Moving the time back an hour makes a rewrite visible even within the same clock tick.
        // Setting the same value again counts as no change.
        System.IO.File.SetLastWriteTimeUtc(File, written.AddHours(-1));
        store.SetInt("fps", 40);
        store.Save();
        Assert.Equal(written.AddHours(-1), System.IO.File.GetLastWriteTimeUtc(File));

        System.IO.File.WriteAllText(File, "{ torn");
        var reread = new PreferenceStore(File, _log);
        // Nothing was set, yet this save writes: having read a damaged file is reason enough.
        reread.Save();
        Assert.Empty(new PreferenceStore(File, _log).Keys);
        Assert.Equal("{}", System.IO.File.ReadAllText(File).Trim());
        Assert.Equal("{ torn", System.IO.File.ReadAllText(File + ".broken"));
    }
}
