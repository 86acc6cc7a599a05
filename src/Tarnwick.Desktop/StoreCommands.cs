using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Island.Storage;

namespace Tarnwick.Desktop;

/// <summary>
/// --restore, --export and --import: the lobby's island commands for scripts, run without a window. Each
/// first finishes or drops a save cut short, as every start does, and prints one line of what it did.
/// </summary>
internal static class StoreCommands
{
    /// <summary>The exit code when the command line asks for one of them; null when it asks for none.</summary>
    public static int? Run(CommandLine cli)
    {
        if (!cli.Has("restore") && !cli.Has("export") && !cli.Has("import"))
            return null;
        // No engine runs here: the paths are the process's own.
        string data = DataDirectory.ProcessPath;
        string store = Path.Combine(data, "StoragedScenes");
        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"));
        StorageManager.RemoveUnfinishedIslands(store);
        try
        {
            if (cli.Values("restore") is [var name, var count])
                return Restore(prefs, data, store, name, count);
            if (cli.Values("export") is [var island, var file])
                return Export(store, island, file);
            if (cli.Get("import") is { } archive)
                return Import(store, archive);
        }
        catch (IslandImportException e)
        {
            RunOutput.Error($"tarnwick: not imported: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RunOutput.Error($"tarnwick: {e.Message}");
            return 1;
        }
        return null;
    }

    private static string? Find(string store, string name)
    {
        if (StorageManager.FindByName(store, name) is { } dir)
            return dir;
        RunOutput.Error($"tarnwick: there is no island named '{name}'");
        return null;
    }

    private static int Restore(PreferenceStore prefs, string data, string store, string name, string count)
    {
        if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException($"--restore wants a number of saves back, 1 or more, not '{count}'");
        if (Find(store, name) is not { } dir)
            return 1;
        var saves = EarlierSaves.List(dir);
        if (n > saves.Count)
        {
            RunOutput.Error($"tarnwick: '{name}' has {saves.Count} earlier saves, not {n}");
            return 1;
        }
        var save = saves[n - 1];
        EarlierSaves.Restore(dir, save, prefs, data);
        RunOutput.Out($"tarnwick: '{name}' is back at its save of {save.SavedAt:yyyy-MM-dd HH:mm:ss} (day {save.Day + 1}); the save it replaced is kept");
        return 0;
    }

    private static int Export(string store, string name, string file)
    {
        if (Find(store, name) is not { } dir)
            return 1;
        IslandArchive.Export(dir, file);
        RunOutput.Out($"tarnwick: '{name}' is written to {Path.GetFullPath(file)}");
        return 0;
    }

    private static int Import(string store, string file)
    {
        string dir = IslandArchive.Import(file, store);
        RunOutput.Out($"tarnwick: imported as '{StorageManager.GetStoragedSceneName(dir)}'");
        return 0;
    }
}
