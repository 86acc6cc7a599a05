using System.Numerics;
using Raylib_cs;
using Tarnwick.Engine;
using Color = Raylib_cs.Color;

namespace Tarnwick.Desktop;

/// <summary>
/// The last thing a crashed game draws, if its window still can: a plain message with the report's path,
/// until a key or a click (or the close button). Drawn with raylib alone, in a font loaded here: the
/// game's own drawing may be what failed.
/// </summary>
internal static class CrashScreen
{
    /// <summary>How long the message stays when nobody answers it.</summary>
    private const int MostFrames = 60 * 120;

    /// <param name="scripted">A scripted run shows it for a few frames only, saving <paramref name="screenshot"/> on the way.</param>
    public static void Show(string? report, bool scripted, string? screenshot)
    {
        try
        {
            if (!Raylib.IsWindowReady())
                return;
            Raylib.SetTargetFPS(30);
            var font = Raylib.LoadFontEx(Assets.Path("fonts/DejaVuSans.ttf"), 30, null, 0);
            string[] lines =
            [
                "Tarnwick Island stopped after an error it could not recover from.",
                "Your last save is whole: the game did not save after the error.",
                report is null ? "A report could not be written." : "A report of what happened is in:",
                report ?? "",
                "",
                scripted ? "" : "Press any key to close.",
            ];
            for (int frame = 0; frame < MostFrames && !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 36, 255));
                float y = Raylib.GetRenderHeight() * 0.3f;
                foreach (string line in lines)
                {
                    bool path = line == report;
                    float size = path ? 20 : 28;
                    var width = Raylib.MeasureTextEx(font, line, size, 1).X;
                    Raylib.DrawTextEx(font, line, new Vector2(MathF.Max(20, (Raylib.GetRenderWidth() - width) / 2), y), size, 1,
                        path ? new Color(250, 214, 120, 255) : new Color(236, 236, 236, 255));
                    y += size + 16;
                }
                if (scripted && frame == 5 && screenshot is not null)
                    ScreenReader.SaveScreen(screenshot);
                Raylib.EndDrawing();
                if (scripted ? frame >= 8 : frame > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
                    break;
            }
            Raylib.UnloadFont(font);
        }
        catch (Exception e)
        {
            // The window could not draw it: the console and the log file have said it already.
            Console.Error.WriteLine($"[Warning] crash: the message could not be drawn ({e.Message})");
        }
    }
}
