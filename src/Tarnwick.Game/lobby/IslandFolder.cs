using Tarnwick.Engine;

namespace Tarnwick.Game.Lobby;

/// <summary>
/// Whether the islands folder can hold islands: it is a folder (made when missing), it can be listed,
/// and a file can be made in it. The check changes nothing that is there: its trial file has a name
/// of its own and is gone when closed.
/// </summary>
public static class IslandFolder
{
    public enum Fault
    {
        None,

        /// <summary>Something other than a folder has the folder's name.</summary>
        NotAFolder,

        /// <summary>The folder is missing and cannot be made.</summary>
        CannotCreate,

        /// <summary>The folder's contents cannot be listed.</summary>
        CannotRead,

        /// <summary>Nothing can be written into the folder.</summary>
        CannotWrite,
    }

    /// <summary>The folder the islands live in, under the data directory.</summary>
    public static string Path => DataDirectory.Path + "/StoragedScenes";

    public static Fault Check()
    {
        string dir = Path;
        if (File.Exists(dir))
            return Fault.NotAFolder;
        if (!Directory.Exists(dir))
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"lobby: the islands folder {dir} cannot be made: {e.Message}");
                return Fault.CannotCreate;
            }
        }
        try
        {
            Directory.EnumerateDirectories(dir).GetEnumerator().Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"lobby: the islands folder {dir} cannot be listed: {e.Message}");
            return Fault.CannotRead;
        }
        try
        {
            string trial = System.IO.Path.Combine(dir, ".write-check-" + Guid.NewGuid().ToString("N"));
            using var _ = new FileStream(trial, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"lobby: the islands folder {dir} cannot be written: {e.Message}");
            return Fault.CannotWrite;
        }
        return Fault.None;
    }

    /// <summary>The key of the words that say what is wrong with the folder.</summary>
    public static string ReasonKey(Fault fault) => fault switch
    {
        Fault.NotAFolder => "UI_FOLDER_NOT_A_FOLDER",
        Fault.CannotCreate => "UI_FOLDER_CANNOT_CREATE",
        Fault.CannotRead => "UI_FOLDER_CANNOT_READ",
        _ => "UI_FOLDER_CANNOT_WRITE",
    };
}
