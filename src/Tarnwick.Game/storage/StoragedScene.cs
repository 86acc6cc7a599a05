using Tarnwick.Engine;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>The steps of creating an island, each told when it is done.</summary>
internal enum CreationStep
{
    Directory,
    Name,
    Terrain,
    Chunks,
    Player,
    InPlace,
}

/// <summary>One island held in memory: its terrain, its player record and its directory.</summary>
public sealed class StoragedScene
{
    public TerrainScene AllTerrainData;
    public PlayerInfo Player;
    public string DirToSave;

    /// <summary>
    /// Creates a new island: its directory and name, its generated terrain, a fresh player, and the
    /// "chunks" and "player" files. Blocks for the whole generation.
    /// </summary>
    public StoragedScene(string newname, int difficulty)
        : this(newname, difficulty, GenerateTerrain, null)
    {
    }

    /// <summary>Creation that reports how far it has come.</summary>
    public StoragedScene(string newname, int difficulty, CreationProgress progress)
        : this(newname, difficulty, GenerateTerrain, progress)
    {
    }

    /// <summary>
    /// Creation with the terrain step supplied, so the store can be exercised without a full generation;
    /// <paramref name="reached"/> is told each step as it is done, so a test can stop the creation there.
    /// </summary>
    internal StoragedScene(string newname, int difficulty, Action<TerrainScene> generate, CreationProgress? progress = null,
        Action<CreationStep>? reached = null)
        : this(StorageManager.StoreDirectoryPath, newname, difficulty, generate, progress, reached)
    {
    }

    /// <summary>
    /// Creation in the store directory <paramref name="store"/>, made when missing. Reads nothing of the
    /// running game, so a worker thread can run it with what it was handed.
    /// </summary>
    internal StoragedScene(string store, string newname, int difficulty, Action<TerrainScene> generate, CreationProgress? progress = null,
        Action<CreationStep>? reached = null)
    {
        Directory.CreateDirectory(store);
        // The island is made in a staging directory that the list skips, and moved into place whole:
        // a creation cut short by a crash or a power cut never shows as an island that fails to open.
        string guid = Guid.NewGuid().ToString("D");
        string staging = store + "/" + StorageManager.StagingPrefix + guid;
        DirToSave = staging;
        Directory.CreateDirectory(staging);
        try
        {
            reached?.Invoke(CreationStep.Directory);
            Name = newname;
            reached?.Invoke(CreationStep.Name);
            AllTerrainData = new TerrainScene { EditPerChunk = difficulty };
            progress?.Generating(AllTerrainData);
            generate(AllTerrainData);
            reached?.Invoke(CreationStep.Terrain);
            Player = new PlayerInfo();
            progress?.Writing();
            SaveChunks(AllTerrainData.Chunks ?? throw new InvalidOperationException("the terrain produced no chunks"));
            reached?.Invoke(CreationStep.Chunks);
            SavePlayer(Player);
            reached?.Invoke(CreationStep.Player);
            // Every file is on the disk already (each save forces its own); the move is one rename.
            Directory.Move(staging, store + "/" + guid);
            DirToSave = store + "/" + guid;
        }
        catch
        {
            TryDeleteDirectory(staging);
            throw;
        }
        try
        {
            DurableFile.SyncDirectory(store);
        }
        catch (IOException e)
        {
            // The island is whole and listed; only a power cut in the next moments could still lose it.
            Log.Warning($"store: could not force the new island {DirToSave} to the disk ({e.Message})");
        }
        reached?.Invoke(CreationStep.InPlace);
        progress?.Done();
    }

    internal static void TryDeleteDirectory(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Opens the island in <paramref name="file"/>; fails with the underlying error if its terrain or player cannot be read.</summary>
    public StoragedScene(string file)
    {
        DirToSave = file;
        AllTerrainData = new TerrainScene();
        AllTerrainData.Init(OpenChunks());
        // The grid's measures are the chunks' own: reads of the whole-island grid must use them.
        var first = AllTerrainData.GetExistChunk(0, 0);
        AllTerrainData.HeightMapResolution = first.HeightMapResolution;
        AllTerrainData.ChunkRealSize = first.ChunkRealSize;
        AllTerrainData.GenSize = AllTerrainData.Chunks!.GetLength(0);
        Player = OpenPlayer();
        Day = SaveInfo.Read(file)?.Day ?? 0;
    }

    /// <summary>The island's day number (0 is the first day), saved beside its records.</summary>
    public int Day { get; set; }

    private static void GenerateTerrain(TerrainScene terrain)
    {
        StorageManager.instance?.LoadNoisemaps();
        Generate(terrain, StorageManager.Noisemaps);
    }

    /// <summary>Generates a terrain from the given stamps, seeded from the clock or by <paramref name="seed"/>.</summary>
    internal static void Generate(TerrainScene terrain, NoiseMap2D[]? stamps, int? seed = null)
    {
        terrain.Init(stamps ?? throw new InvalidOperationException("the noise stamps are not loaded"));
        if (seed is { } s)
            terrain.Gen(s);
        else
            terrain.Gen();
    }

    /// <summary>The island's visible name, kept as UTF-8 with a byte-order mark and no line end.</summary>
    public string Name
    {
        get => StorageManager.ReadName(DirToSave + "/name");
        set
        {
            var bytes = StorageManager.NameBytes(value);
            string file = DirToSave + "/name";
            DurableFile.Replace(file, RecordFile.TemporaryPath(file), stream => stream.Write(bytes));
        }
    }

    public string ImageFile => StorageManager.GetStoragedSceneImageFile(DirToSave);

    /// <summary>Writes the player record.</summary>
    public void SaveAll() => Save("player", Player);

    /// <summary>Reads an optional record file; never fails: a missing file and a broken one are told apart in the result.</summary>
    public FileOperation<T> OpenFile<T>(string name) where T : class
    {
        var result = new FileOperation<T>();
        if (!File.Exists(DirToSave + "/" + name))
            return result;
        try
        {
            result.Value = Open<T>(name);
            result.Result = FileOperationResult.Success;
        }
        catch (Exception e)
        {
            // Any failure at all means the caller starts from a fresh record; the log says what was lost,
            // and the file is kept aside so the fresh record's save does not take the last copy.
            Log.Warning($"store: {DirToSave}/{name} cannot be read, starting from a fresh record ({e.Message})");
            result.Value = default;
            result.Result = FileOperationResult.FileBroken;
            BrokenRecords.KeepAside(this, name);
            return result;
        }
        if (result.Value is { } read)
            Checked(read, name);
        return result;
    }

    public void SaveFile<T>(string tname, T data) where T : class => Save(tname, data);

    /// <summary>The island save being gathered: while it is open, record writes join it instead of going to the disk.</summary>
    internal SaveCommit? Saving { get; set; }

    /// <summary>A thumbnail taken but not yet on the disk; the next save writes it.</summary>
    internal byte[]? PendingImage { get; set; }

    /// <summary>Drops a record file; one that is not there is no error.</summary>
    public void DeleteFile(string name) => File.Delete(DirToSave + "/" + name);

    private T Open<T>(string tname) where T : class => RecordFile.Load<T>(DirToSave + "/" + tname);

    private void Save<T>(string tname, T data) where T : class
    {
        string path = DirToSave + "/" + tname;
        if (Saving is not { } commit)
        {
            RecordFile.Save(path, data);
            return;
        }
        ArgumentNullException.ThrowIfNull(data);
        using var bytes = new MemoryStream();
        RecordFile.Write(bytes, data);
        commit.Add(path, bytes.ToArray());
    }

    private Chunk[,] OpenChunks() => Open<Chunk[,]>("chunks");

    private void SaveChunks(Chunk[,] datatosave) => Save("chunks", datatosave);

    private PlayerInfo OpenPlayer() => Checked(Open<PlayerInfo>("player"), "player");

    /// <summary>A record just read, with every unsound value set right; the log and the player hear of it once.</summary>
    private T Checked<T>(T record, string name) where T : class
    {
        var problems = RecordCheck.Mend(record, this);
        if (problems.Count > 0)
        {
            Log.Warning($"store: {DirToSave}/{name} held unsound values, set right: {string.Join("; ", problems)}");
            IslandSave.Tell("SAVE_VALUES_MENDED", name);
        }
        return record;
    }

    private void SavePlayer(PlayerInfo datatosave) => Save("player", datatosave);
}
