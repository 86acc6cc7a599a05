using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Gives the game's X11 window the class its desktop entry names (StartupWMClass), so a dock groups the
/// running game with its launcher. The windowing library would take the whole title as the class; it
/// sets the class only while it makes the window, so the game opens its window hidden, sets the class
/// here and then shows it.
/// </summary>
internal static partial class WindowClass
{
    public const string Name = "tarnwick-island";

    private const string X11 = "libX11.so.6";

    private static readonly byte[] NameBytes = System.Text.Encoding.ASCII.GetBytes(Name + "\0");

    /// <summary>Whether this system's windows have a class to set: X11, on Linux.</summary>
    public static bool Applies => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Sets the class of this process's top-level windows; false where none was found or X11 is missing.</summary>
    public static bool Apply()
    {
        if (!Applies)
            return false;
        try
        {
            return ApplyOnDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static unsafe bool ApplyOnDisplay()
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
            return false;
        try
        {
            nuint pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
            if (pidAtom == 0 || XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint children, out uint count) == 0)
                return false;
            bool found = false;
            try
            {
                for (uint i = 0; i < count; i++)
                {
                    nuint window = ((nuint*)children)[i];
                    if (ProcessOf(display, window, pidAtom) != Environment.ProcessId)
                        continue;
                    fixed (byte* name = NameBytes)
                    {
                        var hint = new ClassHint { ResName = name, ResClass = name };
                        XSetClassHint(display, window, &hint);
                    }
                    found = true;
                }
            }
            finally
            {
                if (children != 0)
                    XFree(children);
            }
            XFlush(display);
            return found;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The process id a window carries in _NET_WM_PID, or -1.</summary>
    private static unsafe long ProcessOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
            return -1;
        try
        {
            // Format 32 comes back as C longs.
            return format == 32 && items == 1 ? (long)*(nint*)data : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct ClassHint
    {
        public byte* ResName;
        public byte* ResClass;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static unsafe partial int XSetClassHint(nint display, nuint window, ClassHint* hint);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
