namespace Tarnwick.Engine.Input;

/// <summary>
/// Files dropped on the window: the window reports a drop before the frame, and whoever takes files
/// (the lobby's import) reads them in that frame. A drop nobody takes is gone with its frame, so files
/// dropped on an island are not imported later in the lobby.
/// </summary>
public sealed class FileDrops
{
    private string[] _paths = [];

    /// <summary>The files dropped since the last frame, in the order the window gave them.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Called by the window once a frame, before the frame runs; an empty list clears the last.</summary>
    public void Report(IEnumerable<string> paths) => _paths = [.. paths];

    public static FileDrops Of(GameEngine engine)
    {
        if (engine.TryService<FileDrops>() is { } drops)
            return drops;
        var made = new FileDrops();
        engine.AddService(made);
        return made;
    }
}
