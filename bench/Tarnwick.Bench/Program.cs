using System.Diagnostics;
using System.Text.Json;
using Tarnwick.Bench;

// bench gen|create|open|all [--json]
//   gen                                          terrain generation at difficulty 10 against the plain reference
//   create --data-dir DIR --name NAME --difficulty N   creating an island (generation + writing its records)
//   open DIR                                     opening an island directory
//   phases                                       time of each generation step (tuning aid)
// Run in Release on the budget's 8 cores:  taskset -c 0-7 dotnet run -c Release --project bench/Tarnwick.Bench -- gen

var argList = args.ToList();
bool json = argList.Remove("--json");
string command = argList.Count > 0 ? argList[0] : "all";
var rest = argList.Skip(1).ToArray();

var results = new Dictionary<string, object>();
int exit = command switch
{
    "gen" => GenBench.Run(results),
    "create" => NotYet("create", "it needs the island store (StoragedScene) to write records"),
    "open" => NotYet("open", "it needs the island store (StoragedScene) to read records"),
    "all" => GenBench.Run(results),
    "phases" => GenBench.Phases(),
    _ => Usage(),
};

if (json && results.Count > 0)
    Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
return exit;

static int NotYet(string name, string why)
{
    Console.Error.WriteLine($"bench {name}: not available yet, {why}.");
    return 2;
}

static int Usage()
{
    Console.Error.WriteLine("usage: bench gen|create|open|all|phases [--json]");
    Console.Error.WriteLine("       bench create --data-dir DIR --name NAME --difficulty N");
    Console.Error.WriteLine("       bench open DIR");
    return 64;
}

internal static class Timing
{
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
