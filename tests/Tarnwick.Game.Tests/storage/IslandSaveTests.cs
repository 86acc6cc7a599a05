/*
 * Tests that a save, and a return to an earlier save, leaves all files from one moment. Save
 * writes one number into each file, and MomentAfterStart starts a second host on a data folder,
 * reads the number back from each file and fails if they differ. Callbacks during a save copy the
 * data folder at each step, and each copy is then started from as if the game had crashed there.
 * The constructor has already saved moment 1, so the tests begin with 2.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// An island save is one moment. Each save here writes every file a save can carry (the player, the
/// zombies, the companion, the picture and the preferences), marked with one number; a crash at any
/// step of a save is the data folder as it stands at that step, copied aside and started from.
/// </summary>
public sealed class IslandSaveTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly StoragedScene _island;
    /// <summary>
    /// Folders made by CopyOfDataFolder outside the host's data folder, so disposing of the host
    /// does not cover them and Dispose deletes them itself.
    /// </summary>
    private readonly List<string> _copies = [];

    public IslandSaveTests()
    {
        _host = new HeadlessHost(setup: GameSetup.Game);
        _island = new StoragedScene("Moments", 1, terrain => terrain.Init(SmallChunks()));
        // From here on, changes to progress keys stay in memory until an island save writes them.
        // This comes before the first save, so the experience total goes through the same path in
        // all of them.
        _host.Engine.Preferences.Hold(IslandSave.IsProgressKey);
        Save(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        foreach (string copy in _copies)
            Directory.Delete(copy, recursive: true);
    }

    /// <summary>Every file of a save says which save wrote it.</summary>
    private void Save(int moment, Action<CommitStep, string?>? reached = null, Action<string>? kept = null)
    {
        // Moment 3 becomes EXP 3, an experience total of 3000, three zombies, message 3 and a
        // picture of the single byte 3. StartAndRead undoes this file by file, so the two must
        // change together. The picture limits a moment to 255.
        _island.Player.EXP = moment;
        PlayerInfo.AllExp = moment * 1000;
        IslandSave.Save(_island, () =>
        {
            _island.SaveAll();
            _island.SaveFile(ZombieManager.FileName, new ZombieManager { zombies = [.. Enumerable.Range(0, moment).Select(_ => new StorZombie())] });
            _island.SaveFile("npcdata_grover", new StorGrover { message = moment });
            _island.PendingImage = [(byte)moment];
        }, reached, kept);
    }

    /// <summary>The moment every file of the data folder at <paramref name="dataDir"/> comes from, after a start there; fails on a mix.</summary>
    private int MomentAfterStart(string dataDir, string islandName)
    {
        try
        {
            return StartAndRead(dataDir, islandName);
        }
        finally
        {
            // The data path is static and the second host works on another folder. It is put back
            // even when an assertion fails, so that whatever runs next uses this test's own
            // folder.
            DataDirectory.Path = _host.DataDirectoryPath;
            _host.RunFrame();
        }
    }

    private static int StartAndRead(string dataDir, string islandName)
    {
        // Building the host on the folder is the start being tested: by the time the island is
        // opened below, a broken-off save must have been finished or dropped.
        using var again = new HeadlessHost(dataDir, setup: GameSetup.Game);
        string dir = dataDir + "/StoragedScenes/" + islandName;
        var island = new StoragedScene(dir);
        int[] moments =
        [
            (int)island.Player.EXP,
            (int)(PlayerInfo.AllExp / 1000),
            Assert.IsType<ZombieManager>(island.OpenFile<ZombieManager>(ZombieManager.FileName).Value).zombies.Count,
            Assert.IsType<StorGrover>(island.OpenFile<StorGrover>("npcdata_grover").Value).message,
            File.ReadAllBytes(island.ImageFile).Single(),
        ];
        Assert.True(moments.All(m => m == moments[0]), $"a mix of saves: {string.Join(", ", moments)}");
        // A start must also clear away the working files of the save it settled.
        Assert.DoesNotContain(Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories), f => f.EndsWith(".saving") || f.EndsWith(".commit"));
        return moments[0];
    }

    private string CopyOfDataFolder()
    {
        // The copy lies outside the data folder, so a later copy does not take the earlier ones
        // along.
        string copy = Path.Combine(Path.GetTempPath(), "tarnwick-crash-" + Guid.NewGuid().ToString("N"));
        // The folders come first, because File.Copy does not create the folder it copies into.
        foreach (string dir in Directory.EnumerateDirectories(_host.DataDirectoryPath, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(_host.DataDirectoryPath, copy));
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.EnumerateFiles(_host.DataDirectoryPath, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(_host.DataDirectoryPath, copy));
        _copies.Add(copy);
        return copy;
    }

    private string IslandName => Path.GetFileName(_island.DirToSave);

    [Fact]
    public void A_crash_at_any_step_of_a_save_starts_with_the_whole_old_save_or_the_whole_new_one()
    {
        var crashes = new List<(string Step, string Copy)>();
        // The callback runs inside the save, so each copy holds exactly what was on the disk at
        // that step.
        Save(2, (step, file) => crashes.Add(($"{step} {file}", CopyOfDataFolder())));

        // The failing-step test picks its steps by index from these 14, so a save with more or
        // fewer steps means its numbers need another look.
        Assert.Equal(14, crashes.Count);
        foreach (var (step, copy) in crashes)
        {
            // While files are only staged, a start must come up with save 1. At any other step the
            // save is decided and the start must come up with save 2.
            int expected = step.StartsWith(nameof(CommitStep.Staged)) ? 1 : 2;
            Assert.True(expected == MomentAfterStart(copy, IslandName), $"crash after {step}");
        }
        Assert.Equal(2, MomentAfterStart(_host.DataDirectoryPath, IslandName));
    }

    /// <summary>
    /// The n-th of a save's 14 steps fails as a full disk would, once. Before the commit record is on the
    /// disk the save fails and says why; after it, the save is decided and is finished at once.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(12, false)]
    public void A_step_that_fails_keeps_one_save_whole_and_the_next_save_succeeds(int failing, bool fails)
    {
        // Counts the steps from 0 and goes on counting after the throw, so just one step fails.
        // With 6, steps 0 to 5 pass, the seventh throws, and the save must still end without an
        // exception.
        int n = 0;
        void Failing() => Save(2, (_, _) =>
        {
            if (n++ == failing)
                throw new IOException("No space left on device", 28);
        });
        if (fails)
        {
            var e = Assert.Throws<IslandSaveException>(Failing);
            Assert.Equal(SaveFailure.DiskFull, e.Reason);
            Assert.Equal("SAVE_FAIL_DISK_FULL", e.ReasonKey);
            // Memory is untouched: what the failed save carried is still there to be saved.
            Assert.Equal(2, _island.Player.EXP);
            Assert.Equal(2000, PlayerInfo.AllExp);
            Assert.True(_host.Engine.Preferences.HasHeldChanges);
        }
        else
        {
            Failing();
        }

        Assert.Equal(fails ? 1 : 2, MomentAfterStart(CopyOfDataFolder(), IslandName));

        // Whatever the failed step left behind must not get in the way of the next save.
        Save(3);
        Assert.Equal(3, MomentAfterStart(CopyOfDataFolder(), IslandName));
    }

    [Fact]
    public void A_folder_in_the_way_stops_the_save_before_anything_is_written()
    {
        // The folder takes the name under which the zombies' file would be staged, so that file
        // cannot be written.
        Directory.CreateDirectory(_island.DirToSave + "/" + ZombieManager.FileName + ".saving");
        var e = Assert.Throws<IslandSaveException>(() => Save(2));
        Assert.Equal(SaveFailure.FolderInTheWay, e.Reason);
        Directory.Delete(_island.DirToSave + "/" + ZombieManager.FileName + ".saving");
        Assert.Equal(1, MomentAfterStart(CopyOfDataFolder(), IslandName));
    }

    [Fact]
    public void Progress_changed_in_play_reaches_the_disk_only_with_the_island()
    {
        var prefs = _host.Engine.Preferences;
        // The experience total and the achievement are progress and are held back; fps is an
        // ordinary setting. One call to Save therefore writes only fps, and the file keeps the
        // 1000 of moment 1.
        PlayerInfo.AllExp = 5000;
        ACHVManager.AddACHVProgress("firstblood", 1);
        prefs.SetInt("fps", 30);
        prefs.Save();

        // A new store reads the file itself; the host's own store would answer from memory.
        var onDisk = new PreferenceStore(prefs.FilePath);
        Assert.Equal("1000", onDisk.GetString(PlayerInfo.AllExpKey));
        Assert.False(onDisk.HasKey(ACHVManager.ProgressKey("firstblood")));
        Assert.Equal(30, onDisk.GetInt("fps"));

        IslandSave.Save(_island, _island.SaveAll);
        onDisk = new PreferenceStore(prefs.FilePath);
        Assert.Equal("5000", onDisk.GetString(PlayerInfo.AllExpKey));
        Assert.Equal(1, onDisk.GetInt(ACHVManager.ProgressKey("firstblood")));
        Assert.False(prefs.HasHeldChanges);
    }

    [Theory]
    [InlineData(true, "6000")]
    [InlineData(false, "1000")]
    public void Leaving_keeps_progress_made_after_a_good_save_and_drops_it_after_a_failed_one(bool keep, string expected)
    {
        var prefs = _host.Engine.Preferences;
        PlayerInfo.AllExp = 6000;
        // With true the held 6000 is written. With false it is dropped and the 1000 of moment 1 is
        // back in memory too, not just on the disk.
        prefs.Release(keep);
        Assert.Equal(expected, new PreferenceStore(prefs.FilePath).GetString(PlayerInfo.AllExpKey));
        Assert.Equal(expected, prefs.GetString(PlayerInfo.AllExpKey));
    }

    /// <summary>The moment each earlier save of the island holds, newest first (0: the island as it was made).</summary>
    private List<int> EarlierMoments() =>
        [.. EarlierSaves.List(_island.DirToSave).Select(e => (int)RecordFile.Load<PlayerInfo>(e.Folder + "/player").EXP)];

    [Fact]
    public void Each_save_keeps_the_one_before_it_and_the_terrain_is_shared_not_copied_again()
    {
        for (int moment = 2; moment <= 7; moment++)
            Save(moment);

        // Seven saves, counting the constructor's, have set aside moments 0 to 6. Only the newest
        // five stay, so 0 and 1 are gone.
        Assert.Equal([6, 5, 4, 3, 2], EarlierMoments());
        var folders = EarlierSaves.List(_island.DirToSave).Select(e => e.Folder).ToList();
        Assert.All(folders, f => Assert.Equal(File.ReadAllBytes(_island.DirToSave + "/chunks"), File.ReadAllBytes(f + "/chunks")));
        // The bytes were compared above; a single write time across the five folders shows that
        // the terrain was not written anew for each save.
        Assert.Single(folders.Select(f => new FileInfo(f + "/chunks").LastWriteTimeUtc).Distinct());
        // Nothing half made or half dropped is left beside them.
        Assert.Equal(EarlierSaves.Kept, Directory.GetDirectories(EarlierSaves.FolderOf(_island.DirToSave)).Length);
    }

    [Fact]
    public void A_crash_while_the_earlier_save_is_copied_leaves_the_current_save_whole_and_no_half_copy_listed()
    {
        var crashes = new List<(string File, string Copy)>();
        // This callback runs for each file copied into the earlier save, before the new save has
        // changed the current one, so every start below must find moment 1.
        Save(2, kept: file => crashes.Add((file, CopyOfDataFolder())));

        Assert.Contains(crashes, c => c.File == "chunks");
        foreach (var (file, copy) in crashes)
        {
            Assert.True(MomentAfterStart(copy, IslandName) == 1, $"crash after copying {file}");
            string island = copy + "/StoragedScenes/" + IslandName;
            // The host is opened only so that the cleaning works on the copied folder.
            using (new HeadlessHost(copy))
                StorageManager.RemoveUnfinishedIslands();
            // The only folder left is the one the list knows; a half-made copy would show up as a
            // second.
            Assert.Equal([island + "/backups/" + EarlierSaves.List(island).Single().Name], Directory.GetDirectories(island + "/backups"));
        }
    }

    [Fact]
    public void Keeping_and_trimming_earlier_saves_from_before_their_save_info_reads_none_of_their_records()
    {
        // A wooded island: its player record is what reading an earlier save costs.
        _island.Player.Trees = new TreeInfo();
        for (int i = 0; i < 3000; i++)
            _island.Player.Trees.AddTree(i % 4, new System.Numerics.Vector3(i, 0, i), default, System.Numerics.Vector3.One);
        // After this the five places are full with moments 5 to 1, so each measured save both sets
        // one aside and drops one.
        for (int moment = 2; moment <= 6; moment++)
            Save(moment);
        long withInfo = Allocated(() => Save(7));
        // As saves from before the day and the hour were written beside them.
        foreach (var earlier in EarlierSaves.List(_island.DirToSave))
            File.Delete(Path.Combine(earlier.Folder, SaveInfo.FileName));
        long without = Allocated(() => Save(8));
        long oneRead = Allocated(() => RecordFile.Load<PlayerInfo>(EarlierSaves.List(_island.DirToSave)[^1].Folder + "/player"));

        // Without the info files a save may cost more, but by less than reading one earlier player
        // record, so it cannot have read even one.
        Assert.True(without < withInfo + oneRead, $"a save beside older earlier saves allocated {without} B, beside newer ones {withInfo} B; one earlier record read is {oneRead} B");
        Assert.Equal([7, 6, 5, 4, 3], EarlierMoments());
    }

    private static long Allocated(Action act)
    {
        // Counts this thread only; work the action hands to other threads is not in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_save_that_cannot_keep_the_one_before_it_still_saves()
    {
        // A file where the folder of earlier saves belongs: the copy fails, the save does not.
        File.WriteAllText(EarlierSaves.FolderOf(_island.DirToSave) + "-blocker", "");
        Directory.Delete(EarlierSaves.FolderOf(_island.DirToSave), recursive: true);
        // The file is made under another name first, since it can take the folder's place only
        // once the folder is gone.
        File.Move(EarlierSaves.FolderOf(_island.DirToSave) + "-blocker", EarlierSaves.FolderOf(_island.DirToSave));

        Save(2);

        Assert.Equal(2, MomentAfterStart(CopyOfDataFolder(), IslandName));
        Assert.True(_host.Log.Contains(LogLevel.Warning, "could not keep an earlier save"));
    }

    [Fact]
    public void Going_back_brings_back_the_records_and_the_progress_of_that_save_and_keeps_the_current_one()
    {
        Save(2);
        Save(3);
        var prefs = _host.Engine.Preferences;
        Assert.Equal([2, 1, 0], EarlierMoments());

        // The list runs 2, 1, 0, so index 1 is moment 1. The current save, 3, is set aside on the
        // way and heads the list afterwards.
        EarlierSaves.Restore(_island.DirToSave, EarlierSaves.List(_island.DirToSave)[1], prefs, DataDirectory.Path);

        // Every file, the experience total included, is the save of moment 1 again, here and after a start.
        Assert.Equal(1, MomentAfterStart(_host.DataDirectoryPath, IslandName));
        Assert.Equal("1000", prefs.GetString(PlayerInfo.AllExpKey));
        Assert.Equal([3, 2, 1, 0], EarlierMoments());

        // The island as it was made had no zombies' record: going back there takes the later one away.
        EarlierSaves.Restore(_island.DirToSave, EarlierSaves.List(_island.DirToSave)[^1], prefs, DataDirectory.Path);
        Assert.False(File.Exists(_island.DirToSave + "/" + ZombieManager.FileName));
        Assert.Equal(0, RecordFile.Load<PlayerInfo>(_island.DirToSave + "/player").EXP);
        // Four earlier saves were listed, and going back a second time sets the current one aside
        // as well, which makes five.
        Assert.Equal(EarlierSaves.Kept, EarlierSaves.List(_island.DirToSave).Count);
    }

    [Fact]
    public void A_crash_at_any_step_of_going_back_starts_with_the_whole_current_save_or_the_whole_earlier_one()
    {
        Save(2);
        var crashes = new List<(string Step, string Copy)>();
        EarlierSaves.Restore(_island.DirToSave, EarlierSaves.List(_island.DirToSave)[0], _host.Engine.Preferences, DataDirectory.Path,
            (step, file) => crashes.Add(($"{step} {file}", CopyOfDataFolder())));

        Assert.True(crashes.Count > 10, $"{crashes.Count} steps");
        foreach (var (step, copy) in crashes)
        {
            // The reverse of a save: the current moment is 2 and index 0 of the list is moment 1,
            // so staged steps must still give 2 and later ones 1.
            int expected = step.StartsWith(nameof(CommitStep.Staged)) ? 2 : 1;
            Assert.True(expected == MomentAfterStart(copy, IslandName), $"crash after {step}");
        }
    }
}
