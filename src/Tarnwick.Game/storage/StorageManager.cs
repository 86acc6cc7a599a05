using System.Text;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Game;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// The island store: one directory per island under the data directory, and the game's slot for the
/// island that is open (its engine's <see cref="Tarnwick.Game.OpenedIsland"/>). Sits on the lobby scene, which hands it the noise pictures.
/// </summary>
public class StorageManager : Component
{
    public const int ScreenShotW = 384;
    public const int ScreenShotH = 484;

    /// <summary>The noise stamps, built once per game by <see cref="LoadNoisemaps"/>.</summary>
    public static NoiseMap2D[]? Noisemaps
    {
        get => GameService<OpenedIsland>.Current.Noisemaps;
        set => GameService<OpenedIsland>.Current.Noisemaps = value;
    }

    /// <summary>The island most recently created or opened; never cleared.</summary>
    public static StoragedScene? OpenedStoragedScene
    {
        get => GameService<OpenedIsland>.Current.Island;
        set => GameService<OpenedIsland>.Current.Island = value;
    }

    public static StorageManager? instance
    {
        get => SceneSlots.Slot<StorageManager>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>The noise pictures, set by the lobby scene; they must be square.</summary>
    public Picture[] NoisePam = [];

    internal static readonly UTF8Encoding Utf8WithBom = new(encoderShouldEmitUTF8Identifier: true);

    protected override void OnCreate() => gameObject.Engine.SetSlot<StorageManager>(this);

    /// <summary>The store directory, created when missing.</summary>
    public static string StoragedFileDir
    {
        get
        {
            string dir = StoreDirectoryPath;
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Where the running game's store directory is, whether or not it exists yet.</summary>
    public static string StoreDirectoryPath => DataDirectory.Path + "/StoragedScenes";

    /// <summary>
    /// The name an island directory carries while it is being made; no GUID starts with it. The list
    /// skips such directories, and the next start removes those a crash left behind.
    /// </summary>
    public const string StagingPrefix = ".creating-";

    /// <summary>Every island directory, in the order the file system lists them; islands still being made are not listed.</summary>
    public static string[] AllStoragedSceneFiles =>
        Array.FindAll(Directory.GetDirectories(StoragedFileDir), dir => !IsStaging(dir));

    private static bool IsStaging(string dir) => Path.GetFileName(dir).StartsWith(StagingPrefix, StringComparison.Ordinal);

    /// <summary>
    /// Removes what creations cut short by a crash or a power cut left in the store. Run once when the
    /// game starts, before any island can be in the making.
    /// </summary>
    public static void RemoveUnfinishedIslands() => RemoveUnfinishedIslands(StoreDirectoryPath);

    /// <summary>The same for the store at <paramref name="store"/>, for work that runs without an engine (the command line's island commands).</summary>
    public static void RemoveUnfinishedIslands(string store)
    {
        if (!Directory.Exists(store))
            return;
        foreach (string dir in Directory.GetDirectories(store))
        {
            if (!IsStaging(dir))
            {
                // The preferences' store has finished or dropped any save that was cut short before this
                // runs: what is still staged belongs to no save.
                try
                {
                    SaveCommit.RemoveStrays(dir);
                    EarlierSaves.RemoveUnfinished(dir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"store: cannot tidy {dir} ({e.Message})");
                }
                continue;
            }
            StoragedScene.TryDeleteDirectory(dir);
            Log.Info($"store: removed {dir}, an island whose making was cut short");
        }
    }

    /// <summary>The island's name; an island without a name file shows the store directory's path.</summary>
    public static string GetStoragedSceneName(string storagedscenefile)
    {
        string name = storagedscenefile + "/name";
        if (File.Exists(name))
            return ReadName(name);
        return Path.GetDirectoryName(storagedscenefile) ?? "";
    }

    /// <summary>The first listed island of exactly this name, or null.</summary>
    public static string? GetStoragedSceneFileByName(string name) => FindByName(StoragedFileDir, name);

    /// <summary>The first island of exactly this name in the store at <paramref name="store"/>, or null.</summary>
    public static string? FindByName(string store, string name)
    {
        if (!Directory.Exists(store))
            return null;
        foreach (string dir in Directory.GetDirectories(store).Where(d => !IsStaging(d)))
        {
            if (string.Equals(GetStoragedSceneName(dir), name, StringComparison.Ordinal))
                return dir;
        }
        return null;
    }

    public static string GetStoragedSceneImageFile(string storagedscenefile) => storagedscenefile + "/image.png";

    /// <summary>The island's thumbnail; null when there is none or it does not decode.</summary>
    public static Picture? GetStoragedSceneImage(string storagedscenefile)
    {
        string file = GetStoragedSceneImageFile(storagedscenefile);
        if (!File.Exists(file))
            return null;
        return Png.TryDecode(File.ReadAllBytes(file));
    }

    /// <summary>The marker of the island where the god box was opened: the one the god world may reach.</summary>
    public const string GodAcceptMarker = "god_accept";

    /// <summary>The marker of an island the story has given up: the lobby deletes it.</summary>
    public const string DeleteMarker = "deleteme";

    public static bool GetIsGodAcceptScene(string storagedscenefile) => HasMarker(storagedscenefile, GodAcceptMarker);

    public static void SetIsGodAcceptScene(string storagedscenefile, bool isgod_accept) =>
        SetMarker(storagedscenefile, GodAcceptMarker, isgod_accept);

    public static bool GetIsMarkedForDeletion(string storagedscenefile) => HasMarker(storagedscenefile, DeleteMarker);

    public static void SetIsMarkedForDeletion(string storagedscenefile, bool marked) =>
        SetMarker(storagedscenefile, DeleteMarker, marked);

    private static bool HasMarker(string storagedscenefile, string name) => File.Exists(storagedscenefile + "/" + name);

    /// <summary>A marker is an empty file: only whether it is there counts.</summary>
    private static void SetMarker(string storagedscenefile, string name, bool on)
    {
        string marker = storagedscenefile + "/" + name;
        if (on)
        {
            if (!File.Exists(marker))
                File.WriteAllBytes(marker, []);
        }
        else if (File.Exists(marker))
        {
            File.Delete(marker);
        }
    }

    /// <summary>A name file's content: UTF-8 with a byte-order mark and no line end.</summary>
    internal static byte[] NameBytes(string name)
    {
        var preamble = Utf8WithBom.Preamble;
        var bytes = new byte[preamble.Length + Utf8WithBom.GetByteCount(name)];
        preamble.CopyTo(bytes);
        Utf8WithBom.GetBytes(name, bytes.AsSpan(preamble.Length));
        return bytes;
    }

    /// <summary>Builds the noise stamps from the red channels of the noise pictures, once per game.</summary>
    public void LoadNoisemaps()
    {
        if (gameObject.Engine.OpenedIsland.Noisemaps is not null)
            return;
        gameObject.Engine.OpenedIsland.Noisemaps = NoisePictureSet.StampsOf(NoisePam);
    }

    /// <summary>A name file's text: UTF-8, its byte-order mark dropped.</summary>
    internal static string ReadName(string file) => ReadNameBytes(File.ReadAllBytes(file));

    internal static string ReadNameBytes(byte[] bytes)
    {
        var text = bytes.AsSpan();
        if (text.StartsWith(Utf8WithBom.Preamble))
            text = text[Utf8WithBom.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }
}
