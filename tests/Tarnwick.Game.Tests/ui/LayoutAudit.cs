using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.UI;

/// <summary>
/// Checks a laid-out screen as a player would see it: no widget reaches past the screen's edge (or is
/// cut by its list across the way the list does not scroll), no text leaves its box, and no two
/// controls that the pointer can reach lie over each other.
/// </summary>
public static class LayoutAudit
{
    /// <summary>The window sizes a screen must survive: the smallest, 4:3, a low wide one, 21:9, 32:9 and 4K.</summary>
    public static readonly (int Width, int Height)[] Sizes =
    [
        (1024, 600), (1024, 768), (1600, 600), (1920, 1080), (2560, 1080), (3840, 1080), (3840, 2160),
    ];

    /// <summary>
    /// The interface sizes checked beyond 100 %: the largest where the window is just large enough for
    /// it (1920 × 1080 holds 150 % exactly) and on a wide screen, the smallest on the smallest window and
    /// on the largest, where its canvas is widest.
    /// </summary>
    public static readonly (int Width, int Height, int Percent)[] Scaled =
    [
        (1920, 1080, 150), (3840, 1080, 150), (1024, 600, 75), (3840, 2160, 75),
    ];

    public static List<string> Faults(HeadlessHost host, string where)
    {
        var faults = TextFit.Overflows(host, where);
        var screen = new Rect(0, 0, host.ScreenSize.X, host.ScreenSize.Y);
        var placed = new List<PlacedGraphic>();
        host.Interface.PlacedGraphics(placed);
        foreach (var p in placed)
        {
            if (p.Rect.width <= 0 || p.Rect.height <= 0)
                continue;
            // What a list holds may be scrolled out of sight along it, but never cut across it.
            if (p.Graphic.gameObject.GetComponentInParent<ScrollRect>() is { } list && list.gameObject != p.Graphic.gameObject)
            {
                if (Cut(p, list))
                    faults.Add($"{where}: '{Path(p.Graphic.gameObject)}' {p.Rect} is cut by its list {p.Clip}");
            }
            else if (!Inside(p.Rect, screen))
            {
                faults.Add($"{where}: '{Path(p.Graphic.gameObject)}' {p.Rect} reaches past the screen {screen}");
            }
        }

        // An open dialog's dimming layer covers the screen and takes every tap: nothing outside the
        // dialog may be drawn over it and still be pressed.
        int cover = placed.FindLastIndex(p => p.Graphic.raycastTarget && p.Graphic.GetComponent<Selectable>() is null && Inside(screen, p.Rect));
        var dialog = cover >= 0 ? placed[cover].Graphic.gameObject : null;

        // Controls the pointer reaches: the topmost graphic at their centre belongs to them.
        var reachable = new List<(Selectable Control, Rect Rect)>();
        for (int index = 0; index < placed.Count; index++)
        {
            var p = placed[index];
            if (p.Graphic.gameObject.GetComponent<Selectable>() is not { } control || !control.isActiveAndEnabled)
                continue;
            var r = p.Rect.Intersect(p.Clip);
            if (r.width <= 1 || r.height <= 1)
                continue;
            var hit = host.Interface.Raycast(r.center);
            if (hit is null || !IsWithin(hit.gameObject, control.gameObject) || reachable.Exists(c => c.Control == control))
                continue;
            reachable.Add((control, r));
            if (dialog != null && index > cover && !IsWithin(control.gameObject, dialog))
                faults.Add($"{where}: '{Path(control.gameObject)}' can be pressed over the open '{dialog.name}'");
        }
        for (int i = 0; i < reachable.Count; i++)
        {
            for (int j = i + 1; j < reachable.Count; j++)
            {
                var (a, ra) = reachable[i];
                var (b, rb) = reachable[j];
                // A control inside another (the delete cross on an island's card) is meant to sit on it.
                if (IsWithin(a.gameObject, b.gameObject) || IsWithin(b.gameObject, a.gameObject))
                    continue;
                var overlap = ra.Intersect(rb);
                if (overlap.width > 1 && overlap.height > 1)
                    faults.Add($"{where}: '{Path(a.gameObject)}' {ra} overlaps '{Path(b.gameObject)}' {rb}");
            }
        }
        return faults;
    }

    private static bool Inside(Rect r, Rect box) =>
        r.xMin >= box.xMin - 1 && r.xMax <= box.xMax + 1 && r.yMin >= box.yMin - 1 && r.yMax <= box.yMax + 1;

    /// <summary>Whether the list's mask cuts the graphic across the list's own direction (along it, scrolling shows the rest).</summary>
    private static bool Cut(PlacedGraphic p, ScrollRect list)
    {
        var r = p.Rect;
        var c = p.Clip;
        bool acrossCut = list.horizontal && !list.vertical
            ? r.yMin < c.yMin - 1 || r.yMax > c.yMax + 1
            : !list.horizontal && list.vertical && (r.xMin < c.xMin - 1 || r.xMax > c.xMax + 1);
        // Scrolled fully out of view along the list is not cut, only hidden.
        var seen = r.Intersect(c);
        return acrossCut && seen.width > 1 && seen.height > 1;
    }

    private static bool IsWithin(GameObject o, GameObject ancestor)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            if (t.gameObject == ancestor)
                return true;
        }
        return false;
    }

    private static string Path(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t != null && names.Count < 4; t = t.parent)
            names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
