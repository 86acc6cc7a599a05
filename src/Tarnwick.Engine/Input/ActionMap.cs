namespace Tarnwick.Engine.Input;

/// <summary>
/// Named actions bound to keys and mouse buttons (up to <see cref="KeySlots"/>) and, apart, to pad
/// buttons (up to <see cref="PadSlots"/>), from the table in <see cref="InputActions"/>. The player's
/// bindings are kept in the preferences as "bind.NAME" and "pad.NAME" (names of <see cref="Key"/> or
/// <see cref="PadButton"/>, comma-separated); a value that cannot be read falls back to the default
/// with a log line. A key or button belongs to one action at a time.
/// </summary>
public sealed class ActionMap
{
    public const int KeySlots = 2, PadSlots = 2;
    public const string KeyPrefix = "bind.", PadPrefix = "pad.";

    private sealed class Bound(InputAction action)
    {
        public readonly InputAction Action = action;
        public Key[] Keys = action.Keys;
        public PadButton[] Pad = action.Pad;
    }

    private readonly KeyboardDevice _keys;
    private readonly PointerDevice _pointer;
    private readonly PadDevice _pad;
    private readonly Dictionary<string, Bound> _bound = [];
    private readonly HashSet<string> _unknown = [];

    internal ActionMap(KeyboardDevice keys, PointerDevice pointer, PadDevice pad)
    {
        _keys = keys;
        _pointer = pointer;
        _pad = pad;
        foreach (var a in InputActions.All)
            _bound.Add(a.Name, new Bound(a));
    }

    public IReadOnlyList<InputAction> Actions => InputActions.All;

    /// <summary>Raised after any binding changed (the hints and the controls card follow).</summary>
    public event Action? Changed;

    /// <summary>Counts up with every change, so a text that names a key knows when to look again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Key> KeysOf(string action) => Of(action)?.Keys ?? [];

    public IReadOnlyList<PadButton> PadOf(string action) => Of(action)?.Pad ?? [];

    public bool Held(string action) => Is(action, Edge.Held);
    public bool Pressed(string action) => Is(action, Edge.Pressed);
    public bool Released(string action) => Is(action, Edge.Released);

    /// <summary>
    /// While set (a binding is being chosen), no action answers, so the key the player presses to
    /// choose does nothing else.
    /// </summary>
    public bool Suspended { get; set; }

    public bool Is(string action, Edge edge)
    {
        if (Suspended || Of(action) is not { } b)
            return false;
        foreach (var k in b.Keys)
        {
            if (k switch
            {
                Key.MouseLeft => _pointer.Is(0, edge),
                Key.MouseRight => _pointer.Is(1, edge),
                // A wheel's notch has no hold: it is pressed, held and let go within its frame.
                Key.WheelUp => _pointer.Scroll.Y > 0f,
                Key.WheelDown => _pointer.Scroll.Y < 0f,
                _ => _keys.Is(k, edge),
            })
                return true;
        }
        foreach (var p in b.Pad)
        {
            if (_pad.Is(p, edge))
                return true;
        }
        return false;
    }

    /// <summary>1 when the first action is held, −1 for the second, 0 for both or neither.</summary>
    public float Axis(string plus, string minus) => (Held(plus) ? 1f : 0f) - (Held(minus) ? 1f : 0f);

    /// <summary>The action that holds a key or mouse button, other than <paramref name="except"/>; null when it is free.</summary>
    public string? HolderOf(Key key, string? except = null)
    {
        foreach (var b in _bound.Values)
        {
            if (b.Action.Name != except && Array.IndexOf(b.Keys, key) >= 0)
                return b.Action.Name;
        }
        return null;
    }

    public string? HolderOf(PadButton button, string? except = null)
    {
        foreach (var b in _bound.Values)
        {
            if (b.Action.Name != except && Array.IndexOf(b.Pad, button) >= 0)
                return b.Action.Name;
        }
        return null;
    }

    /// <summary>
    /// Puts a key in one of an action's slots (<see cref="Key.None"/> empties it). An action that held
    /// the key takes, in its place, what the slot held before, so the two swap.
    /// </summary>
    public void BindKey(string action, int slot, Key key)
    {
        var b = Require(action);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        var keys = Slots(b.Keys, KeySlots);
        var old = keys[slot];
        if (key != Key.None && HolderOf(key, action) is { } other)
        {
            var o = _bound[other];
            o.Keys = Compact(Array.ConvertAll(o.Keys, k => k == key ? old : k));
        }
        // The same key in both of one action's slots is one key.
        int twin = Array.IndexOf(keys, key);
        if (key != Key.None && twin >= 0 && twin != slot)
            keys[twin] = old;
        keys[slot] = key;
        b.Keys = Compact(keys);
        Touched();
    }

    /// <summary>Makes a pad button the action's only one (<see cref="PadButton.None"/> leaves it none); an action that held it takes this one's first.</summary>
    public void BindPad(string action, PadButton button)
    {
        var b = Require(action);
        var old = b.Pad.Length > 0 ? b.Pad[0] : PadButton.None;
        if (button != PadButton.None && HolderOf(button, action) is { } other)
        {
            var o = _bound[other];
            o.Pad = Compact(Array.ConvertAll(o.Pad, p => p == button ? old : p));
        }
        b.Pad = button == PadButton.None ? [] : [button];
        Touched();
    }

    /// <summary>Every action back to its default.</summary>
    public void ResetAll()
    {
        foreach (var b in _bound.Values)
        {
            b.Keys = b.Action.Keys;
            b.Pad = b.Action.Pad;
        }
        Touched();
    }

    /// <summary>Reads the bindings from the preferences; what is missing is the default, and what is damaged too, with a log line.</summary>
    public void Load(PreferenceStore prefs)
    {
        foreach (var b in _bound.Values)
        {
            b.Keys = Read(prefs, KeyPrefix + b.Action.Name, b.Action.Keys, KeySlots, ParseKey);
            b.Pad = Read(prefs, PadPrefix + b.Action.Name, b.Action.Pad, PadSlots, ParsePad);
        }
        // A key given to two actions by hand: a stored binding wins over a default, and of two stored
        // bindings the later keeps it; the other loses that key.
        foreach (var b in _bound.Values)
        {
            foreach (var k in b.Keys)
            {
                if (HolderOf(k, b.Action.Name) is not { } other)
                    continue;
                var o = _bound[other];
                bool keep = prefs.HasKey(KeyPrefix + b.Action.Name) && !prefs.HasKey(KeyPrefix + other);
                var loser = keep ? o : b;
                Log.Warning($"input: {KeyPrefix}{b.Action.Name} and {KeyPrefix}{other} both hold {k}; {loser.Action.Name} lets it go");
                loser.Keys = loser.Keys.Where(x => x != k).ToArray();
            }
        }
        foreach (var b in _bound.Values)
        {
            foreach (var p in b.Pad)
            {
                if (HolderOf(p, b.Action.Name) is not { } other)
                    continue;
                var o = _bound[other];
                bool keep = prefs.HasKey(PadPrefix + b.Action.Name) && !prefs.HasKey(PadPrefix + other);
                var loser = keep ? o : b;
                Log.Warning($"input: {PadPrefix}{b.Action.Name} and {PadPrefix}{other} both hold {p}; {loser.Action.Name} lets it go");
                loser.Pad = loser.Pad.Where(x => x != p).ToArray();
            }
        }
        Touched();
    }

    /// <summary>Writes the bindings that differ from the defaults, and forgets those that do not.</summary>
    public void Save(PreferenceStore prefs)
    {
        foreach (var b in _bound.Values)
        {
            Write(prefs, KeyPrefix + b.Action.Name, b.Keys, b.Action.Keys);
            Write(prefs, PadPrefix + b.Action.Name, b.Pad, b.Action.Pad);
        }
        prefs.Save();
    }

    public static string Format<T>(IReadOnlyList<T> names) where T : struct, Enum => string.Join(",", names);

    private static void Write<T>(PreferenceStore prefs, string key, T[] now, T[] defaults) where T : struct, Enum
    {
        if (now.SequenceEqual(defaults))
            prefs.DeleteKey(key);
        else
            prefs.SetString(key, Format(now));
    }

    private static T[] Read<T>(PreferenceStore prefs, string key, T[] defaults, int slots, Func<string, T?> parse) where T : struct, Enum
    {
        if (!prefs.HasKey(key))
            return defaults;
        // A number where the names belong is damaged too (the store logs its kind).
        const string notText = "\u0000";
        string text = prefs.GetString(key, notText);
        if (text == notText)
            return Fallback(key, "is no list of names", defaults);
        if (text.Trim().Length == 0)
            return [];
        var names = text.Split(',', StringSplitOptions.TrimEntries);
        if (names.Length > slots)
            return Fallback(key, $"names more than {slots}", defaults);
        var found = new T[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (parse(names[i]) is not { } value)
                return Fallback(key, $"names '{names[i]}', which is no such key", defaults);
            if (Array.IndexOf(found, value, 0, i) >= 0)
                return Fallback(key, $"names {value} twice", defaults);
            found[i] = value;
        }
        return found;
    }

    private static T[] Fallback<T>(string key, string why, T[] defaults) where T : struct, Enum
    {
        Log.Warning($"input: '{key}' {why}; using the default ({Format(defaults)})");
        return defaults;
    }

    /// <summary>A key's name (as written, not a number); <see cref="Key.None"/> is no key.</summary>
    public static Key? ParseKey(string name) =>
        name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<Key>(name, true, out var k) && k != Key.None
            && Enum.IsDefined(k) ? k : null;

    public static PadButton? ParsePad(string name) =>
        name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<PadButton>(name, true, out var p)
            && p != PadButton.None && Enum.IsDefined(p) ? p : null;

    private static T[] Slots<T>(T[] from, int count) where T : struct
    {
        var slots = new T[count];
        Array.Copy(from, slots, Math.Min(from.Length, count));
        return slots;
    }

    // Empty slots are dropped, so a binding is always its keys in order.
    private static Key[] Compact(Key[] keys) => keys.Where(k => k != Key.None).Distinct().ToArray();

    private static PadButton[] Compact(PadButton[] pad) => pad.Where(p => p != PadButton.None).Distinct().ToArray();

    private Bound? Of(string action)
    {
        if (_bound.TryGetValue(action, out var b))
            return b;
        if (_unknown.Add(action))
            Log.Warning($"input: no action named '{action}'");
        return null;
    }

    private Bound Require(string action) =>
        _bound.TryGetValue(action, out var b) ? b : throw new ArgumentException($"no action named '{action}'", nameof(action));

    private void Touched()
    {
        Version++;
        Changed?.Invoke();
    }
}
