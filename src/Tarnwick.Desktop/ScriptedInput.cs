using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Desktop;

/// <summary>
/// Input played from the command line, for tests and for looking at screens:
/// <c>--script "click:Name@10; tap:100,200@20; key:Space@30; type:你好@40; print:Name@50"</c>.
/// Each step runs at the start of its frame: <c>click</c> presses the centre of the named widget and lifts a
/// frame later, <c>tap</c> does the same at a point (pixels from the bottom-left), <c>key</c> presses and
/// releases a key, <c>hold:W,40</c> holds a key down for so many frames, <c>type</c> types text, <c>print</c>
/// writes a widget's state (or a scene object's position and the ground under it; <c>print:Pointer</c>
/// whether the game holds the mouse) to standard output, and
/// <c>read:X,Y,W,H</c> reads that screen rectangle at the end of the frame and prints what it holds.
/// <c>drag:X1,Y1&gt;X2,Y2@FROM-TO</c> presses the left button at the first point on frame FROM, moves in
/// even steps and lifts at the second on frame TO (<c>rdrag</c> with the right button); <c>move:DX,DY@F</c>
/// is a held mouse's travel; <c>pad:A@F</c> presses a pad button for a frame; <c>stick:X,Y@FROM-TO</c>
/// holds the left stick there (<c>rstick</c> the right one); <c>walk:W+D,40@F</c> holds the keys until the
/// player has gone 40 metres across the ground (at most a minute of frames) and then prints where the
/// player is; <c>drop:PATH@F</c> drops a file on the window and <c>crash:@F</c> throws in that frame, as a
/// fault nobody catches would. Keys are named as <see cref="Key"/> names them; a digit is that digit's key.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly record struct Step(long Frame, string Verb, string Argument, int Length = 1);

    private static readonly string[] Verbs = ["click", "tap", "key", "hold", "type", "print", "read", "drag", "rdrag", "move", "pad", "stick", "rstick", "wheel", "walk", "drop", "crash"];

    /// <summary>The longest a walk holds its keys, in frames, when the distance is never reached.</summary>
    public const int WalkFrames = 3600;

    // Where each walk started, by its step, and whether it has arrived.
    private readonly Dictionary<int, (Vector3 From, bool Done)> _walks = [];

    private readonly List<Step> _steps = [];

    public ScriptedInput(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            _steps.Add(Parse(raw));
    }

    /// <summary>The steps as read, in order: for checking a script without a window.</summary>
    internal IReadOnlyList<(long Frame, string Verb, string Argument, int Length)> Steps =>
        _steps.Select(s => (s.Frame, s.Verb, s.Argument, s.Length)).ToArray();

    private static Step Parse(string raw)
    {
        int colon = raw.IndexOf(':');
        int at = raw.LastIndexOf('@');
        if (colon <= 0 || at < colon)
            throw new ArgumentException($"--script step '{raw}' is not VERB:ARGUMENT@FRAME");
        var verb = raw[..colon];
        if (!Verbs.Contains(verb))
            throw new ArgumentException($"--script knows {string.Join(", ", Verbs)}, not '{verb}'");
        var argument = raw[(colon + 1)..at];
        var when = raw[(at + 1)..].Replace("frame", "");
        bool ranged = verb is "drag" or "rdrag" or "stick" or "rstick";
        long frame, last;
        if (ranged)
        {
            var ends = when.Split('-');
            if (ends.Length != 2 || !long.TryParse(ends[0], out frame) || !long.TryParse(ends[1], out last) || frame < 1 || last <= frame)
                throw new ArgumentException($"--script step '{raw}' needs @FROM-TO, the second frame after the first");
        }
        else
        {
            if (!long.TryParse(when, out frame) || frame < 1)
                throw new ArgumentException($"--script step '{raw}' is not VERB:ARGUMENT@FRAME");
            last = frame + 1;
        }
        int length = (int)(last - frame);
        switch (verb)
        {
            case "key":
                argument = KeyName(argument, raw).ToString();
                break;
            case "hold":
                {
                    var parts = argument.Split(',');
                    if (parts.Length != 2 || !int.TryParse(parts[1], out length) || length < 1)
                        throw new ArgumentException($"--script step '{raw}' is not hold:KEY,FRAMES@FRAME");
                    argument = KeyName(parts[0], raw).ToString();
                    // A hold is a key press that lasts: from here on it is played as one.
                    verb = "key";
                    break;
                }
            case "tap":
            case "move":
            case "stick":
            case "rstick":
                Numbers(argument, 2, raw);
                break;
            case "drag":
            case "rdrag":
                {
                    var points = argument.Split('>');
                    if (points.Length != 2)
                        throw new ArgumentException($"--script step '{raw}' is not {verb}:X1,Y1>X2,Y2@FROM-TO");
                    Numbers(points[0], 2, raw);
                    Numbers(points[1], 2, raw);
                    break;
                }
            case "read":
                Numbers(argument, 4, raw);
                break;
            case "wheel":
                Numbers(argument, 1, raw);
                break;
            case "walk":
                {
                    var parts = argument.Split(',');
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float metres) || metres <= 0)
                        throw new ArgumentException($"--script step '{raw}' is not walk:KEY[+KEY],METRES@FRAME");
                    argument = string.Join('+', parts[0].Split('+').Select(k => KeyName(k, raw))) + "," + parts[1];
                    length = WalkFrames;
                    break;
                }
            case "pad":
                if (!Enum.TryParse<PadButton>(argument, true, out var button) || button == PadButton.None || IsNumber(argument))
                    throw new ArgumentException($"--script step '{raw}': '{argument}' is no pad button ({string.Join(", ", Enum.GetNames<PadButton>().Skip(1))})");
                argument = button.ToString();
                break;
        }
        return new Step(frame, verb, argument, length);
    }

    /// <summary>A key by its name; a lone digit is that digit's key, and no other number names a key.</summary>
    internal static Key KeyName(string name, string step)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Key.Alpha0 + (name[0] - '0');
        if (!IsNumber(name) && Enum.TryParse<Key>(name, true, out var key) && key != Key.None && key is not (Key.MouseLeft or Key.MouseRight or Key.WheelUp or Key.WheelDown))
            return key;
        throw new ArgumentException($"--script step '{step}': '{name}' is no key (letters, digits, Space, Enter, Escape, Tab, UpArrow, F1 …)");
    }

    private static bool IsNumber(string s) => s.Length > 0 && s.TrimStart('-', '+').All(char.IsAsciiDigit);

    private static float[] Numbers(string argument, int count, string step)
    {
        var parts = argument.Split(',');
        var values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                values = [];
        }
        if (values.Length != count)
            throw new ArgumentException($"--script step '{step}' needs {count} numbers separated by commas");
        return values;
    }

    /// <summary>Queues what the frame about to run should see.</summary>
    public void BeforeFrame(long frame, GameEngine engine)
    {
        var input = engine.Service<InputSystem>();
        for (int i = 0; i < _steps.Count; i++)
        {
            var s = _steps[i];
            if (s.Verb == "walk")
                Walk(i, s, frame, engine, input);
            else if (s.Frame == frame)
                Start(s, engine, input);
            else if (s.Frame + s.Length == frame)
                Finish(s, engine, input);
            else if (s.Frame < frame && frame < s.Frame + s.Length)
                During(s, frame, input);
        }
    }

    /// <summary>A walk: its keys go down on its frame and up once the player is far enough (or the time is up).</summary>
    private void Walk(int index, Step s, long frame, GameEngine engine, InputSystem input)
    {
        if (frame < s.Frame || frame > s.Frame + s.Length || (_walks.TryGetValue(index, out var walk) && walk.Done))
            return;
        var keys = s.Argument.Split(',')[0].Split('+').Select(Enum.Parse<Key>).ToArray();
        float metres = float.Parse(s.Argument.Split(',')[1], CultureInfo.InvariantCulture);
        var player = Find("Player", engine) ?? throw new ScriptFailedException("--script: a walk needs the player, and there is none");
        var at = player.transform.position;
        if (frame == s.Frame)
        {
            _walks[index] = (at, false);
            foreach (var k in keys)
                input.KeyDown(k);
            return;
        }
        float gone = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(walk.From.X, walk.From.Z));
        if (gone < metres && frame < s.Frame + s.Length)
            return;
        _walks[index] = (walk.From, true);
        foreach (var k in keys)
            input.KeyUp(k);
        Console.WriteLine(gone >= metres
            ? $"walk: {metres.ToString(CultureInfo.InvariantCulture)} m in {frame - s.Frame} frames"
            : $"walk: stopped after {s.Length} frames, {gone.ToString("F1", CultureInfo.InvariantCulture)} of {metres.ToString(CultureInfo.InvariantCulture)} m");
        Console.WriteLine(DescribeObject(player));
    }

    private static void Start(Step s, GameEngine engine, InputSystem input)
    {
        switch (s.Verb)
        {
            case "click":
            case "tap":
                input.PointerDown(0, PointOf(s, engine));
                break;
            case "drag":
                input.PointerDown(0, DragPoint(s, s.Frame));
                break;
            case "rdrag":
                input.PointerMove(0, DragPoint(s, s.Frame));
                input.RightButtonDown(DragPoint(s, s.Frame));
                break;
            case "move":
                input.PointerMotion(Pair(s.Argument));
                break;
            case "wheel":
                input.Scroll(new Vector2(0f, float.Parse(s.Argument, CultureInfo.InvariantCulture)));
                break;
            case "pad":
                input.PadButtonDown(Enum.Parse<PadButton>(s.Argument));
                break;
            case "stick":
                input.PadLeftStick(Pair(s.Argument));
                break;
            case "rstick":
                input.PadRightStick(Pair(s.Argument));
                break;
            case "key":
                input.KeyDown(Enum.Parse<Key>(s.Argument));
                break;
            case "type":
                input.TypeText(s.Argument);
                break;
            case "drop":
                FileDrops.Of(engine).Report([s.Argument]);
                break;
            case "crash":
                throw new ScriptedCrashException(s.Frame);
            case "print":
                Console.WriteLine(Describe(s.Argument, engine));
                break;
            case "read":
                var n = s.Argument.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                new GameObject("ScreenProbe").AddComponent<ScreenProbe>(p => p.Area = new Rect(n[0], n[1], n[2], n[3]));
                break;
        }
    }

    private static void During(Step s, long frame, InputSystem input)
    {
        if (s.Verb is "drag" or "rdrag")
            input.PointerMove(0, DragPoint(s, frame));
    }

    private static void Finish(Step s, GameEngine engine, InputSystem input)
    {
        switch (s.Verb)
        {
            case "click":
            case "tap":
                input.PointerUp(0, PointOf(s, engine));
                break;
            case "drag":
                input.PointerMove(0, DragPoint(s, s.Frame + s.Length));
                input.PointerUp(0, DragPoint(s, s.Frame + s.Length));
                break;
            case "rdrag":
                input.PointerMove(0, DragPoint(s, s.Frame + s.Length));
                input.RightButtonUp(DragPoint(s, s.Frame + s.Length));
                break;
            case "pad":
                input.PadButtonUp(Enum.Parse<PadButton>(s.Argument));
                break;
            case "stick":
                input.PadLeftStick(Vector2.Zero);
                break;
            case "rstick":
                input.PadRightStick(Vector2.Zero);
                break;
            case "key":
                input.KeyUp(Enum.Parse<Key>(s.Argument));
                break;
        }
    }

    private static Vector2 Pair(string argument)
    {
        var xy = argument.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Where a drag is on a frame: on a straight line from its first point to its second, in even steps.</summary>
    internal static Vector2 DragPoint((long Frame, string Argument, int Length) s, long frame)
    {
        var points = s.Argument.Split('>');
        float t = Math.Clamp((frame - s.Frame) / (float)s.Length, 0f, 1f);
        return Vector2.Lerp(Pair(points[0]), Pair(points[1]), t);
    }

    private static Vector2 DragPoint(Step s, long frame) => DragPoint((s.Frame, s.Argument, s.Length), frame);

    private static Vector2 PointOf(Step s, GameEngine engine)
    {
        if (s.Verb == "tap")
            return Pair(s.Argument);
        var widget = Find(s.Argument, engine) ?? throw new ScriptFailedException($"--script: no active widget named '{s.Argument}'");
        return RectTransform.Of(widget).screenRect.center;
    }

    private static GameObject? Find(string name, GameEngine engine) =>
        engine.Scene.AllObjects().FirstOrDefault(o => o.name == name && o.activeInHierarchy);

    /// <summary>One line: the widget's name, its rectangle and what it shows.</summary>
    public static string Describe(string name, GameEngine engine)
    {
        if (name == "Pointer")
            return $"pointer: {(engine.TryService<PointerCapture>() is { Captured: true } ? "held" : "free")}";
        // The process itself: processor seconds used (all threads) and seconds since it started, to
        // measure what a stretch of frames costs.
        if (name == "Process")
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            double wall = (DateTime.Now - self.StartTime).TotalSeconds;
            return string.Create(CultureInfo.InvariantCulture,
                $"process: cpu={self.TotalProcessorTime.TotalSeconds:F3} wall={wall:F3} frames={engine.Time.FrameCount}");
        }
        var o = Find(name, engine);
        if (o is null)
            return $"widget {name}: missing";
        if (o.GetComponent<RectTransform>() is null)
            return DescribeObject(o);
        var parts = new List<string> { $"rect={RectTransform.Of(o).screenRect}" };
        if (o.GetComponentInChildren<Text>() is { } t)
            parts.Add($"text=\"{t.text}\"");
        if (o.GetComponent<Toggle>() is { } toggle)
            parts.Add($"isOn={toggle.isOn}");
        if (o.GetComponent<Slider>() is { } slider)
            parts.Add($"value={slider.value.ToString(CultureInfo.InvariantCulture)}");
        if (o.GetComponent<InputField>() is { } field)
            parts.Add($"field=\"{field.text}\"");
        return $"widget {name}: {string.Join(" ", parts)}";
    }

    /// <summary>A scene object: where it stands, which way it faces (degrees about the vertical), how high the ground is under it (its own shapes aside), and a camera's field of view.</summary>
    private static string DescribeObject(GameObject o)
    {
        var p = o.transform.position;
        var down = new Tarnwick.Engine.Rendering.Ray(new Vector3(p.X, p.Y + 1000f, p.Z), -Vector3.UnitY);
        string ground = Tarnwick.Engine.Physics.Physics.Raycast(down, 3000f, out var hit, o)
            ? hit.point.Y.ToString("F3", CultureInfo.InvariantCulture)
            : "none";
        string F(float v) => v.ToString("F3", CultureInfo.InvariantCulture);
        string view = o.GetComponent<Tarnwick.Engine.Rendering.Camera>() is { } camera
            ? " fov=" + camera.fieldOfView.ToString("0.###", CultureInfo.InvariantCulture)
            : "";
        return $"object {o.name}: position={F(p.X)},{F(p.Y)},{F(p.Z)} yaw={F(o.transform.eulerAngles.Y)} ground={ground}{view}";
    }
}

/// <summary>Reads a screen rectangle once the frame is drawn and prints its size and colours.</summary>
internal sealed class ScreenProbe : Component
{
    public Rect Area;

    protected override void OnFirstFrame() => StartRoutine(Read());

    private System.Collections.IEnumerator Read()
    {
        yield return WaitEndOfFrame.Instance;
        var picture = Tarnwick.Engine.Rendering.ScreenCapture.ReadPixels(Area);
        var colours = new HashSet<int>();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                colours.Add(c.R8 << 16 | c.G8 << 8 | c.B8);
            }
        }
        string Hex(int x, int y) => picture.Width == 0 ? "-" : $"#{picture.GetPixel(x, y).R8:X2}{picture.GetPixel(x, y).G8:X2}{picture.GetPixel(x, y).B8:X2}";
        Console.WriteLine($"read {Area}: picture {picture.Width}x{picture.Height} colours {colours.Count} " +
                          $"lower-left {Hex(0, 0)} upper-right {Hex(picture.Width - 1, picture.Height - 1)}");
        GameObject.Destroy(gameObject);
    }
}

/// <summary>A scripted step that cannot be played on the screen it meets (a widget that is not there).</summary>
internal sealed class ScriptFailedException(string message) : Exception(message);

/// <summary>The fault a script asks for with crash:@FRAME, to show what a crash leaves behind.</summary>
internal sealed class ScriptedCrashException(long frame) : Exception($"the script asked for a crash at frame {frame}");
