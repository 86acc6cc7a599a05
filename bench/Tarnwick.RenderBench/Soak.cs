using System.Numerics;
using System.Runtime.InteropServices;
using Tarnwick.Desktop;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// Long varied play in the real window, drawn from a fixed seed: walking and sprinting, looking about,
/// blows, zombies coming, jumps, the bag opened with items given and merged, the pause menu and the
/// settings' pages, a focus lost, the days and nights going by fast. Every twentieth of the run it
/// collects the garbage fully and prints the managed heap, the process's resident size, what the C heap
/// holds in use, and the counts of what the window and the scene hold, so what grows shows as a column
/// that climbs; at the end the same by quarter, and the growth from the end of the first quarter.
/// </summary>
internal sealed class Soak : Component
{
    /// <summary>The run's length in frames (the window's --frames): a sample is taken every twentieth of it.</summary>
    public long Frames = 60000;

    private readonly Random _random = new(26);
    private readonly List<(long Frame, Action Step)> _pending = [];
    private readonly List<Key> _held = [];
    private readonly List<Sample> _samples = [];
    private long _frame, _busyUntil;
    private long _started;
    private Vector3 _home;
    private Dictionary<string, int>? _firstNames;

    private readonly record struct Sample(long Frame, double Seconds, double HeapMb, double CommittedMb, double RssMb, double MallocMb,
        WindowResources.Counts Window, int Objects, int Zombies, int LogLines, int MessageChars);

    protected override void OnFrame()
    {
        if (SceneManager.instance is not { } island || island.Terrains.Count == 0)
            return;
        if (_frame++ == 0)
        {
            _started = System.Diagnostics.Stopwatch.GetTimestamp();
            _home = island.transform.position;
            Console.WriteLine("frame     wall s  fps   heap MB  committed  rss MB  malloc MB  objects  zombies  log  msg  window");
        }
        island.player.HP = MathF.Max(island.player.HP, 50f);
        if (island.SkyController is { } sky)
            sky.timeSpeed = 6f; // a day every four minutes of play
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Frame <= _frame)
            {
                var step = _pending[i].Step;
                _pending.RemoveAt(i);
                step();
            }
        }
        if (_frame % 30 == 0 && _frame >= _busyUntil)
            Act(island);
        long every = Math.Max(1, Frames / 20);
        if (_frame % every == 0)
            Measure();
    }

    // The window's frames count from its start, the lobby's too: the figures are summed up when the island closes.
    protected override void OnDestroyed() => Report();

    private InputSystem Input => gameObject.Engine.Service<InputSystem>();

    private void Later(long frames, Action step) => _pending.Add((_frame + frames, step));

    private void Busy(long frames) => _busyUntil = _frame + frames;

    private void Act(SceneManager island)
    {
        var input = Input;
        // Back to the start when a walk has wandered off (into the sea, where nothing but water is drawn).
        var from = island.transform.position - _home;
        if (new Vector2(from.X, from.Z).Length() > 60f || island.transform.position.Y < _home.Y - 20f)
        {
            if (island.GetComponent<Tarnwick.Engine.Physics.Rigidbody>() is { } body)
            {
                body.velocity = Vector3.Zero;
                body.Teleport(_home + new Vector3(0, 0.5f, 0));
            }
            else
                island.transform.position = _home;
        }
        switch (_random.Next(13))
        {
            case 0:
            case 1:
                foreach (var k in _held)
                    input.KeyUp(k);
                _held.Clear();
                if (_random.Next(4) > 0)
                {
                    _held.Add(new[] { Key.W, Key.A, Key.S, Key.D, Key.W }[_random.Next(5)]);
                    if (_random.Next(3) == 0)
                        _held.Add(Key.LeftShift);
                    foreach (var k in _held)
                        input.KeyDown(k);
                }
                break;
            case 2:
            case 3:
                // A blow at the middle of the screen (the first takes the mouse).
                Click(Centre());
                break;
            case 4:
                input.PointerMotion(new Vector2(_random.Next(-200, 200), _random.Next(-40, 40)));
                break;
            case 5:
                if (island.zombies.zombies.Count < 6)
                {
                    var at = island.transform.position + new Vector3(_random.Next(-12, 12), 0, _random.Next(6, 14));
                    island.zombies.AddZombieWithFollowed(island.GetRealworldPosition(at.X, at.Z), Vector3.Zero, 60f);
                }
                break;
            case 6:
                input.KeyDown(Key.Space);
                Later(2, () => input.KeyUp(Key.Space));
                break;
            case 7:
            case 8:
                Bag();
                break;
            case 9:
            case 10:
                Menu();
                break;
            case 11:
                if (_random.Next(3) == 0)
                {
                    // Another window and back: the island waits under its pause menu.
                    gameObject.Engine.SetFocus(false);
                    Later(2, () => gameObject.Engine.SetFocus(true));
                    Later(20, () => Tap(Key.Escape));
                    Busy(40);
                }
                break;
            case 12:
                // An answer to whatever the companion asks (a digit picks an answer when a question shows).
                Tap(_random.Next(2) == 0 ? Key.Alpha1 : Key.Alpha2);
                break;
        }
    }

    /// <summary>The bag: a few items given, two tiles put on the merge strip and merged, and closed again.</summary>
    private void Bag()
    {
        StopWalking();
        Tap(Key.Tab);
        Later(10, () =>
        {
            // Mostly what stacks, so the bag's tiles stay about as many as the merges take away.
            // The bag is kept to a screenful: play fills it only so far before things are merged away.
            int[] kinds = [ItemIds.Wood, ItemIds.RedVial, ItemIds.Wood, ItemIds.RedVial, ItemIds.IronSword];
            if (Shown(o => o.GetComponent<ItemBlock>() != null).Count() < 12)
            {
                for (int i = 0; i < 2; i++)
                    ItemManager.SayPlayerGot(ItemManager.AddItem(kinds[_random.Next(kinds.Length)]));
            }
        });
        Later(20, ClickTile);
        Later(30, () => ClickNamed("ComposeItem"));
        Later(40, ClickTile);
        Later(50, () => ClickNamed("ComposeItem"));
        Later(60, () => ClickNamed(_random.Next(3) == 0 ? "MergeReset" : "MergeButton"));
        Later(70, () => ClickNamed("CloseMergeHelp"));
        Later(80, () => Tap(Key.Tab));
        Busy(100);
    }

    /// <summary>The pause menu, the settings over it with two of its pages, and back to play.</summary>
    private void Menu()
    {
        StopWalking();
        Tap(Key.Escape);
        Later(20, () => ClickNamed("OpenSettings"));
        Later(40, ClickTab);
        Later(60, ClickTab);
        Later(80, () => ClickNamed("Close"));
        Later(100, () => ClickNamed("Resume"));
        Busy(120);
    }

    private void StopWalking()
    {
        foreach (var k in _held)
            Input.KeyUp(k);
        _held.Clear();
    }

    private void Tap(Key key)
    {
        Input.KeyDown(key);
        Later(1, () => Input.KeyUp(key));
    }

    private void Click(Vector2 at)
    {
        Input.PointerDown(0, at);
        Later(1, () => Input.PointerUp(0, at));
    }

    private static Vector2 Centre() => new(Screen.width / 2f, Screen.height / 2f);

    private void ClickNamed(string name)
    {
        if (Shown(o => o.name == name).FirstOrDefault() is { } o)
            Click(RectTransform.Of(o).screenRect.center);
    }

    private void ClickTile() => ClickRandom(Shown(o => o.GetComponent<ItemBlock>() != null).ToList());

    private void ClickTab() => ClickRandom(Shown(o => o.name.StartsWith("Tab", StringComparison.Ordinal) && o.GetComponent<Button>() != null).ToList());

    private void ClickRandom(List<GameObject> among)
    {
        if (among.Count > 0)
            Click(RectTransform.Of(among[_random.Next(among.Count)]).screenRect.center);
    }

    private IEnumerable<GameObject> Shown(Func<GameObject, bool> which) =>
        gameObject.Engine.Scene.AllObjects().Where(o => o.activeInHierarchy && which(o));

    private void Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_started).TotalSeconds;
        var island = SceneManager.instance;
        var sample = new Sample(_frame, seconds, heap, committed, ResidentMb(), MallocInUseMb(),
            gameObject.Engine.Service<WindowResources>().Now, gameObject.Engine.Scene.AllObjects().Count(),
            island?.zombies.zombies.Count ?? -1, gameObject.Engine.Log.Recent().Count, GameMessage.instance?.uitext?.text.Length ?? -1);
        _samples.Add(sample);
        var names = gameObject.Engine.Scene.AllObjects().GroupBy(o => o.name).ToDictionary(g => g.Key, g => g.Count());
        if (_firstNames is null)
            _firstNames = names;
        else
        {
            var grown = names.Select(n => (n.Key, By: n.Value - _firstNames.GetValueOrDefault(n.Key))).Where(n => n.By != 0)
                .OrderByDescending(n => Math.Abs(n.By)).Take(6).Select(n => $"{n.Key} {n.By:+0;-0}");
            Console.WriteLine("          objects by name since the first sample: " + string.Join(", ", grown));
        }
        double fps = _samples.Count > 1 ? (sample.Frame - _samples[^2].Frame) / (sample.Seconds - _samples[^2].Seconds) : sample.Frame / Math.Max(sample.Seconds, 1e-3);
        Console.WriteLine($"{sample.Frame,-9} {sample.Seconds,6:F0} {fps,5:F1} {heap,8:F1} {committed,9:F1} {sample.RssMb,7:F1} {sample.MallocMb,9:F1} {sample.Objects,8} {sample.Zombies,8} {sample.LogLines,4} {sample.MessageChars,4}  {sample.Window}");
    }

    private void Report()
    {
        if (_samples.Count < 4)
            return;
        // The window's frames include the lobby's, so the island's last sample may fall short of the run's end:
        // each quarter is the last sample at or before its share of the run.
        Sample At(int quarter) => _samples.LastOrDefault(s => s.Frame <= Frames * quarter / 4, _samples[0]);
        Console.WriteLine("soak by quarter (the last sample of each):");
        for (int q = 1; q <= 4; q++)
        {
            var s = At(q);
            Console.WriteLine($"  Q{q} frame {s.Frame}: heap {s.HeapMb:F1} MB, resident {s.RssMb:F1} MB, C heap {s.MallocMb:F1} MB, {s.Objects} objects, {s.Window}");
        }
        var first = At(1);
        var last = _samples[^1];
        var third = At(3);
        Console.WriteLine($"soak: from the first quarter's end to the last: heap {last.HeapMb - first.HeapMb:+0.0;-0.0} MB, resident {last.RssMb - first.RssMb:+0.0;-0.0} MB, " +
            $"C heap {last.MallocMb - first.MallocMb:+0.0;-0.0} MB; in the last quarter: resident {last.RssMb - third.RssMb:+0.0;-0.0} MB, heap {last.HeapMb - third.HeapMb:+0.0;-0.0} MB");
    }

    private static double ResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()) / 1024.0;
        }
        return -1;
    }

    // glibc's own count of what the C heap hands out (all arenas, mapped blocks included): the GL
    // library's and raylib's allocations, which the managed heap does not see.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    private static double MallocInUseMb()
    {
        if (!OperatingSystem.IsLinux())
            return -1;
        var m = MallInfo();
        return (m.Uordblks + m.Hblkhd) / 1048576.0;
    }
}
