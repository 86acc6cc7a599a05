using Tarnwick.Engine.Imaging;
using Tarnwick.Tools.ItemIcons;

// Draws the item icons into src/Tarnwick.Game/assets/items/icons (file names as the catalogue lists
// them). Run from anywhere inside the repository:
//   dotnet run --project tools/ItemIcons [-- OUTPUT_DIR] [--sheet FILE]
// --sheet also writes every icon twice as large on a light and on a dark tile, to look them over.

string? sheetPath = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length)
        sheetPath = args[++i];
    else
        rest.Add(args[i]);
}
string outDir = rest.Count > 0 ? rest[0] : Path.Combine(FindRepositoryRoot(), "src", "Tarnwick.Game", "assets", "items", "icons");
Directory.CreateDirectory(outDir);

var icons = new (string Name, Func<Canvas> Draw)[]
{
    ("104.png", Icons.Vial),
    ("111.png", Icons.Charm),
    ("113.png", Icons.IronSword),
    ("114.png", Icons.StarsteelSword),
    ("116.png", Icons.Log),
    ("117.png", Icons.Axe),
    ("unknown.png", Icons.Unknown),
};

var pictures = new List<Picture>();
foreach (var (name, draw) in icons)
{
    var picture = draw().ToPicture();
    pictures.Add(picture);
    File.WriteAllBytes(Path.Combine(outDir, name), Png.Encode(picture));
    Console.WriteLine($"wrote {name}, drawn within {Bounds(picture)}");
}
if (sheetPath is not null)
{
    File.WriteAllBytes(sheetPath, Png.Encode(ContactSheet.Build(pictures)));
    Console.WriteLine($"wrote {sheetPath}");
}

// The drawn area, y counted from the top as in the file: icons should keep a few pixels clear of the rim.
static string Bounds(Picture p)
{
    int x0 = p.Width, y0 = p.Height, x1 = -1, y1 = -1;
    for (int y = 0; y < p.Height; y++)
        for (int x = 0; x < p.Width; x++)
            if (p.GetPixel(x, p.Height - 1 - y).A > 0.02f)
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
    return $"x {x0}..{x1}, y {y0}..{y1}";
}

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tarnwick.slnx")))
            return dir.FullName;
    throw new InvalidOperationException("run inside the repository or pass the output directory");
}
