using Tarnwick.Engine;
using Tarnwick.Engine.Input;

namespace Tarnwick.Game.UI;

/// <summary>
/// How a key, a mouse button or a pad button is named on screen: letters and digits as printed on
/// the key, the rest from the language tables ("KEY_SPACE", "PAD_LB" …), so every text that names a
/// key can name the one the player bound.
/// </summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.None => "—",
        _ => lstr.Translate("KEY_" + key.ToString().ToUpperInvariant()),
    };

    public static string Of(PadButton button) => button == PadButton.None ? "—" : lstr.Translate("PAD_" + button.ToString().ToUpperInvariant());

    /// <summary>The first key of an action, or its keys joined ("W / ↑") when <paramref name="all"/>.</summary>
    public static string OfAction(string action, bool all = false)
    {
        if (InputSystem.Current is not { } input)
            return "";
        var keys = input.Actions.KeysOf(action);
        if (keys.Count == 0)
            return "—";
        return all ? string.Join(" / ", keys.Select(Of)) : Of(keys[0]);
    }

    public static string OfPad(string action)
    {
        if (InputSystem.Current is not { } input)
            return "";
        var pad = input.Actions.PadOf(action);
        return pad.Count == 0 ? "—" : string.Join(" / ", pad.Select(Of));
    }

    /// <summary>
    /// The texts' placeholders for keys: "{key:ACTION}" becomes the action's first key, "{keys:ACTION}"
    /// all of them, "{pad:ACTION}" its pad buttons. A text without any comes back as it is; one with
    /// some is filled once for each change of the bindings (the engine keeps the results).
    /// </summary>
    public static string Fill(string text)
    {
        if (text.IndexOf("{key", StringComparison.Ordinal) < 0 && text.IndexOf("{pad:", StringComparison.Ordinal) < 0)
            return text;
        if (!GameEngine.HasCurrent || InputSystem.Current is not { } input)
            return Replace(text);
        var filled = FilledTexts.Of(GameEngine.Current);
        if (filled.Version != input.Actions.Version)
        {
            filled.Texts.Clear();
            filled.Version = input.Actions.Version;
        }
        if (!filled.Texts.TryGetValue(text, out var done))
            filled.Texts[text] = done = Replace(text);
        return done;
    }

    private static string Replace(string text)
    {
        int at = 0;
        var sb = new System.Text.StringBuilder();
        while (at < text.Length)
        {
            int open = text.IndexOf('{', at);
            int close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0)
            {
                sb.Append(text, at, text.Length - at);
                break;
            }
            sb.Append(text, at, open - at);
            var inner = text.AsSpan(open + 1, close - open - 1);
            if (inner.StartsWith("key:"))
                sb.Append(OfAction(inner[4..].ToString()));
            else if (inner.StartsWith("keys:"))
                sb.Append(OfAction(inner[5..].ToString(), all: true));
            else if (inner.StartsWith("pad:"))
                sb.Append(OfPad(inner[4..].ToString()));
            else
                sb.Append(text, open, close - open + 1);
            at = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>One engine's texts with their keys filled in, for the bindings of <see cref="Version"/>.</summary>
    private sealed class FilledTexts
    {
        public readonly Dictionary<string, string> Texts = [];
        public int Version = -1;

        public static FilledTexts Of(GameEngine engine)
        {
            if (engine.TryService<FilledTexts>() is { } f)
                return f;
            f = new FilledTexts();
            engine.AddService(f);
            return f;
        }
    }
}

/// <summary>A text that shows the first key of an action, following a rebinding and the language.</summary>
public sealed class BoundKeyLabel : Component
{
    public string Action = "";

    private Tarnwick.Engine.UI.Text? _text;
    private int _version = -1;
    private object? _table;

    protected override void OnCreate() => _text = GetComponent<Tarnwick.Engine.UI.Text>();

    protected override void OnFrame()
    {
        if (_text is null || InputSystem.Current is not { } input)
            return;
        var table = Tarnwick.Island.Language.Language.CurrentIn(gameObject.Engine);
        if (input.Actions.Version == _version && ReferenceEquals(table, _table))
            return;
        _version = input.Actions.Version;
        _table = table;
        _text.text = KeyNames.OfAction(Action);
    }
}
