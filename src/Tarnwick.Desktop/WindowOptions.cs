using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>One option the program takes: its name, what its value is (null for a flag), and what it does.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help);

/// <summary>The window's own command-line options; the engine reads --data-dir and --lang.</summary>
public sealed record WindowOptions
{
    /// <summary>Every option the program knows, in the order the usage lists them: one line each.</summary>
    /// <summary>The smallest window: the interface is laid out for it, and the window cannot be made smaller.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    public static readonly OptionSpec[] Known =
    [
        new("size", "WxH", $"window size, at least {MinWidth}x{MinHeight} (default 1280x720)"),
        new("fullscreen", null, "start full screen (F11 switches at any time)"),
        new("lang", "N|LOCALE", "language: 40 or zh_CN for Chinese, 10 or en_US for English"),
        new("data-dir", "DIR", "where islands and preferences are kept"),
        new("scene", "NAME", "scene to start in (MainScene, the lobby; Gallery shows every widget)"),
        new("stats", null, "print the frame rate and the slow frames at exit"),
        new("unlocked", null, "draw as fast as possible, whatever frame rate the game asks for"),
        new("fixed-clock", null, "step the game 1/60 s a frame, however long frames take (pictures that compare run to run)"),
        new("frames", "N", "run N frames and exit"),
        new("screenshot", "FILE", "save the last frame as PNG (60 frames unless --frames says)"),
        new("script", "STEPS", "play scripted input, e.g. \"click:NewIsland@5; type:Harbour@10; key:Enter@12\""),
        new("splat", null, "paint close ground from its five layer pictures (on by itself with 12 or more cores)"),
        new("no-splat", null, "paint close ground from its colour map only (less work per pixel)"),
        new("join", "NAME", "join the island of that name at start"),
        new("autosave", "SECONDS", "save the island every SECONDS of play (default 180; 0 turns it off)"),
        new("seed", "N", "make new islands and their trees from seed N: the same ones every run (for tests and bug reports)"),
        new("restore", "NAME N", "go back N saves on the island of that name (1: the save before the current one) and exit"),
        new("export", "NAME FILE", "write the island of that name to FILE (NAME.tarnwick-island) and exit"),
        new("import", "FILE", "add the island in FILE to the islands and exit"),
        new("help", null, "show this text and exit"),
    ];

    /// <summary>The usage text, built from <see cref="Known"/>.</summary>
    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder("usage: tarnwick [options]\n");
            int width = Known.Max(o => Flag(o).Length);
            foreach (var o in Known)
                text.Append("  ").Append(Flag(o).PadRight(width + 2)).Append(o.Help).Append('\n');
            return text.ToString();
        }
    }

    private static string Flag(OptionSpec o) => o.Value is null ? "--" + o.Name : $"--{o.Name} {o.Value}";

    /// <summary>Refuses an option the program does not know, a flag given a value and an option left without one.</summary>
    public static void Validate(CommandLine cli)
    {
        foreach (string name in cli.Names)
        {
            var option = Array.Find(Known, o => o.Name == name) ?? throw new ArgumentException($"unknown option --{name}");
            bool hasValue = cli.Get(name) is not null;
            if (option.Value is null && hasValue)
                throw new ArgumentException($"--{name} takes no value, not '{cli.Get(name)}'");
            int wanted = option.Value?.Split(' ').Length ?? 0;
            var values = cli.Values(name);
            if (option.Value is not null && values.Count < wanted)
                throw new ArgumentException($"--{name} wants {option.Value}");
            if (values.Count > Math.Max(1, wanted))
                throw new ArgumentException($"unexpected argument '{values[Math.Max(1, wanted)]}'");
        }
    }

    /// <summary>Whether --size chose the size; else a size stored by the settings panel is used.</summary>
    public bool SizeGiven { get; init; }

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

    /// <summary>With --fixed-clock every frame steps the game 1/60 s, so a frame number shows the same moment on every run.</summary>
    public bool FixedClock { get; init; }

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

    /// <summary>With --autosave SECONDS the island saves at that interval instead of the preference's.</summary>
    public int? Autosave { get; init; }

    /// <summary>New islands (and the trees of an island's first visit) from this seed, or from the clock when null.</summary>
    public int? Seed { get; init; }

    public static WindowOptions From(CommandLine cli)
    {
        Validate(cli);
        var options = new WindowOptions
        {
            Fullscreen = cli.Has("fullscreen"),
            Frames = cli.Has("frames") ? cli.GetInt("frames", 0) : null,
            Screenshot = cli.Get("screenshot"),
            Scene = cli.Get("scene"),
            Stats = cli.Has("stats"),
            Script = cli.Get("script"),
            Unlocked = cli.Has("unlocked"),
            FixedClock = cli.Has("fixed-clock"),
            Splat = cli.Has("splat") || (!cli.Has("no-splat") && Environment.ProcessorCount >= 12),
            Join = cli.Get("join"),
            Autosave = cli.Has("autosave") ? cli.GetInt("autosave", 0) : null,
            Seed = cli.Has("seed") ? cli.GetInt("seed", 0) : null,
        };
        if (cli.Get("size") is { } size)
        {
            var parts = size.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < MinWidth || h < MinHeight)
                throw new ArgumentException($"--size wants WIDTHxHEIGHT (at least {MinWidth}x{MinHeight}), not '{size}'");
            options = options with { Width = w, Height = h, SizeGiven = true };
        }
        if (options.Autosave is < 0)
            throw new ArgumentException("--autosave wants a number of seconds, 0 or more");
        if (options.Frames is <= 0)
            throw new ArgumentException("--frames wants a positive number");
        if (options.Screenshot != null && options.Frames is null)
            options = options with { Frames = 60 };
        return options;
    }
}
