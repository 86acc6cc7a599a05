using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.ItemIcons;
using static Tarnwick.Tools.ItemIcons.Shapes;

// Draws the game's 256 × 256 application icon (the desktop entry's and the packages'):
//   dotnet run --project tools/AppIcon [-- OUTPUT_FILE]
// By default it writes src/Tarnwick.Desktop/tarnwick.png, found from anywhere inside the repository.

const int Size = 256;
string outFile = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "src", "Tarnwick.Desktop", "tarnwick.png");

var c = new Canvas(Size);
var tile = Box(V(128, 128), V(120, 120), 44);
var ink = Hex(0x1C2433);

// A rounded tile of midday sky over the sea, with a thin dark rim so it reads on light and dark panels.
c.Shadow(tile, V(0, 4), 6, 0.35f);
c.Fill(Grow(tile, 2.5f), ink);
c.Fill(tile, (p, _) => Color.Lerp(Hex(0x2F6FB8), Hex(0xA8DDF2), Math.Clamp((p.Y - 12) / 150f, 0, 1)));
var sky = tile;

// The sun, high on the right.
c.Glow(V(186, 70), 58, Hex(0xFFF3C4, 0.75f));
c.Fill(Circle(V(186, 70), 22), Hex(0xFFF6D8));

// The sea below the horizon, darker towards the viewer, with two lines of swell.
Sdf sea = p => MathF.Max(sky(p), 168 - p.Y);
c.Fill(sea, (p, _) => Color.Lerp(Hex(0x3BA7C4), Hex(0x145C86), Math.Clamp((p.Y - 168) / 80f, 0, 1)));
foreach (var (y, x0, x1) in new[] { (214f, 40f, 104f), (232f, 150f, 214f) })
    c.Fill(Intersect(sea, Capsule(V(x0, y), V(x1, y), 2.2f)), Hex(0xBDEAF2, 0.55f));

// The island: a beach ring under a green hill lit from the upper left, and a fir on its shoulder.
var beach = Intersect(Ellipse(V(116, 178), V(96, 22)), sky);
var hill = Intersect(Ellipse(V(110, 176), V(74, 62)), p => p.Y - 178);
c.Fill(beach, (p, _) => Color.Lerp(Hex(0xF4E3AE), Hex(0xD9BD7C), Math.Clamp((p.Y - 164) / 30f, 0, 1)));
c.Outline(hill, 2.5f, Hex(0x1E4A2A, 0.8f));
c.Fill(hill, (p, _) => Color.Lerp(Hex(0x8ED062), Hex(0x3C8B3F), Math.Clamp(Vector2.Dot(p - V(70, 120), Vector2.Normalize(V(1, 1.3f))) / 110f, 0, 1)));

var trunk = Box(V(140, 142), V(4, 12), 1.5f);
var crown = Union(
    Polygon(V(140, 54), V(162, 92), V(118, 92)),
    Polygon(V(140, 72), V(170, 114), V(110, 114)),
    Polygon(V(140, 92), V(176, 136), V(104, 136)));
c.Shadow(Union(trunk, crown), V(4, 3), 3, 0.25f);
c.Outline(Union(trunk, crown), 2.5f, ink.WithAlpha(0.9f));
c.Fill(trunk, Hex(0x6B4528));
c.Fill(crown, (p, _) => Color.Lerp(Hex(0x3F9B4E), Hex(0x1D5B36), Math.Clamp((p.X - 112) / 60f, 0, 1)));

var picture = c.ToPicture();
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
File.WriteAllBytes(outFile, Png.Encode(picture));
Console.WriteLine($"wrote {outFile}, {picture.Width} × {picture.Height}");

static Vector2 V(float x, float y) => new(x, y);

static Color Hex(int rgb, float a = 1) =>
    new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
            return dir.FullName;
    }
    throw new InvalidOperationException("run inside the repository or pass the output file");
}
