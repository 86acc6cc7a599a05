/*
 * Exercises the store of saved islands, where each island is a directory and its markers and
 * thumbnail are files inside it. The first tests cover listing and lookup by name, the next ones
 * the marker files and the image, all directly on disk under StoreDir. The last two load noise
 * pictures through a StorageManager component in a headless host. They share the static Noisemaps,
 * and each needs it to be unset when it starts.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Island.Storage;

namespace Tarnwick.Game.Tests.Storage;

public class StorageManagerTests : StoreDirectory
{
    [Fact]
    public void The_first_listing_creates_an_empty_store()
    {
        // Has to come before the listing, because reading AllStoragedSceneFiles is what creates
        // the directory.
        Assert.False(Directory.Exists(StoreDir));
        Assert.Empty(StorageManager.AllStoragedSceneFiles);
        Assert.True(Directory.Exists(StoreDir));
        Assert.Equal(StoreDir, StorageManager.StoragedFileDir);
    }

    [Fact]
    public void Any_subdirectory_but_one_being_made_is_an_island_and_a_nameless_one_shows_the_store_path()
    {
        string stray = StoreDir + "/not-a-guid";
        Directory.CreateDirectory(stray);
        // An island still being made is not one yet.
        Directory.CreateDirectory(StoreDir + "/" + StorageManager.StagingPrefix + Guid.NewGuid().ToString("D"));

        // Exactly one entry is expected, so the directory with the staging prefix must be left
        // out.
        Assert.Equal(new[] { stray }, StorageManager.AllStoragedSceneFiles);
        Assert.Equal(StoreDir, StorageManager.GetStoragedSceneName(stray));
    }

    [Fact]
    public void Islands_are_found_by_exact_name_first_listed_first()
    {
        var first = new StoragedScene("Twin", 1, t => t.Init(RecordFixtures.SmallChunks(2)));
        var second = new StoragedScene("Twin", 1, t => t.Init(RecordFixtures.SmallChunks(2)));
        Assert.NotEqual(first.DirToSave, second.DirToSave);

        var listed = StorageManager.AllStoragedSceneFiles;
        // The expected directory is taken from the listing itself, since the order of the two is
        // not fixed by when they were made.
        Assert.Equal(listed.First(d => d == first.DirToSave || d == second.DirToSave), StorageManager.GetStoragedSceneFileByName("Twin"));
        // Case and trailing spaces count in a name, and a miss gives null rather than an
        // exception.
        Assert.Null(StorageManager.GetStoragedSceneFileByName("twin"));
        Assert.Null(StorageManager.GetStoragedSceneFileByName("Twin "));
    }

    [Theory]
    [InlineData("god_accept")]
    [InlineData("deleteme")]
    public void Each_marker_is_one_empty_file_set_or_cleared(string marker)
    {
        string dir = StoreDir + "/island";
        Directory.CreateDirectory(dir);
        // Picks the accessors for the marker under test. If the constant no longer matched
        // "god_accept", that case would use the deletion accessors and fail on the file name
        // below.
        bool god = marker == StorageManager.GodAcceptMarker;
        Func<string, bool> get = god ? StorageManager.GetIsGodAcceptScene : StorageManager.GetIsMarkedForDeletion;
        Func<string, bool> other = god ? StorageManager.GetIsMarkedForDeletion : StorageManager.GetIsGodAcceptScene;
        Action<string, bool> set = god ? StorageManager.SetIsGodAcceptScene : StorageManager.SetIsMarkedForDeletion;

        set(dir, false);
        // Clearing a marker that was never set is allowed and changes nothing.
        Assert.False(get(dir));
        set(dir, true);
        set(dir, true);
        Assert.True(get(dir));
        Assert.False(other(dir));
        // Setting it twice still leaves one file, and nothing else appears beside it.
        Assert.Equal(new[] { dir + "/" + marker }, Directory.GetFiles(dir));
        Assert.Equal(0, new FileInfo(dir + "/" + marker).Length);
        set(dir, false);
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Thumbnails_decode_when_present_and_valid()
    {
        string dir = StoreDir + "/island";
        Directory.CreateDirectory(dir);
        Assert.Equal(dir + "/image.png", StorageManager.GetStoragedSceneImageFile(dir));
        Assert.Null(StorageManager.GetStoragedSceneImage(dir));

        // The file starts like a PNG but breaks off at once; the result must be null, as for a
        // missing file, and not an exception.
        File.WriteAllBytes(dir + "/image.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        Assert.Null(StorageManager.GetStoragedSceneImage(dir));

        var picture = new Picture(StorageManager.ScreenShotW, StorageManager.ScreenShotH);
        // One red pixel away from the corner shows a flipped or transposed decode.
        picture.SetPixel(5, 0, new Color(1, 0, 0, 1));
        File.WriteAllBytes(dir + "/image.png", Png.Encode(picture));
        var read = StorageManager.GetStoragedSceneImage(dir)!;
        // The size is written out as numbers, so a change to the screenshot constants shows here.
        Assert.Equal((384, 484), (read.Width, read.Height));
        Assert.Equal(1f, read.Red(5, 0));
    }

    [Fact]
    public void Noise_stamps_come_from_red_channels_bottom_row_first_and_are_built_once()
    {
        var picture = new Picture(3, 3);
        // The nine reds run from 0 to 1 in steps of 1/8 and are all different, so swapped axes or
        // a flipped row order cannot pass.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                picture.SetPixel(x, y, new Color((x * 3 + y) / 8f, 0.5f, 0.5f, 1));
        using var host = new Tarnwick.Engine.Hosting.HeadlessHost(setup: GameSetup.Game);
        var manager = new GameObject("store").AddComponent<StorageManager>(m => m.NoisePam = [picture, new Picture(2, 2)]);
        Assert.Same(manager, StorageManager.instance);

        manager.LoadNoisemaps();

        var maps = StorageManager.Noisemaps!;
        Assert.Equal(2, maps.Length);
        Assert.Equal((3, 2), (maps[0].MapSize, maps[1].MapSize));
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                Assert.Equal(picture.Red(x, y), maps[0].Map[x, y]);
        // Reds are held in 8 bits: pixel (2, 1) is set to 7/8, which is 223.125 of 255 and is kept
        // as 223/255.
        Assert.Equal(MathF.Round(7 / 8f * 255) / 255, maps[0].Map[2, 1]);

        // With the pictures gone, a rebuild would give an empty array; getting the same one back
        // proves the second call keeps the first result.
        manager.NoisePam = [];
        manager.LoadNoisemaps();
        Assert.Same(maps, StorageManager.Noisemaps);
    }

    [Fact]
    public void A_noise_picture_taller_than_wide_is_refused()
    {
        using var host = new Tarnwick.Engine.Hosting.HeadlessHost(setup: GameSetup.Game);
        var manager = new GameObject("store").AddComponent<StorageManager>(m => m.NoisePam = [new Picture(2, 3)]);
        Assert.Throws<IndexOutOfRangeException>(manager.LoadNoisemaps);
        // A failed load must leave Noisemaps null, so no half-built set is ever visible.
        Assert.Null(StorageManager.Noisemaps);
    }
}
