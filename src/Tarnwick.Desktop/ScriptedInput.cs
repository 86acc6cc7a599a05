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
/// writes a widget's state (or a scene object's position and the ground under it) to standard output, and
/// <c>read:X,Y,W,H</c> reads that screen rectangle at the end of the frame and prints what it holds.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly record struct Step(long Frame, string Verb, string Argument, int Length = 1);

    private readonly List<Step> _steps = [];

    public ScriptedInput(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            int at = raw.LastIndexOf('@');
            if (colon <= 0 || at < colon || !long.TryParse(raw[(at + 1)..].Replace("frame", ""), out long frame) || frame < 1)
                throw new ArgumentException($"--script step '{raw}' is not VERB:ARGUMENT@FRAME");
            var verb = raw[..colon];
            if (verb is not ("click" or "tap" or "key" or "hold" or "type" or "print" or "read"))
                throw new ArgumentException($"--script knows click, tap, key, hold, type, print and read, not '{verb}'");
            var argument = raw[(colon + 1)..at];
            int length = 1;
            if (verb == "hold")
            {
                var parts = argument.Split(',');
                if (parts.Length != 2 || !int.TryParse(parts[1], out length) || length < 1 || !Enum.TryParse<Key>(parts[0], true, out _))
                    throw new ArgumentException($"--script step '{raw}' is not hold:KEY,FRAMES@FRAME");
                argument = parts[0];
                // A hold is a key press that lasts: from here on it is played as one.
                verb = "key";
            }
            _steps.Add(new Step(frame, verb, argument, length));
        }
    }

    /// <summary>Queues what the frame about to run should see.</summary>
    public void BeforeFrame(long frame, GameEngine engine)
    {
        var input = engine.Service<InputSystem>();
        foreach (var s in _steps)
        {
            if (s.Frame == frame)
                Start(s, engine, input);
            else if (s.Frame + s.Length == frame)
                Finish(s, engine, input);
        }
    }

    private static void Start(Step s, GameEngine engine, InputSystem input)
    {
        switch (s.Verb)
        {
            case "click":
            case "tap":
                input.PointerDown(0, PointOf(s, engine));
                break;
            case "key":
                input.KeyDown(Enum.Parse<Key>(s.Argument, ignoreCase: true));
                break;
            case "type":
                input.TypeText(s.Argument);
                break;
            case "print":
                Console.WriteLine(Describe(s.Argument, engine));
                break;
            case "read":
                var n = s.Argument.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                new GameObject("ScreenProbe").AddComponent<ScreenProbe>(p => p.Area = new Rect(n[0], n[1], n[2], n[3]));
                break;
        }
    }

    private static void Finish(Step s, GameEngine engine, InputSystem input)
    {
        switch (s.Verb)
        {
            case "click":
            case "tap":
                input.PointerUp(0, PointOf(s, engine));
                break;
            case "key":
                input.KeyUp(Enum.Parse<Key>(s.Argument, ignoreCase: true));
                break;
        }
    }

    private static Vector2 PointOf(Step s, GameEngine engine)
    {
        if (s.Verb == "tap")
        {
            var xy = s.Argument.Split(',');
            return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
        }
        var widget = Find(s.Argument, engine) ?? throw new InvalidOperationException($"--script: no active widget named '{s.Argument}'");
        return RectTransform.Of(widget).screenRect.center;
    }

    private static GameObject? Find(string name, GameEngine engine) =>
        engine.Scene.AllObjects().FirstOrDefault(o => o.name == name && o.activeInHierarchy);

    /// <summary>One line: the widget's name, its rectangle and what it shows.</summary>
    public static string Describe(string name, GameEngine engine)
    {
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

    /// <summary>A scene object: where it stands and how high the ground is under it (its own shapes aside).</summary>
    private static string DescribeObject(GameObject o)
    {
        var p = o.transform.position;
        var down = new Tarnwick.Engine.Rendering.Ray(new Vector3(p.X, p.Y + 1000f, p.Z), -Vector3.UnitY);
        string ground = Tarnwick.Engine.Physics.Physics.Raycast(down, 3000f, out var hit, o)
            ? hit.point.Y.ToString("F3", CultureInfo.InvariantCulture)
            : "none";
        string F(float v) => v.ToString("F3", CultureInfo.InvariantCulture);
        return $"object {o.name}: position={F(p.X)},{F(p.Y)},{F(p.Z)} ground={ground}";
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
