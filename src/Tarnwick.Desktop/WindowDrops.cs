using Raylib_cs;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;

namespace Tarnwick.Desktop;

/// <summary>Hands the files dropped on the window, and text pasted with Ctrl+V, to the engine once a frame.</summary>
internal static class WindowDrops
{
    public static void Poll(GameEngine engine, InputSystem input)
    {
        var drops = FileDrops.Of(engine);
        drops.Report(Raylib.IsFileDropped() ? Raylib.GetDroppedFiles() : []);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V) && Raylib.GetClipboardText_() is { Length: > 0 } text)
        {
            // A path copied from a file manager can end in a line break; a field holds one line.
            input.TypeText(text.ReplaceLineEndings("").Trim());
        }
    }
}
