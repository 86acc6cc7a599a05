/*
 * Tests how an island's files are read when their contents are unsound or unreadable. Poisoned
 * records are written straight to the island's folder with RecordFile.Save, then read the way the
 * game opens them and checked for mended values and a single notice. Sound records must come
 * through with no notice. Bytes that do not decode must be moved aside under a new name, with only
 * a limited number of such copies kept.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using static Tarnwick.Game.Tests.Storage.RecordFixtures;

namespace Tarnwick.Game.Tests.Storage;

/// <summary>
/// Records that decode but hold values no game could have written: each is read back sound, the
/// island is told once, and a file that does not decode at all is kept aside, never written over.
/// </summary>
public sealed class PoisonedRecordTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly StoragedScene _island;

    public PoisonedRecordTests()
    {
        _host = new HeadlessHost(setup: GameSetup.Game);
        _island = new StoragedScene("Poison", 1, terrain => terrain.Init(SmallChunks()));
        // The mended companion is expected at a point measured from this one: 13 more on each axis
        // gives (113, 33, -37). Changing the position here changes that expectation.
        _island.Player.Position = new Vector3s(100, 20, -50);
    }

    public void Dispose() => _host.Dispose();

    private static readonly Vector3s Nan = new(float.NaN, 0, 0);
    /// <summary>
    /// A finite number, but too far out to be a place on the island, so a check for NaN and
    /// infinity alone would let it through.
    /// </summary>
    private static readonly Vector3s Far = new(0, 0, 1e7f);
    private static readonly Vector3s Here = new(10, 20, 30);

    private static StorZombie Zombie(Vector3s at, float health = 50, float max = 50) =>
        new() { position = at, health = health, maxHealth = max };

    /// <summary>
    /// Each row is a file name, the record to write and a check of what is read back. An unsound
    /// position empties the whole player record, while unsound health or time only falls back to
    /// 100 or 11.8 and a good position stays. Null list entries are dropped and a null MergeBlocks
    /// reads as empty. Of the seven zombies three come back, each at 50, so neither the 80 above a
    /// maximum of 50 nor a NaN gets through.
    /// </summary>
    public static TheoryData<string, object, Action<object>> Poisoned => new()
    {
        { "player", new PlayerInfo { Position = Nan, Rotation = new Vector3s(5, 5, 0) }, r => Assert.True(((PlayerInfo)r).IsEmpty) },
        { "player", new PlayerInfo { Position = new Vector3s(0, float.PositiveInfinity, 0) }, r => Assert.True(((PlayerInfo)r).IsEmpty) },
        { "player", new PlayerInfo { Position = Far }, r => Assert.True(((PlayerInfo)r).IsEmpty) },
        { "player", new PlayerInfo { Position = Here, HP = float.NaN }, r => Assert.Equal((Here, 100f), (((PlayerInfo)r).Position, ((PlayerInfo)r).HP)) },
        { "player", new PlayerInfo { HP = 1e9f, Time = float.NegativeInfinity }, r => Assert.Equal((100f, 11.8f), (((PlayerInfo)r).HP, ((PlayerInfo)r).Time)) },
        {
            "player", new PlayerInfo { Items = new StorItems { Items = [null!, new StorItem(113, 0, null)], MergeBlocks = null! } },
            r => Assert.Equal((1, 0), (((PlayerInfo)r).Items!.Items.Count, ((PlayerInfo)r).Items!.MergeBlocks.Blocks.Count))
        },
        {
            ZombieManager.FileName, new ZombieManager { zombies = [Zombie(Nan), null!, Zombie(Here), Zombie(Here, 9, float.NaN), Zombie(Far), Zombie(Here, 80, 50), Zombie(Here, float.NaN)] },
            r => Assert.Equal([50f, 50f, 50f], ((ZombieManager)r).zombies.Select(z => z.health))
        },
        {
            "npcdata_grover", new StorGrover { position = new Vector3s(float.NegativeInfinity, 0, 0), message = 4 },
            r => Assert.Equal((new Vector3s(113, 33, -37), 4), (((StorGrover)r).position, ((StorGrover)r).message))
        },
        {
            "real_end", new StorRealEnd { saveablezombies = [null!, new StorSaveableEntity { position = Here }, new StorSaveableEntity { position = Here, Type = (StorSaveableEntity.EntityType)9 }], isfinal = true },
            r => Assert.Equal((1, true), (((StorRealEnd)r).saveablezombies.Count, ((StorRealEnd)r).isfinal))
        },
    };

    [Theory]
    [MemberData(nameof(Poisoned))]
    public void A_poisoned_record_reads_back_sound_and_the_player_is_told_once(string file, object record, Action<object> sound)
    {
        RecordFile.Save(_island.DirToSave + "/" + file, record);

        // The player is read when a scene is opened, so this needs a new scene; the other files
        // are read on request through the one already open.
        object read = file == "player" ? new StoragedScene(_island.DirToSave).Player : Read(file, record.GetType());

        sound(read);
        var notices = Saves.Of(_host.Engine).Notices;
        // One notice for the file, however many of its values were mended; the zombies' row has
        // several.
        Assert.Equal([("SAVE_VALUES_MENDED", file)], notices.Select(n => (n.Key, n.Args.Single())));
        Assert.True(_host.Log.Contains(LogLevel.Warning, "unsound values"));
    }

    [Fact]
    public void Sound_records_pass_unchanged_and_untold()
    {
        // A list written as absent reads as an empty one already.
        RecordFile.Save(_island.DirToSave + "/real_end", new StorRealEnd { saveablezombies = null! });
        Assert.Empty(Assert.IsType<StorRealEnd>(Read("real_end", typeof(StorRealEnd))).saveablezombies);

        var player = FullPlayer();
        RecordFile.Save(_island.DirToSave + "/player", player);
        // A negative cost looks wrong but is a value the game can hold, so it must not be mended.
        RecordFile.Save(_island.DirToSave + "/real_world", new StorRealWorld { revivalCost = -200 });
        RecordFile.Save(_island.DirToSave + "/" + ZombieManager.FileName, new ZombieManager { zombies = [Zombie(Here)], inited = true });

        var opened = new StoragedScene(_island.DirToSave);
        // Comparing the encoded bytes covers whatever the record stores without naming its fields.
        Assert.Equal(RecordBytes(player), RecordBytes(opened.Player));
        Assert.Equal(-200, Assert.IsType<StorRealWorld>(Read("real_world", typeof(StorRealWorld))).revivalCost);
        Assert.Single(Assert.IsType<ZombieManager>(Read(ZombieManager.FileName, typeof(ZombieManager))).zombies);
        Assert.Empty(Saves.Of(_host.Engine).Notices);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_only_the_newest_copies_stay()
    {
        string file = _island.DirToSave + "/real_end";
        var names = new List<string>();
        // Goes two rounds past the limit, so the two oldest copies have to be dropped. The last
        // byte tells the rounds apart.
        for (int i = 0; i < BrokenRecords.KeptPerIsland + 2; i++)
        {
            File.WriteAllBytes(file, [0, 1, 2, (byte)i]);
            Assert.Equal(FileOperationResult.FileBroken, _island.OpenFile<StorRealEnd>("real_end").Result);
            // The file must be moved away, not just copied, so nothing can write over it and the
            // next round starts with the name free.
            Assert.False(File.Exists(file));
            names.Add(Path.GetFileName(BrokenRecords.Copies(_island.DirToSave)[0]));
        }

        var kept = BrokenRecords.Copies(_island.DirToSave);
        // The names were gathered oldest first and the copies are listed newest first, hence the
        // reversal.
        Assert.Equal(names.TakeLast(BrokenRecords.KeptPerIsland).Reverse(), kept.Select(Path.GetFileName));
        Assert.Equal([0, 1, 2, (byte)(BrokenRecords.KeptPerIsland + 1)], File.ReadAllBytes(kept[0]));
        Assert.StartsWith("real_end.broken-", names[0]);
        var told = Saves.Of(_host.Engine).Notices;
        // Each round is told, including the two whose copies have since been dropped.
        Assert.Equal(BrokenRecords.KeptPerIsland + 2, told.Count);
        Assert.Equal(("SAVE_FILE_KEPT", "real_end", names[^1]), (told[^1].Key, told[^1].Args[0], told[^1].Args[1]));
    }

    private static byte[] RecordBytes(object record)
    {
        using var bytes = new MemoryStream();
        RecordFile.Write(bytes, record);
        return bytes.ToArray();
    }

    /// <summary>
    /// OpenFile needs its type at compile time, so the type is matched by hand. A type not named
    /// here is read as StorRealWorld, so a new kind of record needs a branch of its own.
    /// </summary>
    private object Read(string file, Type type) => type == typeof(ZombieManager) ? _island.OpenFile<ZombieManager>(file).Value!
        : type == typeof(StorGrover) ? _island.OpenFile<StorGrover>(file).Value!
        : type == typeof(StorRealEnd) ? _island.OpenFile<StorRealEnd>(file).Value!
        : _island.OpenFile<StorRealWorld>(file).Value!;
}
