using System.Diagnostics;
using System.Text.Json;
using Tarnwick.Bench;

// bench gen|create|open|all [--json]
//   gen                                          terrain generation at difficulty 10 against the plain reference
//   create                                       creating islands (generation + writing) against the reference
//   open                                         opening an island (reading "chunks" and "player")
//   create --data-dir DIR --name NAME --difficulty N   creates one island and prints its directory
//   open DIR                                     opens one island and prints its chunks and player
//   phases                                       time of each generation step (tuning aid)
//   lobby                                        the lobby's frame time and managed allocation, headless
//   join [--data-dir DIR]                        tap on an island card to the island's first frame, headless
//   paint                                        painting, colour maps and grass of a real island
//   soak [FRAMES]                                long varied play headless; the managed heap after every tenth
//   playthrough PATH --data-dir DIR [--before-reset]
//                                                plays the story headless along PATH (zero-kill, repentance,
//                                                massacre, massacre-broke), printing each chapter change; a
//                                                massacre path with --before-reset stops before the lobby's reset
// Run in Release on the budget's 8 cores:  taskset -c 0-7 dotnet run -c Release --project bench/Tarnwick.Bench -- gen

var argList = args.ToList();
bool json = argList.Remove("--json");
string command = argList.Count > 0 ? argList[0] : "all";
var rest = argList.Skip(1).ToArray();

var results = new Dictionary<string, object>();
int exit = command switch
{
    "gen" => GenBench.Run(results),
    "create" when rest.Length > 0 => StoreBench.CreateOne(rest),
    "create" => StoreBench.Create(results),
    "open" when rest.Length == 1 => StoreBench.OpenOne(rest[0]),
    "open" => StoreBench.Open(results),
    "all" => GenBench.Run(results) | StoreBench.Create(results) | StoreBench.Open(results) | LobbyBench.Run(results),
    "phases" => GenBench.Phases(),
    "lobby" => LobbyBench.Run(results),
    "join" => JoinBench.Run(results, rest.Length == 2 && rest[0] == "--data-dir" ? Path.GetFullPath(rest[1]) : null),
    "paint" => PaintBench.Run(results),
    "soak" => SoakBench.Run(results, rest.Length == 1 && int.TryParse(rest[0], out int n) && n >= 10 ? n : 60_000, null),
    "playthrough" when rest.Length is 3 or 4 && rest[1] == "--data-dir" && (rest.Length == 3 || rest[3] == "--before-reset") =>
        PlaythroughBench.Run(rest[0], Path.GetFullPath(rest[2]), beforeReset: rest.Length == 4),
    _ => Usage(),
};

if (json && results.Count > 0)
    Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
return exit;

static int Usage()
{
    Console.Error.WriteLine("usage: bench gen|create|open|all|phases|lobby|paint|join|soak [--json]");
    Console.Error.WriteLine("       bench join [--data-dir DIR]");
    Console.Error.WriteLine("       bench create --data-dir DIR --name NAME --difficulty N");
    Console.Error.WriteLine("       bench open DIR");
    Console.Error.WriteLine("       bench playthrough zero-kill|repentance|massacre|massacre-broke --data-dir DIR [--before-reset]");
    return 64;
}

internal static class Timing
{
    /// <summary>Runs <paramref name="frames"/> headless frames: microseconds and managed bytes each, on the main thread.</summary>
    public static (double Microseconds, double Bytes) Frames(Tarnwick.Engine.Hosting.HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(frames);
        return (watch.Elapsed.TotalMicroseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    public static double Ms(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
