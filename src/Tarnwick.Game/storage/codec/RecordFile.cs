using Tarnwick.Engine;

namespace Tarnwick.Island.Storage;

/// <summary>Reading and writing whole record files: one MS-NRBF message each.</summary>
public static class RecordFile
{
    /// <summary>Writes <paramref name="root"/> as one message into <paramref name="output"/>.</summary>
    public static void Write<T>(Stream output, T root) where T : class => RecordWriter.Write(output, root);

    /// <summary>Reads one message from <paramref name="input"/>, leaving the stream open just behind its end record.</summary>
    /// <exception cref="RecordFileException">Not one complete message holding a <typeparamref name="T"/>.</exception>
    public static T Read<T>(Stream input) where T : class => RecordReader.Read<T>(input);

    /// <summary>
    /// Writes the record beside <paramref name="path"/>, forces it to the disk and renames it over the old
    /// file, then forces the rename to the disk, so a crash, a power cut or a full disk leaves the old
    /// record or the new one, never a torn one.
    /// </summary>
    public static void Save<T>(string path, T root) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        ReplaceAtomically(path, stream => RecordWriter.Write(stream, root));
    }

    /// <summary>Reads the record file at <paramref name="path"/>; other readers may share the file meanwhile.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="RecordFileException">The file does not hold a <typeparamref name="T"/>.</exception>
    public static T Load<T>(string path) where T : class
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return RecordReader.Read<T>(file);
    }

    /// <summary>Whether the file at <paramref name="path"/> is there and reads as a <typeparamref name="T"/>.</summary>
    public static bool Reads<T>(string path) where T : class
    {
        try
        {
            Load<T>(path);
            return true;
        }
        catch (Exception)
        {
            // Whatever the reader met, the file is not one to open.
            return false;
        }
    }

    /// <summary>The temporary file a save writes before it replaces <paramref name="path"/>.</summary>
    internal static string TemporaryPath(string path) => path + ".saving";

    internal static void ReplaceAtomically(string path, Action<Stream> write) =>
        DurableFile.Replace(path, TemporaryPath(path), write);
}
