using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// Every press and release of the mouse's buttons and of the keys, and every typed character, in the
/// order they came, however short. Raylib keeps only each button's state as it stands after the frame's events: a touchpad's
/// tap or a quick click presses and lifts between two frames and leaves nothing to see. Its window
/// library calls raylib back for each event through a table of functions in the window's own record;
/// this puts a function of ours in front of raylib's for the buttons, the keys and the characters, which notes the
/// event and hands it on, so raylib goes on as before. The table is found by its shape (the input
/// entries raylib fills, the ones it leaves empty, all pointing into raylib's own code); where it is
/// not found the window falls back to reading states once a frame, and says so in the log.
/// </summary>
internal static unsafe class WindowEvents
{
    public enum Kind : byte
    {
        MouseButton,
        Key,
        Char,
    }

    /// <summary>One event: a button (0 left, 1 right, 2 middle) or a key (raylib's key code), pressed, held on (a key's repeat) or lifted; or a typed character (its code point).</summary>
    public readonly record struct Event(Kind Kind, int Code, Action Action, Vector2 At);

    public enum Action : byte
    {
        Release,
        Press,
        Repeat,
    }

    // The window library's callback table in the window's record, entry by entry.
    private const int Size = 1, Close = 2, Refresh = 3, Focus = 4, Iconify = 5, Maximize = 6;
    private const int MouseButton = 9, CursorPos = 10, CursorEnter = 11, Scroll = 12, KeyEntry = 13, Character = 14, CharMods = 15, Drop = 16;
    private const int TableLength = 17;

    // How far from one of raylib's own functions another may lie and still be raylib's: far more than
    // the library's code, far less than the distance to anything else mapped.
    private const long CodeReach = 64L << 20;

    // Far more than a frame ever brings; a window nobody reads from (a stalled loop) keeps only the newest.
    private const int QueueLimit = 4096;

    private static readonly List<Event> Queue = [];
    private static nint* _table;
    private static nint _raylibMouseButton, _raylibKey, _raylibChar;

    /// <summary>Whether the events are being caught (else the window reads states once a frame).</summary>
    public static bool Installed => _table != null;

    /// <summary>Puts the catching functions in front of raylib's for the open window; true when they are in place.</summary>
    public static bool Install()
    {
        if (_table != null)
            return true;
        var window = (byte*)Raylib.GetWindowHandle();
        if (window == null || !TryRaylibCode(out nint code))
            return false;
        int limit = RecordSize(window);
        for (int offset = 0; offset + TableLength * sizeof(nint) <= limit; offset += sizeof(nint))
        {
            var slots = (nint*)(window + offset);
            if (!LooksLikeRaylibTable(slots, code))
                continue;
            _table = slots;
            _raylibMouseButton = slots[MouseButton];
            _raylibKey = slots[KeyEntry];
            _raylibChar = slots[Character];
            slots[MouseButton] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            slots[KeyEntry] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey;
            slots[Character] = (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar;
            return true;
        }
        return false;
    }

    /// <summary>Gives back the table as raylib set it, before the window closes.</summary>
    public static void Uninstall()
    {
        if (_table == null)
            return;
        _table[MouseButton] = _raylibMouseButton;
        _table[KeyEntry] = _raylibKey;
        _table[Character] = _raylibChar;
        _table = null;
        Queue.Clear();
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<Event> into)
    {
        into.AddRange(Queue);
        Queue.Clear();
    }

    private static bool LooksLikeRaylibTable(nint* slots, nint code)
    {
        // Raylib fills these entries; the window library leaves the others empty unless asked.
        ReadOnlySpan<int> filled = [Size, Focus, Iconify, Maximize, MouseButton, CursorPos, CursorEnter, Scroll, KeyEntry, Character, Drop];
        ReadOnlySpan<int> empty = [Close, Refresh, CharMods];
        foreach (int i in empty)
        {
            if (slots[i] != 0)
                return false;
        }
        Span<nint> seen = stackalloc nint[filled.Length];
        for (int k = 0; k < filled.Length; k++)
        {
            nint p = slots[filled[k]];
            if (p == 0 || Math.Abs((long)p - code) > CodeReach || seen[..k].Contains(p))
                return false;
            seen[k] = p;
        }
        return true;
    }

    private static bool TryRaylibCode(out nint code)
    {
        code = 0;
        return NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "InitWindow", out code);
    }

    // The record's allocated size where the C library can tell it, so the search never reads past it.
    private static int RecordSize(byte* window)
    {
        const int Fallback = 2048;
        if (!OperatingSystem.IsLinux())
            return Fallback;
        try
        {
            return (int)Math.Min(Fallback * 2, (long)malloc_usable_size(window));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_usable_size")]
    private static extern nuint malloc_usable_size(void* pointer);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_raylibMouseButton)(window, button, action, mods);
        // Raylib has followed every move before this press: its position is where the press happened.
        Note(new Event(Kind.MouseButton, button, (Action)action, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_raylibKey)(window, key, scancode, action, mods);
        if (key >= 0)
            Note(new Event(Kind.Key, key, (Action)action, default));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnChar(nint window, uint codepoint)
    {
        ((delegate* unmanaged[Cdecl]<nint, uint, void>)_raylibChar)(window, codepoint);
        Note(new Event(Kind.Char, (int)codepoint, Action.Press, default));
    }

    private static void Note(Event e)
    {
        if (Queue.Count >= QueueLimit)
            Queue.RemoveAt(0);
        Queue.Add(e);
    }
}
