using System.Numerics;
using Tarnwick.Engine;
using static Tarnwick.Tools.ItemIcons.Shapes;

namespace Tarnwick.Tools.ItemIcons;

/// <summary>
/// The item icons, drawn on a 128-pixel canvas with a transparent background (the inventory tile brings
/// its own). Each is lit from the upper left, has a dark outline so it reads on light and dark tiles,
/// and drops a soft shadow to the lower right.
/// </summary>
internal static class Icons
{
    public const int Size = 128;

    private static readonly Color Ink = Hex(0x2A1E2E);
    private static readonly Vector2 ShadowOffset = new(3, 4);

    public static Color Hex(int rgb, float a = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A pointed leaf from <paramref name="from"/> to <paramref name="to"/>, <paramref name="halfWidth"/> wide at its middle.</summary>
    private static Sdf Leaf(Vector2 from, Vector2 to, float halfWidth)
    {
        // the lens between two circles through both ends
        var mid = (from + to) / 2;
        float half = Vector2.Distance(from, to) / 2;
        float r = (half * half + halfWidth * halfWidth) / (2 * halfWidth);
        var n = Vector2.Normalize(new Vector2(to.Y - from.Y, from.X - to.X)) * (r - halfWidth);
        return Intersect(Circle(mid + n, r), Circle(mid - n, r));
    }

    /// <summary>A lighter colour on the upper left of a shape, darker on the lower right.</summary>
    private static Paint Lit(Color light, Color dark, Vector2 from, Vector2 to) => (p, _) =>
    {
        var axis = to - from;
        return Color.Lerp(light, dark, Vector2.Dot(p - from, axis) / axis.LengthSquared());
    };

    /// <summary>The healing item: a round flask of red draught with a cork.</summary>
    public static Canvas Vial()
    {
        var c = new Canvas(Size);
        var bodyCentre = V(64, 82);
        var body = Circle(bodyCentre, 33);
        var neck = Box(V(64, 42), V(10, 16), 2);
        var lip = Box(V(64, 29), V(14, 4.5f), 3);
        var cork = Box(V(64, 19), V(8.5f, 8), 3);
        var glass = Union(body, neck, lip);
        var all = Union(glass, cork);

        c.Shadow(all, ShadowOffset, 3, 0.35f);
        c.Outline(all, 3, Ink);
        c.Fill(glass, Lit(Hex(0xDCEBF5, 0.95f), Hex(0x9FB8CC, 0.95f), V(30, 40), V(100, 118)));

        // the draught: the bottom of the bowl below a gently rippled surface
        Sdf below = p => 68 + 1.6f * MathF.Sin(p.X / 5.5f) - p.Y;
        c.Fill(Intersect(Circle(bodyCentre, 29), below), (p, d) =>
        {
            var lit = Color.Lerp(Hex(0xFF5A5F), Hex(0xA3101E), (p.Y - 66) / 44 + (p.X - 40) / 160);
            return Color.Lerp(lit, Hex(0x7A0A16), Smooth(-4, 0, d) * 0.5f);
        });
        c.Fill(Intersect(Ring(below, 1.6f), Circle(bodyCentre, 28)), Hex(0xFFB3B0, 0.9f));
        foreach (var (x, y, r) in new[] { (54f, 94f, 3.2f), (70f, 100f, 2.2f), (76f, 86f, 2.6f), (61f, 80f, 1.6f) })
        {
            c.Fill(Circle(V(x, y), r), Hex(0xFF9A9A, 0.75f));
            c.Fill(Circle(V(x - r * 0.35f, y - r * 0.35f), r * 0.35f), Hex(0xFFFFFF, 0.8f));
        }

        // cork and its rim
        c.Fill(cork, Lit(Hex(0xD9A066), Hex(0x8A5A2B), V(56, 11), V(72, 27)));
        c.Fill(Box(V(64, 15), V(6, 0.9f)), Hex(0x7A4A22, 0.6f));
        c.Fill(Box(V(64, 21), V(6, 0.9f)), Hex(0x7A4A22, 0.6f));
        c.Fill(lip, Lit(Hex(0xF2F8FC), Hex(0xA9C0D2), V(50, 25), V(78, 33)));

        // glass shine
        var shine = Intersect(Ring(Circle(bodyCentre, 24), 4.5f), HalfPlane(V(30, 96), V(70, 52)));
        c.Fill(shine, Hex(0xFFFFFF, 0.85f));
        c.Fill(Capsule(V(58, 36), V(58, 50), 1.8f), Hex(0xFFFFFF, 0.75f));
        return c;
    }

    /// <summary>The revival item: a paper charm with a red heart and brush strokes, glowing softly.</summary>
    public static Canvas Charm()
    {
        var c = new Canvas(Size);
        const float tilt = 8;
        var f = new Frame(V(64, 70), tilt);
        var paper = Box(f.Origin, V(27, 47), 3, tilt);

        c.Glow(V(64, 66), 62, Hex(0xFFE27A, 0.65f));
        c.Shadow(paper, ShadowOffset, 3, 0.35f);

        // the cord it hangs by
        var knot = f[0, -51];
        c.Outline(Capsule(knot, f[0, -44], 2), 1.5f, Ink);
        c.Outline(Ring(Circle(f[0, -56.5f], 5.5f), 3), 1.5f, Ink);
        c.Fill(Ring(Circle(f[0, -56.5f], 5.5f), 3), Hex(0xD7263D));
        c.Fill(Capsule(knot, f[0, -44], 2), Hex(0xD7263D));

        c.Outline(paper, 3, Ink);
        c.Fill(paper, (p, d) =>
        {
            var l = f.Local(p);
            var baseColour = Color.Lerp(Hex(0xFFE9A3), Hex(0xF2C14E), (l.Y + 47) / 94 + l.X / 120);
            // a slightly fibrous sheet: faint lines across it, deeper towards the edges
            float grain = 0.04f * MathF.Sin(l.Y * 1.7f + MathF.Sin(l.X * 0.4f) * 2);
            var shaded = Color.Lerp(baseColour, Hex(0xC9922E), Smooth(-6, 0, d) * 0.6f);
            return new Color(shaded.R + grain, shaded.G + grain, shaded.B + grain * 0.5f);
        });

        var red = Hex(0xC8102E);
        c.Fill(Ring(Box(f.Origin, V(21, 41), 2, tilt), 2), red);
        c.Fill(Ring(Box(f.Origin, V(17.5f, 37.5f), 1, tilt), 1), red.WithAlpha(0.8f));

        // the heart, rising over three brush strokes
        var heart = Heart(f[0, -15], 24);
        c.Fill(heart, (p, d) => Color.Lerp(Hex(0xF03A4F), Hex(0xB00C25), (f.Local(p).Y + 22) / 20));
        c.Fill(Circle(f[-5, -19], 2.6f), Hex(0xFFFFFF, 0.7f));
        c.Fill(Union(
            Capsule(f[-9, 8], f[9, 4], 2.2f),
            Capsule(f[-10, 16], f[10, 12], 2.2f),
            Capsule(f[0, 4], f[0, 30], 2.2f),
            Capsule(f[0, 30], f[-8, 26], 2),
            Capsule(f[-9, 22], f[9, 20], 1.8f)), red);

        c.Fill(Sparkle(V(98, 22), 9), Hex(0xFFFFFF, 0.95f));
        c.Fill(Sparkle(V(26, 104), 6), Hex(0xFFFFFF, 0.9f));
        c.Fill(Sparkle(V(104, 96), 4.5f), Hex(0xFFF6D0, 0.9f));
        return c;
    }

    /// <summary>The plain sword: a straight steel blade, an iron guard and a leather grip.</summary>
    public static Canvas IronSword()
    {
        var c = new Canvas(Size);
        // local x runs from the pommel end (-38) through the guard (0) to the tip (80)
        var f = new Frame(V(64, 64) - new Frame(V(0, 0), -45).U * 21, -45);
        var blade = Polygon(f[0, -7], f[64, -7], f[82, 0], f[64, 7], f[0, 7]);
        var guard = Box(f[0, 0], V(4, 19), 2.5f, -45);
        var grip = Box(f[-15, 0], V(11, 4.5f), 2, -45);
        var pommel = Circle(f[-31, 0], 6.5f);
        var all = Union(blade, guard, grip, pommel);

        c.Shadow(all, ShadowOffset, 3, 0.35f);
        c.Outline(all, 3, Ink);

        // two bevels meeting in a ridge: the upper one catches the light
        c.Fill(blade, (p, d) =>
        {
            var l = f.Local(p);
            var steel = l.Y < 0
                ? Color.Lerp(Hex(0xF4F7FA), Hex(0xC3CCD6), l.X / 90)
                : Color.Lerp(Hex(0xA9B4C0), Hex(0x7D8896), l.X / 90);
            return Color.Lerp(steel, Hex(0x5E6772), Smooth(-1.5f, 0, d) * 0.5f);
        });
        c.Fill(Capsule(f[6, 0], f[58, 0], 1.3f), Hex(0x6B7784, 0.9f));
        c.Fill(Capsule(f[10, -4.5f], f[60, -4.5f], 0.8f), Hex(0xFFFFFF, 0.8f));

        c.Fill(grip, Lit(Hex(0x9C6B3E), Hex(0x5A3A1E), f[-26, -5], f[-4, 5]));
        for (int i = 0; i < 4; i++)
            c.Fill(Capsule(f[-23 + i * 5.5f, -4], f[-20 + i * 5.5f, 4], 0.9f), Hex(0x3E2612, 0.7f));
        c.Fill(guard, Lit(Hex(0xB8C0C8), Hex(0x5B636D), f[-4, -19], f[4, 19]));
        c.Fill(Circle(f[0, 0], 3), Hex(0x3F464F));
        c.Fill(pommel, (p, _) => Color.Lerp(Hex(0xC9D0D6), Hex(0x5B636D), (Vector2.Distance(p, f[-33, -2]) / 9)));
        c.Fill(Circle(f[-32.5f, -2.5f], 2), Hex(0xFFFFFF, 0.8f));
        return c;
    }

    /// <summary>The rare sword: a glowing blue blade, a golden winged guard with a gem, stars around it.</summary>
    public static Canvas StarsteelSword()
    {
        var c = new Canvas(Size);
        var f = new Frame(V(64, 64) - new Frame(V(0, 0), -45).U * 20, -45);
        var blade = Polygon(f[0, -6.5f], f[58, -6.5f], f[84, 0], f[58, 6.5f], f[0, 6.5f]);
        var wings = Union(
            Polygon(f[-3, -5], f[4, -5], f[10, -20], f[6, -24], f[-1, -17]),
            Polygon(f[-3, 5], f[4, 5], f[10, 20], f[6, 24], f[-1, 17]),
            Box(f[0.5f, 0], V(4, 9), 2, -45));
        var grip = Box(f[-14, 0], V(10, 4), 2, -45);
        var pommel = Polygon(f[-24, 0], f[-30, -6], f[-37, 0], f[-30, 6]);
        var all = Union(blade, wings, grip, pommel);

        c.Glow(f[40, 0], 58, Hex(0x66E0FF, 0.55f));
        c.Shadow(all, ShadowOffset, 3, 0.3f);
        c.Outline(all, 3, Hex(0x1B1440));

        c.Fill(blade, (p, d) =>
        {
            var l = f.Local(p);
            float t = l.X / 84;
            var steel = l.Y < 0
                ? Color.Lerp(Hex(0x8FD8FF), Hex(0xE8FBFF), t)
                : Color.Lerp(Hex(0x3D5BD9), Hex(0x7FC4FF), t);
            return Color.Lerp(steel, Hex(0x2B2A8C), Smooth(-1.5f, 0, d) * 0.5f);
        });
        c.Fill(Capsule(f[8, 0], f[60, 0], 1.2f), Hex(0xFFFFFF, 0.9f));

        var gold = Lit(Hex(0xFFE58A), Hex(0xC07A12), f[-4, -24], f[8, 24]);
        c.Fill(grip, Lit(Hex(0x5B3FA8), Hex(0x2A1C5C), f[-24, -4], f[-4, 4]));
        for (int i = 0; i < 3; i++)
            c.Fill(Box(f[-21 + i * 7, 0], V(1.2f, 4), 0.5f, -45), Hex(0xF0C24A));
        c.Fill(wings, gold);
        c.Fill(pommel, gold);
        c.Fill(Circle(f[0.5f, 0], 4.5f), (p, _) => Color.Lerp(Hex(0xFF6FA8), Hex(0xA0105A), Vector2.Distance(p, f[-1, -2]) / 6));
        c.Fill(Circle(f[-0.8f, -1.5f], 1.3f), Hex(0xFFFFFF, 0.9f));

        c.Fill(Sparkle(V(96, 70), 9), Hex(0xFFFFFF));
        c.Fill(Sparkle(V(60, 26), 7), Hex(0xE8FBFF));
        c.Fill(Sparkle(V(108, 40), 4.5f), Hex(0xFFFFFF, 0.9f));
        return c;
    }

    /// <summary>Wood: a cut log with bark, year rings and a sprouting twig.</summary>
    public static Canvas Log()
    {
        var c = new Canvas(Size);
        const float tilt = -18;
        var f = new Frame(V(60, 70), tilt);
        var end = f[34, 0];
        var endShape = Ellipse(Vector2.Zero, V(11, 24));
        Sdf cap = p => endShape(f.Local(p) - V(34, 0));
        var side = Union(Box(f[0, 0], V(34, 24), 0, tilt), p => Ellipse(Vector2.Zero, V(11, 24))(f.Local(p) - V(-34, 0)));
        var twig = Capsule(f[-12, -22], f[-17, -33], 2.6f);
        var stem = f[-17, -33];
        var leafA = Leaf(stem, stem + V(-13, -10), 4.5f);
        var leafB = Leaf(stem, stem + V(12, -12), 4);
        var leaf = Union(leafA, leafB);
        var all = Union(side, cap, twig, leaf);

        c.Shadow(all, ShadowOffset, 3, 0.35f);
        c.Outline(all, 3, Ink);

        c.Fill(twig, Lit(Hex(0x8A5A33), Hex(0x5A371C), f[-17, -33], f[-12, -22]));
        c.Fill(leaf, (p, d) => Color.Lerp(Hex(0xA8E57A), Hex(0x3E9A3A), (p.Y - stem.Y + 16) / 22 + Smooth(-3, 0, d) * 0.3f));
        c.Fill(Union(Capsule(stem, stem + V(-11, -8.5f), 0.7f), Capsule(stem, stem + V(10, -10), 0.7f)), Hex(0x2F7A2C, 0.85f));

        c.Fill(side, (p, d) =>
        {
            var l = f.Local(p);
            // bark: darker furrows along the log, rounder in the middle, shaded to the bottom
            float furrow = 0.5f + 0.5f * MathF.Sin(l.Y * 0.9f + MathF.Sin(l.X * 0.18f) * 1.6f);
            var bark = Color.Lerp(Hex(0xA8703F), Hex(0x6B4222), furrow * 0.55f);
            float round = (l.Y + 24) / 48;
            return Color.Lerp(Color.Lerp(Hex(0xC28A52), bark, Smooth(0, 0.35f, round)), Hex(0x4A2C14), Smooth(0.55f, 1.05f, round));
        });
        c.Fill(Box(f[2, -14], V(20, 1.6f), 1.6f, tilt), Hex(0xD9A56B, 0.6f));

        c.Fill(Ring(cap, 2.2f), Hex(0x5A371C));
        c.Fill(Grow(cap, -1.5f), (p, _) =>
        {
            var q = (f.Local(p) - V(34, 0)) / V(11, 24);
            float r = q.Length();
            float rings = 0.5f + 0.5f * MathF.Cos(r * 26 + MathF.Sin(MathF.Atan2(q.Y, q.X) * 3) * 0.6f);
            var wood = Color.Lerp(Hex(0xF3D29B), Hex(0xC9955A), rings * 0.7f);
            return Color.Lerp(wood, Hex(0xB57B42), Smooth(0.8f, 1, r));
        });
        c.Fill(Circle(end, 1.6f), Hex(0x8A5A33));
        c.Fill(Capsule(end + f.V * 4, end + f.V * 16, 0.7f), Hex(0x8A5A33, 0.6f));
        return c;
    }

    /// <summary>The axe: a wooden haft and a broad steel head with a bright, curved edge.</summary>
    public static Canvas Axe()
    {
        var c = new Canvas(Size);
        // local x runs up the haft from its foot; local -y is the side the blade sweeps out to
        const float tilt = -112;
        var f = new Frame(V(97, 112), tilt);
        var haft = Capsule(f[0, 0], f[96, 0], 5.5f);
        var socket = Box(f[84, 0], V(12, 9), 2.5f, tilt);
        var poll = Box(f[84, 11], V(7, 4), 1.5f, tilt);

        // the edge is an arc between the two horns; the neck narrows in a hollow curve towards the socket
        var edgeCentre = V(84, -6);
        const float edgeRadius = 42;
        var outline = new List<Vector2> { f[94, -8] };
        for (int i = 0; i <= 16; i++)
        {
            float a = (-46 - 88 * i / 16f) * MathF.PI / 180;
            var l = edgeCentre + edgeRadius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            outline.Add(f[l.X, l.Y]);
        }
        outline.Add(f[64, -30]);
        outline.Add(f[70, -17]);
        outline.Add(f[76, -8]);
        var blade = Polygon([.. outline]);
        var edge = Circle(f[edgeCentre.X, edgeCentre.Y], edgeRadius);
        var head = Union(socket, poll, blade);
        var all = Union(haft, head);

        c.Shadow(all, ShadowOffset, 3, 0.35f);
        c.Outline(all, 3, Ink);

        c.Fill(haft, (p, d) =>
        {
            var l = f.Local(p);
            float grain = 0.5f + 0.5f * MathF.Sin(l.X * 0.5f + l.Y * 1.2f);
            var wood = Color.Lerp(l.Y < 0 ? Hex(0xD9A066) : Hex(0xA66E3A), Hex(0x8A5A2B), grain * 0.3f);
            return Color.Lerp(wood, Hex(0x5A371C), Smooth(-2.5f, 0, d) * 0.6f);
        });
        for (int i = 0; i < 4; i++)
            c.Fill(Capsule(f[8 + i * 6, -5.5f], f[11 + i * 6, 5.5f], 1.3f), Hex(0x3E2612, 0.85f));

        c.Fill(head, (p, d) =>
        {
            var l = f.Local(p);
            var steel = Color.Lerp(Hex(0xB9C3CD), Hex(0x5F6B78), (l.X - 50) / 70 + (l.Y + 48) / 140);
            return Color.Lerp(steel, Hex(0x4D5661), Smooth(-2, 0, d) * 0.4f);
        });
        // the ground edge: a bright band along the arc with a fine line where the grinding starts
        c.Fill(Intersect(blade, Ring(edge, 14)), (p, d) => Color.Lerp(Hex(0xFFFFFF), Hex(0xDCE6EE), Smooth(-3, 0, d)));
        c.Fill(Intersect(Grow(blade, -1), Ring(Grow(edge, -7), 1.2f)), Hex(0x8F9BA8, 0.9f));
        c.Fill(Circle(f[84, 0], 2.6f), Hex(0x3F464F));
        c.Fill(Circle(f[84, 0] + f.U * 0.8f - f.V * 0.8f, 1), Hex(0xFFFFFF, 0.6f));
        return c;
    }

    /// <summary>What the catalogue does not know: a slate tile with a question mark.</summary>
    public static Canvas Unknown()
    {
        var c = new Canvas(Size);
        var tile = Box(V(64, 64), V(50, 50), 16);
        c.Shadow(tile, ShadowOffset, 3, 0.35f);
        c.Outline(tile, 3, Ink);
        c.Fill(tile, (p, d) =>
        {
            var baseColour = Color.Lerp(Hex(0x7F93B5), Hex(0x45557A), (p.X + p.Y - 28) / 200);
            return Color.Lerp(baseColour, Hex(0x9DB0CF), Smooth(-6, -2, d) * (1 - Smooth(-2, 0, d)) * 0.8f);
        });
        c.Fill(Ring(Box(V(64, 64), V(43, 43), 11), 1.5f), Hex(0xFFFFFF, 0.25f));

        // the hook is a ring with its lower left quarter cut away, a round end, a stem and a dot
        var hookCentre = V(64, 50);
        const float r = 17, w = 6.5f;
        Sdf quarter = p => MathF.Max(p.X - hookCentre.X, hookCentre.Y - p.Y);
        var hook = Subtract(Ring(Circle(hookCentre, r), w * 2), quarter);
        var mark = Union(hook,
            Circle(hookCentre - V(r, 0), w),
            Capsule(hookCentre + V(0, r), V(64, 76), w));
        var dot = Circle(V(64, 93), w + 0.5f);
        var glyph = Union(mark, dot);
        c.Fill(p => glyph(p - V(2, 3)), Hex(0x1E2740, 0.45f));
        c.Outline(glyph, 2, Hex(0x2A3352));
        c.Fill(glyph, (p, _) => Color.Lerp(Hex(0xFFFFFF), Hex(0xD8E2F2), (p.Y - 30) / 70));
        return c;
    }
}
