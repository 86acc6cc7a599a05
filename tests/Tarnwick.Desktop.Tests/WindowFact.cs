namespace Tarnwick.Desktop.Tests;

/// <summary>
/// A test that runs the real window. Without a display and without <c>xvfb-run</c> it is skipped with
/// the packages to install, so <c>dotnet test</c> passes on a fresh machine; CI installs them and sets
/// TARNWICK_WINDOW_TESTS=required, which turns a missing display into a failure instead of a skip.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProcess.Unavailable is { } why)
            Skip = why;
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
