using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>The window's own command-line options; the engine reads --data-dir and --lang.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>With --frames N the window runs N frames and exits.</summary>
    public int? Frames { get; init; }

    /// <summary>With --screenshot FILE the last frame is saved as PNG before exit.</summary>
    public string? Screenshot { get; init; }

    public string? Scene { get; init; }
    public bool Stats { get; init; }

    /// <summary>With --unlocked the window draws as fast as it can, whatever frame rate the game asks for (for measuring).</summary>
    public bool Unlocked { get; init; }

    /// <summary>
    /// Whether close ground is painted from the terrain's five layers: --splat and --no-splat choose;
    /// by default only where the machine has 12 or more cores. On software GL every pixel of the
    /// nearest terrain nodes then reads seven textures (measured on 8 cores: 64 → 51 fps walking).
    /// </summary>
    public bool Splat { get; init; } = Environment.ProcessorCount >= 12;

    /// <summary>With --script STEPS the window plays scripted input (see <see cref="ScriptedInput"/>).</summary>
    public string? Script { get; init; }

    /// <summary>With --join NAME the lobby joins that island at start, as a tap on its card would.</summary>
    public string? Join { get; init; }

    public static WindowOptions From(CommandLine cli)
    {
        var options = new WindowOptions
        {
            Fullscreen = cli.Has("fullscreen"),
            Frames = cli.Has("frames") ? cli.GetInt("frames", 0) : null,
            Screenshot = cli.Get("screenshot"),
            Scene = cli.Get("scene"),
            Stats = cli.Has("stats"),
            Script = cli.Get("script"),
            Unlocked = cli.Has("unlocked"),
            Splat = cli.Has("splat") || (!cli.Has("no-splat") && Environment.ProcessorCount >= 12),
            Join = cli.Get("join"),
        };
        if (cli.Get("size") is { } size)
        {
            var parts = size.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 320 || h < 240)
                throw new ArgumentException($"--size wants WIDTHxHEIGHT (at least 320x240), not '{size}'");
            options = options with { Width = w, Height = h };
        }
        if (options.Frames is <= 0)
            throw new ArgumentException("--frames wants a positive number");
        if (options.Screenshot != null && options.Frames is null)
            options = options with { Frames = 60 };
        return options;
    }
}
