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
}
