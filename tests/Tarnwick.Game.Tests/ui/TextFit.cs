using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.UI;

/// <summary>Lays a headless interface out with the window's own fonts and finds the texts that leave their boxes.</summary>
public static class TextFit
{
    private static readonly Lazy<FaceMetrics> WindowFont = new(() => new FaceMetrics(
        TrueTypeFace.Load(Assets.Path("fonts/DejaVuSans.ttf")), TrueTypeFace.Load(Assets.Path("fonts/DroidSansFallbackFull.ttf"))));

    /// <summary>The window's fonts, a screen size and a language (set before the scene opens).</summary>
    public static void UseWindowFont(HeadlessHost host, int language, int width, int height)
    {
        Language.ForgetTables();
        SystemLanguage.Current = language;
        host.ScreenSize = new Vector2(width, height);
        host.Interface.Metrics = WindowFont.Value;
    }

    /// <summary>
    /// Texts drawn now whose lines leave their own box or their parent's by more than rounding, or run
    /// into the lines of a text beside them (under the same parent), one line each.
    /// </summary>
    public static List<string> Overflows(HeadlessHost host, string where)
    {
        var placed = new List<PlacedText>();
        host.Interface.PlacedTexts(placed);
        var faults = new List<string>();
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            foreach (var (box, what) in new[] { (p.Rect, "its box"), (p.Parent, "its parent") })
            {
                if (p.Lines.xMin < box.xMin - 1 || p.Lines.xMax > box.xMax + 1 || p.Lines.yMin < box.yMin - 1 || p.Lines.yMax > box.yMax + 1)
                    faults.Add($"{where}: '{p.Widget.name}' (\"{p.Shown}\") lines {p.Lines} leave {what} {box}");
            }
            for (int j = i + 1; j < placed.Count; j++)
            {
                var q = placed[j];
                var overlap = p.Lines.Intersect(q.Lines);
                if (q.Widget.transform.parent == p.Widget.transform.parent && overlap.width > 1 && overlap.height > 1)
                    faults.Add($"{where}: '{p.Widget.name}' (\"{p.Shown}\") runs into '{q.Widget.name}' (\"{q.Shown}\")");
            }
        }
        return faults;
    }
}
