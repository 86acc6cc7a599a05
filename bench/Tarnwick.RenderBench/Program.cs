using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Sky;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

// render-bench [--quality 0|1|2] [--weather clear|overcast|rain] [--hour H] [--fight] [window options…],
//   e.g. --data-dir DIR --join NAME --frames 600 --stats --unlocked
//   Runs the real window; once the island scene has loaded, its camera walks from where the player
//   stands towards the island's centre at 8 units a second (1/60 s a frame), 1.7 units over the
//   ground, so the measurement streams terrain detail and grass in as a walk does. Temporary: until
//   the player can be walked by scripted input.
//   The game runs on the window's fixed clock (1/60 s a frame) with the weather settled and the hour
//   held (overcast at 10:00 unless told), so a frame number shows the same picture on every run and
//   two builds compare exactly: an island rolls its weather anew on every visit that has not saved it.
//   --quality sets the player's quality preference (0 low, 1 medium, 2 high) for the run.
//   --floor measures the walk beside its floor in the same run: from the 120th walking frame on, every
//   60th frame's drawing is recorded and replayed for 30 frames with the plainest shaders (the walk
//   waits meanwhile); at exit it prints both median frame times and "floor ratio: R", the walk's
//   frame time over the floor's.
//   --soak plays long varied play instead (see Soak), printing the memory and what the window holds as
//   it goes and by quarter at the end; the day runs fast and the weather is the island's own.
//   --fight stands instead: three zombies come out of the ground ahead and bite (the player's health is
//   topped up so nobody falls), and from frame 400 a remark types over the fight.
int? quality = null;
bool fight = args.Contains("--fight"), floor = args.Contains("--floor"), soak = args.Contains("--soak");
args = [.. args.Where(a => a is not "--fight" and not "--floor" and not "--soak")];
if (!TakeValue(ref args, "--quality", out string? qualityText, "0, 1 or 2", v => v is "0" or "1" or "2")
    || !TakeValue(ref args, "--weather", out string? weatherText, "clear, overcast or rain", v => v is "clear" or "overcast" or "rain")
    || !TakeValue(ref args, "--hour", out string? hourText, "an hour from 0 to 24", v => float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out float h) && h is >= 0 and < 24))
    return 2;
if (qualityText != null)
    quality = int.Parse(qualityText);
var steady = (
    weatherText switch { "clear" => WeatherSystem.Clear, "rain" => WeatherSystem.Rain, _ => WeatherSystem.Overcast },
    hourText is null ? 10f : float.Parse(hourText, System.Globalization.CultureInfo.InvariantCulture));
var setup = Tarnwick.Desktop.DesktopSetup.Window;
if (quality is { } chosen)
    setup = setup.With(engine => Settings.Quality.Write(engine.Preferences, chosen));
setup = setup.With(engine => engine.SceneLoaded += scene =>
{
    if (scene.Name != "GameScene")
        return;
    if (soak)
    {
        int at = Array.IndexOf(args, "--frames");
        new GameObject("Bench soak").AddComponent<Soak>(s => s.Frames = at >= 0 && at + 1 < args.Length && long.TryParse(args[at + 1], out long n) ? n : s.Frames);
        return;
    }
    new GameObject("Bench sky").AddComponent<SteadySky>(s => (s.Weather, s.Hour) = steady);
    if (fight)
        new GameObject("Bench fight").AddComponent<Fight>();
    else
        new GameObject("Bench walker").AddComponent<Walker>(w => w.Floor = floor ? engine.Service<FloorFrame>() : null);
});
var cli = new CommandLine([.. args, "--fixed-clock"]);
cli.ApplyEngineOptions();
return new Tarnwick.Desktop.DesktopApp(Tarnwick.Desktop.WindowOptions.From(cli), setup, Tarnwick.Desktop.DesktopSetup.Game).Run();

// Takes "NAME VALUE" out of the arguments; false (with a message) when the value is missing or not one the option takes.
static bool TakeValue(ref string[] args, string name, out string? value, string wants, Func<string, bool> valid)
{
    value = null;
    int i = Array.IndexOf(args, name);
    if (i < 0)
        return true;
    if (i + 1 >= args.Length || !valid(args[i + 1]))
    {
        Console.Error.WriteLine($"render-bench: {name} takes {wants}");
        return false;
    }
    value = args[i + 1];
    args = [.. args[..i], .. args[(i + 2)..]];
    return true;
}

/// <summary>Holds the island's weather settled and its hour still, every frame, over what the save brought back.</summary>
internal sealed class SteadySky : Component
{
    public int Weather;
    public float Hour;
    private bool _settled;

    protected override void OnFrame()
    {
        if (SceneManager.instance is not { } island)
            return;
        if (island.WeatherRandomizer is { } weather)
        {
            weather.choice = Weather;
            if (!_settled)
                weather.Settle();
            _settled = true;
        }
        if (island.SkyController is { } sky)
        {
            sky.timeSpeed = 0f;
            sky.timeOfDay = Hour;
        }
    }
}

/// <summary>Moves the main camera along a straight walk every frame, after the scene's own steps.</summary>
internal sealed class Walker : Component
{
    private const int FirstRecording = 120, Period = 60, Stint = 30;

    /// <summary>When set, the walk stops now and then while its last frame's geometry is replayed as the floor.</summary>
    public FloorFrame? Floor;

    private Vector3 _start, _dir;
    private int _frame;
    private int _replayed = -1; // frames of the current replay, or −1 while walking
    private long _stamp;
    private Kind _last = Kind.None;
    private readonly List<double> _walkMs = new(2048), _floorMs = new(1024);

    private enum Kind { None, Walk, Floor }

    protected override void OnFrame()
    {
        if (Camera.main is not { } cam || SceneManager.instance is not { } island || island.Terrains.Count == 0)
            return;
        if (Floor != null && FloorStep())
            return;
        if (_frame++ == 0)
        {
            Floor?.EnsureReady();
            _start = cam.transform.position;
            var flat = new Vector3(-_start.X, 0, -_start.Z);
            _dir = flat.LengthSquared() > 1 ? Vector3.Normalize(flat) : Vector3.UnitX;
        }
        var p = _start + _dir * (8f * _frame / 60f);
        p.Y = Ground(island, p) + 1.7f;
        cam.transform.position = p;
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_dir.X, _dir.Z), 0.08f, 0);
    }

    /// <summary>Times the last frame by what it drew and decides this one; true while the walk waits for a replay.</summary>
    private bool FloorStep()
    {
        var floor = Floor!;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_stamp, now).TotalMilliseconds;
        _stamp = now;
        if (_last == Kind.Walk)
            _walkMs.Add(ms);
        else if (_last == Kind.Floor)
            _floorMs.Add(ms);
        _last = Kind.None; // the frames that switch between the two are neither's
        if (_replayed == Stint)
        {
            floor.Replaying = false;
            _replayed = -1;
            return false;
        }
        if (_replayed >= 0)
        {
            if (_replayed++ > 0)
                _last = Kind.Floor;
            floor.Replaying = true;
            return true;
        }
        if (_frame >= FirstRecording && _frame % Period == 0)
        {
            floor.RecordNext = true; // drawn as usual this frame, replayed from the next
            _replayed = 0;
        }
        else if (_frame > FirstRecording / 2)
            _last = Kind.Walk;
        return false;
    }

    protected override void OnDestroyed()
    {
        if (Floor is null || _walkMs.Count == 0 || _floorMs.Count == 0)
            return;
        double walk = Median(_walkMs), under = Median(_floorMs);
        Console.WriteLine($"walk: median {walk:F2} ms a frame ({1000 / walk:F1} fps) over {_walkMs.Count} frames; " +
            $"floor (the same geometry, plain shaders): median {under:F2} ms ({1000 / under:F1} fps) over {_floorMs.Count} frames, {Floor.RecordedDraws} draws");
        Console.WriteLine($"floor ratio: {walk / under:F2}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static float Ground(SceneManager island, Vector3 p)
    {
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int i = 0; i < island.Terrains.Count; i++)
        {
            var t = island.Terrains[i];
            var c = t.transform.position;
            if (p.X >= c.X && p.X <= c.X + t.size.X && p.Z >= c.Z && p.Z <= c.Z + t.size.Z)
                return t.SampleHeight(p);
        }
        return 0;
    }
}

/// <summary>Three zombies ahead of the player coming for them, health kept up, and then a remark typing over it.</summary>
internal sealed class Fight : Component
{
    private int _frame;

    protected override void OnFrame()
    {
        if (SceneManager.instance is not { } island || island.Terrains.Count == 0)
            return;
        _frame++;
        if (_frame == 30)
        {
            var body = island.transform;
            var forward = body.forward;
            forward.Y = 0;
            forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var right = new Vector3(forward.Z, 0, -forward.X);
            float yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
            for (int k = 0; k < 3; k++)
            {
                var p = body.position + forward * (5f + 1.5f * k) + right * (k - 1) * 1.5f;
                island.zombies.AddZombieWithFollowed(island.GetRealworldPosition(p.X, p.Z), new Vector3(0, yaw, 0), 120f);
            }
        }
        if (_frame == 400)
        {
            // A remark typed a character every 60 ms, as the companion's lines are.
            IngamePlotUI.ShowDialog(new Dialog("Hold on! More of them are coming out of the trees, keep your sword up and stay close to me.", Color.White, 60, 3000));
        }
        island.player.HP = MathF.Max(island.player.HP, 50f);
    }
}
