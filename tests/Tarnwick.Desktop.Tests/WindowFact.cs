namespace Tarnwick.Desktop.Tests;

/// <summary>
/// A test that runs the real window. Without a display and without <c>xvfb-run</c> it is skipped with
/// the packages to install, so <c>dotnet test</c> passes on a fresh machine; CI installs them and sets
/// TARNWICK_WINDOW_TESTS=required, which turns a missing display into a failure instead of a skip. A test
/// that acts on the window from outside names the program it needs (<see cref="Needs"/>): missing, that
/// skips the test the same way, and under CI the test runs and fails on it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProcess.Unavailable is { } why)
            Skip = why;
    }

    /// <summary>A program the test runs on the window's display, as its package is called ("xdotool").</summary>
    public string? Needs
    {
        get => null;
        init
        {
            if (Skip == null && value != null && WindowProcess.MissingTool(value) is { } why)
                Skip = why;
        }
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowProcess.Unavailable is { } why)
            Skip = why;
    }
}
