using System.Numerics;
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
//   --fight stands instead: three zombies come out of the ground ahead and bite (the player's health is
//   topped up so nobody falls), and from frame 400 a remark types over the fight.
int? quality = null;
bool fight = args.Contains("--fight");
args = [.. args.Where(a => a != "--fight")];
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
    new GameObject("Bench sky").AddComponent<SteadySky>(s => (s.Weather, s.Hour) = steady);
    if (fight)
        new GameObject("Bench fight").AddComponent<Fight>();
    else
        new GameObject("Bench walker").AddComponent<Walker>();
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
    private Vector3 _start, _dir;
    private int _frame;

    protected override void OnFrame()
    {
        if (Camera.main is not { } cam || SceneManager.instance is not { } island || island.Terrains.Count == 0)
            return;
        if (_frame++ == 0)
        {
            _start = cam.transform.position;
            var flat = new Vector3(-_start.X, 0, -_start.Z);
            _dir = flat.LengthSquared() > 1 ? Vector3.Normalize(flat) : Vector3.UnitX;
        }
        var p = _start + _dir * (8f * _frame / 60f);
        p.Y = Ground(island, p) + 1.7f;
        cam.transform.position = p;
        cam.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_dir.X, _dir.Z), 0.08f, 0);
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
