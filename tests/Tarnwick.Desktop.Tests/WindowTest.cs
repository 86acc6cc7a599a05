namespace Tarnwick.Desktop.Tests;

/// <summary>A window test's own data directory, so no run sees another's islands or preferences.</summary>
public abstract class WindowTest : IDisposable
{
    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), "tarnwick-window-" + Guid.NewGuid().ToString("N"));

    protected WindowTest() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    internal WindowProcess.Result Run(params string[] args) => WindowProcess.Run(Dir, args);

    /// <summary>Makes an island of that name through the lobby's dialog; its folder.</summary>
    protected string MakeIsland(string name)
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", $"click:NewIsland@5; click:NameInput@10; type:{name}@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        return Directory.GetDirectories(Path.Combine(Dir, "StoragedScenes"))
            .Single(d => Tarnwick.Island.Storage.StorageManager.GetStoragedSceneName(d) == name);
    }

    /// <summary>The position a script's print of a scene object gave.</summary>
    protected static System.Numerics.Vector3 Position(string printed)
    {
        string field = printed.Split(' ').Single(p => p.StartsWith("position=", StringComparison.Ordinal))["position=".Length..];
        var xyz = field.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new System.Numerics.Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
