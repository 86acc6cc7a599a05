namespace Tarnwick.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string File => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    [Fact]
    public void Values_survive_a_round_trip_and_deletes_stick()
    {
        var store = new PreferenceStore(File);
        store.SetInt("fps", 30);
        store.SetString("name", "岛 island \"quoted\"");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = new PreferenceStore(File);
        Assert.Equal(30, again.GetInt("fps"));
        Assert.Equal("岛 island \"quoted\"", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        Assert.Equal(7, again.GetInt("name", 7));
        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferenceStore(File).Keys);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary()
    {
        var store = new PreferenceStore(File);
        store.SetString("long", new string('x', 5000));
        store.Save();
        store.DeleteKey("long");
        store.SetInt("short", 1);
        store.Save();
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.DoesNotContain("xxx", System.IO.File.ReadAllText(File));
        Assert.Equal(1, new PreferenceStore(File).GetInt("short"));
    }

    [Theory]
    [InlineData("{ \"fps\": 3")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_logged_and_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        System.IO.File.WriteAllText(File, content);
        Log.Clear();
        var store = new PreferenceStore(File);
        Assert.Empty(store.Keys);
        Assert.True(Log.Contains(LogLevel.Error, "preferences"));
        store.SetInt("fps", 60);
        store.Save();
        Assert.Equal(60, new PreferenceStore(File).GetInt("fps"));
    }

    [Fact]
    public void A_save_without_changes_leaves_the_file_alone_but_an_unreadable_one_is_replaced()
    {
        var store = new PreferenceStore(File);
        store.SetInt("fps", 40);
        store.Save();
        var written = System.IO.File.GetLastWriteTimeUtc(File);
        System.IO.File.SetLastWriteTimeUtc(File, written.AddHours(-1));
        store.SetInt("fps", 40);
        store.Save();
        Assert.Equal(written.AddHours(-1), System.IO.File.GetLastWriteTimeUtc(File));

        System.IO.File.WriteAllText(File, "{ torn");
        var reread = new PreferenceStore(File);
        reread.Save();
        Assert.Empty(new PreferenceStore(File).Keys);
        Assert.Equal("{}", System.IO.File.ReadAllText(File).Trim());
    }
}
