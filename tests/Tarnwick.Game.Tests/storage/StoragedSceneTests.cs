/*
 * Exercises the island store end to end: islands are created, saved, damaged and reopened in a
 * temporary data directory, and each test looks both at the objects and at the raw files. The base
 * class makes that directory and a headless game before a test and removes them after it. Most
 * tests start from CreateSmall, whose callback fills the terrain with small chunks, and then
 * reopen the island by its directory with the one-argument constructor, so what they compare has
 * been through the disk. The creation tests pass a second callback that is told which step was
 * reached, and use it to fail or to copy the store at that moment.
 */
using Tarnwick.Engine;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

public class StoragedSceneTests : StoreDirectory
{
    /// <summary>An island created through the store, with small chunks built here instead of a generation.</summary>
    private static StoragedScene CreateSmall(string name, int difficulty = 7) =>
        new(name, difficulty, terrain => terrain.Init(SmallChunks()));

    /// <summary>
    /// The difficulty is not among the things that come back: the island is created with 7 and the
    /// reopened one has 10. The player comes back with its starting values, without trees or items.
    /// </summary>
    [Fact]
    public void A_created_island_opens_with_the_same_heights_and_player()
    {
        var created = CreateSmall("Harbour");

        Assert.Equal(StoreDir, Path.GetDirectoryName(created.DirToSave));
        // The directory is named by a hyphenated GUID, not by the island's name, which is kept in
        // the file "name" instead.
        Assert.True(Guid.TryParseExact(Path.GetFileName(created.DirToSave), "D", out _));
        Assert.Equal(7, created.AllTerrainData.EditPerChunk);
        // The listing is exact, so a leftover temporary file, or a new record written at creation,
        // fails here.
        Assert.Equal(new[] { "chunks", "name", "player" }, Directory.GetFiles(created.DirToSave).Select(Path.GetFileName).Order());

        var opened = new StoragedScene(created.DirToSave);
        Assert.Equal("Harbour", opened.Name);
        Assert.Equal(10, opened.AllTerrainData.EditPerChunk);
        var chunks = opened.AllTerrainData.Chunks!;
        // The chunk and sample indices are unequal pairs, so a reader that swaps the two axes
        // looks up another place.
        Assert.Equal(Sample(2, 1, 8, 3), chunks[2, 1].Heights.HeightMap[8, 3]);
        Assert.Equal(Sample(0, 2, 0, 8), chunks[0, 2].Heights.HeightMap[0, 8]);
        Assert.True(chunks[2, 1].Heights.ReadOnly);
        Assert.Null(opened.Player.Trees);
        Assert.Null(opened.Player.Items);
        Assert.Equal((11.8f, 80f, 0L), (opened.Player.Time, opened.Player.HP, opened.Player.EXP));
        Assert.Equal(default, opened.Player.Position);
    }

    [Fact]
    public void A_full_island_from_the_shipped_stamps_reports_progress_and_reads_back_equal()
    {
        using var host = new Tarnwick.Engine.Hosting.HeadlessHost(DataDir, setup: GameSetup.Game);
        // The creation below gets no terrain callback and relies on these pictures;
        // A_failed_creation_leaves_no_half_made_island leaves this step out and expects an
        // InvalidOperationException.
        new Tarnwick.Engine.GameObject("store").AddComponent<StorageManager>(m => m.NoisePam = NoisePictureSet.Load().Pictures);
        var progress = new CreationProgress();
        Assert.Equal(0f, progress.Fraction);

        var created = new StoragedScene("Full", 2, progress);

        Assert.Equal(1f, progress.Fraction);
        var opened = new StoragedScene(created.DirToSave);
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var a = created.AllTerrainData.Chunks![i, j].Heights.HeightMap;
                var b = opened.AllTerrainData.Chunks![i, j].Heights.HeightMap;
                Assert.Equal((1025, 1025), (b.GetLength(0), b.GetLength(1)));
                // Cast flattens the two-dimensional array row by row, and the floats are compared
                // without a tolerance: the file has to keep each height exactly.
                Assert.True(a.Cast<float>().SequenceEqual(b.Cast<float>()), $"chunk ({i}, {j}) changed on disk");
            }
    }

    [Fact]
    public void A_noise_map_file_holds_the_bare_grid()
    {
        var map = new NoiseMap2D(3);
        map[2, 1] = 0.25f;
        string file = DataDir + "/stamp";
        map.Save(file);
        var read = NoiseMap2D.Open(file);
        Assert.Equal(3, read.MapSize);
        Assert.Equal(0.25f, read[2, 1]);
        // The same file now holds a grid of 2 by 3. It is a readable record of floats, but a noise
        // map has a single MapSize, so a grid that is not square is refused.
        RecordFile.Save(file, new float[2, 3]);
        Assert.Throws<RecordFileException>(() => NoiseMap2D.Open(file));
    }

    [Fact]
    public void Saving_replaces_the_player_and_leaves_no_temporary_file()
    {
        var island = CreateSmall("Cove");
        island.Player = FullPlayer();
        island.SaveAll();
        // The second player sets nothing but HP, over a first record that was full. Reading back
        // 12 shows the later save won, and the file check shows that the ".saving" file beside it
        // is gone.
        island.Player = new PlayerInfo { HP = 12 };
        island.SaveAll();

        Assert.Equal(12, new StoragedScene(island.DirToSave).Player.HP);
        Assert.DoesNotContain(Directory.GetFiles(island.DirToSave), f => f.EndsWith(".saving"));
    }

    [Fact]
    public void A_save_that_dies_halfway_leaves_the_old_record()
    {
        var island = CreateSmall("Reef");
        island.Player = FullPlayer();
        island.SaveAll();
        string player = island.DirToSave + "/player";

        // The callback plays a disk that fills up: it writes a valid record with HP 1, cuts the
        // stream to half its length and throws. The exception has to come through unchanged, the
        // temporary file has to go, and the old player with its 17 items has to stay readable.
        var failure = Assert.Throws<IOException>(() => RecordFile.ReplaceAtomically(player, stream =>
        {
            RecordFile.Write(stream, new PlayerInfo { HP = 1 });
            stream.SetLength(stream.Length / 2);
            throw new IOException("no space left on the device");
        }));
        Assert.Contains("no space", failure.Message);
        Assert.False(File.Exists(RecordFile.TemporaryPath(player)));
        Assert.Equal(17, island.OpenFile<PlayerInfo>("player").Value!.Items!.Items.Count);

        // A torn temporary file left by a killed process is ignored, then overwritten by the next save.
        File.WriteAllBytes(RecordFile.TemporaryPath(player), [0x00, 0x01, 0x02]);
        // 42.5 is the HP of the full player saved before the failure, so neither the HP of 1 nor
        // the three torn bytes were read.
        Assert.Equal(42.5f, new StoragedScene(island.DirToSave).Player.HP);
        island.Player.HP = 99;
        island.SaveAll();
        Assert.Equal(99, new StoragedScene(island.DirToSave).Player.HP);
    }

    /// <summary>
    /// One case for each outcome: a good record, a file that does not exist, three bytes that do
    /// not decode, and a sound StorRealWorld record asked for as a ZombieManager. The last two both
    /// count as FileBroken, and only the warning's text tells them apart.
    /// </summary>
    [Fact]
    public void OpenFile_tells_missing_broken_and_other_class_apart()
    {
        var island = CreateSmall("Bay");
        island.SaveFile("real_world", new StorRealWorld { revivalCost = 30 });
        File.WriteAllBytes(island.DirToSave + "/real_end", [0x00, 0x01, 0x00]);
        using var log = new LogCapture(Log);

        var ok = island.OpenFile<StorRealWorld>("real_world");
        Assert.Equal((FileOperationResult.Success, 30), (ok.Result, ok.Value!.revivalCost));
        var missing = island.OpenFile<StorGrover>("npcdata_grover");
        Assert.Equal((FileOperationResult.FileNotFound, null), (missing.Result, missing.Value));
        var broken = island.OpenFile<StorRealEnd>("real_end");
        Assert.Equal((FileOperationResult.FileBroken, null), (broken.Result, broken.Value));
        var other = island.OpenFile<ZombieManager>("real_world");
        Assert.Equal((FileOperationResult.FileBroken, null), (other.Result, other.Value));
        Assert.True(ok.TryGet(out var read));
        Assert.Same(ok.Value, read);
        // TryGet must be false for all three refusals; the first true one would make the whole
        // expression true and fail the assertion.
        Assert.False(missing.TryGet(out _) || broken.TryGet(out _) || other.TryGet(out _));

        // Each refusal is one warning naming the file and the decoder's reason; a missing file is no news.
        var warnings = log.Entries.Where(e => e.Message.Contains(island.DirToSave) && e.Message.Contains("cannot be read")).ToArray();
        // Four files were asked for and two were broken, so two warnings are due, in the order of
        // the calls: real_end first, then real_world.
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.Equal(LogLevel.Warning, w.Level));
        Assert.Contains("/real_end", warnings[0].Message);
        Assert.Contains("not a readable StorRealEnd record: ", warnings[0].Message);
        Assert.Contains("/real_world", warnings[1].Message);
        Assert.Contains("ZombieManager", warnings[1].Message);
    }

    [Fact]
    public void Record_files_with_an_old_longer_tail_read_as_the_new_message()
    {
        var island = CreateSmall("Tail");
        string player = island.DirToSave + "/player";
        var longer = Encode(FullPlayer());
        // The file starts with a short new record, and the bytes of a longer one follow it
        // directly. The reader has to stop at the end of the first message and ignore the rest, or
        // Weather would not be 3.
        File.WriteAllBytes(player, [.. Encode(new PlayerInfo { Weather = 3 }), .. longer]);

        Assert.Equal(3, new StoragedScene(island.DirToSave).Player.Weather);
    }

    [Fact]
    public void Opening_fails_with_the_underlying_error_when_terrain_or_player_is_unreadable()
    {
        var island = CreateSmall("Wreck");
        File.WriteAllBytes(island.DirToSave + "/player", Encode(new StorRealWorld()));
        Assert.Throws<RecordFileException>(() => new StoragedScene(island.DirToSave));
        // The player file is still of the wrong class here, so the FileNotFoundException also
        // shows that missing terrain is reported ahead of a bad player.
        File.Delete(island.DirToSave + "/chunks");
        Assert.Throws<FileNotFoundException>(() => new StoragedScene(island.DirToSave));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Île du Nord 北岛")]
    public void Names_are_utf8_with_a_byte_order_mark_and_no_line_end(string name)
    {
        var island = CreateSmall(name);
        var bytes = File.ReadAllBytes(island.DirToSave + "/name");

        // Raw bytes are compared because reading the file as text would strip the mark and hide
        // whether it was written.
        Assert.Equal([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(name)], bytes);
        Assert.Equal(name, island.Name);
        Assert.Equal(name, StorageManager.GetStoragedSceneName(island.DirToSave));
        island.Name = "x";
        Assert.Equal("x", island.Name);
    }

    [Fact]
    public void A_failed_creation_leaves_no_half_made_island()
    {
        Assert.Throws<InvalidOperationException>(() => new StoragedScene("No stamps", 10));
        Assert.Empty(StorageManager.AllStoragedSceneFiles);
        // The list of islands leaves staging directories out, so the store directory itself is
        // looked at too.
        Assert.Empty(Directory.GetFileSystemEntries(StoreDir));
    }

    /// <summary>
    /// The steps come from the enum itself, so a step added to CreationStep becomes a test case
    /// without a change here. They travel as names and are parsed back in the test.
    /// </summary>
    public static TheoryData<string> Steps() => new(Enum.GetNames<CreationStep>());

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_creation_cut_short_at_any_step_never_lists_a_half_made_island(string step)
    {
        var stop = Enum.Parse<CreationStep>(step);
        var before = CreateSmall("Before");

        // A failure the creation sees: it takes its staging directory away and passes the failure on.
        if (stop != CreationStep.InPlace)
        {
            var failure = Assert.Throws<IOException>(() => new StoragedScene("Failing", 3, t => t.Init(SmallChunks()), null,
                reached => { if (reached == stop) throw new IOException("the disk went away"); }));
            Assert.Equal("the disk went away", failure.Message);
            Assert.Equal(new[] { before.DirToSave }, StorageManager.AllStoragedSceneFiles);
            Assert.Equal(new[] { before.DirToSave }, Directory.GetFileSystemEntries(StoreDir));
        }

        // A crash or a power cut: the store as the disk holds it at that moment, with nobody to clean up.
        string cut = DataDir + "/cut";
        // The copy is taken inside the callback while the creation waits for it. That creation
        // then runs on to its end in the real store; only the copy stays frozen at the chosen
        // step.
        new StoragedScene("Cut", 3, t => t.Init(SmallChunks()), null, reached =>
        {
            if (reached == stop)
                Folders.Copy(StoreDir, cut + "/StoragedScenes");
        });
        // StorageManager lists whatever store this path leads to, so it is turned to the copy for
        // the checks and put back in the finally block even if one fails.
        DataDirectory.Path = cut;
        try
        {
            var listed = StorageManager.AllStoragedSceneFiles.Select(Path.GetFileName).ToArray();
            var made = listed.Where(d => d != Path.GetFileName(before.DirToSave)).ToArray();
            var staged = Directory.GetDirectories(cut + "/StoragedScenes")
                .Where(d => Path.GetFileName(d).StartsWith(StorageManager.StagingPrefix, StringComparison.Ordinal));
            // The staged directory becomes the island at InPlace: from then on there is one new
            // island and nothing staged, and before it nothing new is listed and exactly one
            // directory is staged.
            if (stop == CreationStep.InPlace)
            {
                Assert.Equal("Cut", new StoragedScene(cut + "/StoragedScenes/" + Assert.Single(made)).Name);
                Assert.Empty(staged);
            }
            else
            {
                Assert.Empty(made);
                Assert.Single(staged);
            }

            // The next start removes the leftovers and nothing else.
            using (new Tarnwick.Engine.Hosting.HeadlessHost(cut, setup: GameSetup.Game))
            {
            }
            // The list was taken before the start and holds no staging directory. Equality
            // therefore means both that the leftovers went and that the finished islands stayed.
            var left = Directory.GetDirectories(cut + "/StoragedScenes").Select(Path.GetFileName).Order();
            Assert.Equal(listed.Order(), left);
            Assert.Equal(80, new StoragedScene(cut + "/StoragedScenes/" + Path.GetFileName(before.DirToSave)).Player.HP);
        }
        finally
        {
            DataDirectory.Path = DataDir;
        }
    }
}
