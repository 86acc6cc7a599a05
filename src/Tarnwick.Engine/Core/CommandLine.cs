namespace Tarnwick.Engine;

/// <summary>"--name value" and "--flag" options, read once at start.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    /// <summary>Values after an option's first, for options that take several ("--restore NAME N").</summary>
    private readonly Dictionary<string, List<string>> _more = new(StringComparer.Ordinal);

    public CommandLine(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A bare "--" is the separator a launcher may pass on (dotnet run -- -- …); it says nothing.
            if (a == "--")
                continue;
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                // A further value belongs to the option before it; whether it may have one is the option's to say.
                if (i > 0 && args[i - 1] != "--" && LastOption(args, i) is { } owner && _options[owner] is not null)
                {
                    (_more.TryGetValue(owner, out var list) ? list : _more[owner] = []).Add(a);
                    continue;
                }
                throw new ArgumentException($"unexpected argument '{a}'");
            }
            var eq = a.IndexOf('=');
            if (eq > 0)
            {
                _options[a[2..eq]] = a[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                _options[a[2..]] = args[++i];
            }
            else
            {
                _options[a[2..]] = null;
            }
        }
    }

    private static string? LastOption(IReadOnlyList<string> args, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            if (args[k] == "--")
                return null;
            if (args[k].StartsWith("--", StringComparison.Ordinal))
                return args[k].IndexOf('=') is > 0 and int eq ? args[k][2..eq] : args[k][2..];
        }
        return null;
    }

    public bool Has(string name) => _options.ContainsKey(name);

    /// <summary>Every value given to the option, in order; empty for a flag or an option not given.</summary>
    public IReadOnlyList<string> Values(string name)
    {
        if (Get(name) is not { } first)
            return [];
        return _more.TryGetValue(name, out var rest) ? [first, .. rest] : [first];
    }

    /// <summary>The option names given, without their dashes.</summary>
    public IEnumerable<string> Names => _options.Keys;

    public string? Get(string name) => _options.TryGetValue(name, out var v) ? v : null;

    public int GetInt(string name, int fallback)
    {
        var v = Get(name);
        if (v is null)
            return fallback;
        return int.TryParse(v, out int n) ? n : throw new ArgumentException($"--{name} wants a number, not '{v}'");
    }

    /// <summary>Sets the data directory and the system language from the options and the environment.</summary>
    /// <exception cref="ArgumentException">--data-dir is given without a folder, or the data folder is a file.</exception>
    public void ApplyEngineOptions()
    {
        // An empty name would quietly mean the default folder, whose islands the caller did not ask for.
        if (Has("data-dir") && string.IsNullOrEmpty(Get("data-dir")))
            throw new ArgumentException("--data-dir needs the name of a folder, and it was given none");
        string data = DataDirectory.Resolve(Get("data-dir"), Environment.GetEnvironmentVariable);
        if (File.Exists(data))
            throw new ArgumentException($"the data folder {data} is a file, not a folder");
        DataDirectory.ProcessPath = data;
        SystemLanguage.Process = SystemLanguage.Detect(Get("lang"), Environment.GetEnvironmentVariable);
    }
}
