/*
 * Reads the figures' JSON and turns it into checked FigureShape objects. Load deserialises the
 * bytes into the private entry classes, then Shape converts each entry, with Vector and Colour
 * checking the number arrays. Inner checks throw messages without a path, and Load adds the path
 * and the figure's name. Shipped keeps one lazily loaded result for the process, and Of looks
 * figures up in it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The characters' looks as content, assets/creatures/figures.json: for each figure its gait and its six
/// pieces, each a joint and boxes with a colour. A missing or broken file, a figure named twice or
/// lacking a piece is an error naming the file: the island cannot show its people without them.
/// </summary>
public static class CreatureShapes
{
    public const string FileName = "figures.json";

    public static string DefaultPath => Assets.Path("creatures/" + FileName);

    // A misspelt field would otherwise read as 0 without a word.
    private static readonly JsonSerializerOptions Strict = new() { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };

    /// <summary>
    /// Lazy keeps a thrown exception as well as a value: after a failed load, each later use of
    /// Shipped throws the same error without reading the file again.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, FigureShape>> ShippedOnce = new(() => Load());

    /// <summary>The shipped figures, read once per process and shared by every island.</summary>
    public static IReadOnlyDictionary<string, FigureShape> Shipped => ShippedOnce.Value;

    /// <summary>
    /// The first call triggers the load, so a fault anywhere in the file can surface here,
    /// whichever figure was asked for. Names match by exact case.
    /// </summary>
    public static FigureShape Of(string name) =>
        Shipped.TryGetValue(name, out var shape) ? shape : throw new InvalidDataException($"{DefaultPath}: no figure named '{name}'");

    /// <summary>
    /// Nothing is cached here: each call reads the file again and returns a new dictionary. A null
    /// path means the shipped file.
    /// </summary>
    public static IReadOnlyDictionary<string, FigureShape> Load(string? path = null)
    {
        path ??= DefaultPath;
        FiguresFile file;
        try
        {
            file = JsonSerializer.Deserialize<FiguresFile>(File.ReadAllBytes(path), Strict) ?? throw new InvalidDataException("it holds no figures");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
        // Ordinal comparison makes "Zombie" and "zombie" two different figures, not a duplicate.
        var shapes = new Dictionary<string, FigureShape>(StringComparer.Ordinal);
        foreach (var figure in file.Figures)
        {
            string what = $"figure '{figure.Name}'";
            if (string.IsNullOrEmpty(figure.Name))
                throw new InvalidDataException($"{path}: a figure without a name");
            if (shapes.ContainsKey(figure.Name))
                throw new InvalidDataException($"{path}: {what} is listed twice");
            try
            {
                shapes.Add(figure.Name, Shape(figure));
            }
            catch (InvalidDataException e)
            {
                // Puts the place in front of the reason, giving "path: figure 'Zombie': reason",
                // and keeps the first exception as the inner one.
                throw new InvalidDataException($"{path}: {what}: {e.Message}", e);
            }
        }
        return shapes;
    }

    private static FigureShape Shape(FigureEntry figure)
    {
        var g = figure.Gait;
        var shape = new FigureShape
        {
            Name = figure.Name,
            Gait = new FigureGait(g.StrideHz, g.LegSwing, g.ArmSwing, g.ArmRaise, g.Lean, g.Bob),
        };
        // The enum drives the check, so a value added to FigurePart makes each figure without that
        // piece fail to load.
        foreach (var part in Enum.GetValues<FigurePart>())
        {
            if (!figure.Parts.TryGetValue(part.ToString(), out var entry))
                throw new InvalidDataException($"it has no {part}");
            if (entry.Boxes.Count == 0)
                throw new InvalidDataException($"its {part} has no boxes");
            var piece = shape[part];
            piece.Joint = Vector(entry.Joint, $"the {part}'s joint");
            foreach (var box in entry.Boxes)
            {
                var size = Vector(box.Size, $"a box of the {part}");
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
                    throw new InvalidDataException($"a box of the {part} is {size.X} x {size.Y} x {size.Z}");
                piece.Box(Vector(box.Centre, $"a box of the {part}"), size, Colour(box.Color, part), box.TopScale);
            }
        }
        // The loop above finds missing pieces; this one finds surplus ones. Strict cannot, because
        // piece names are dictionary keys, not mapped members.
        foreach (var name in figure.Parts.Keys)
        {
            if (!Enum.TryParse<FigurePart>(name, out _))
                throw new InvalidDataException($"a figure has no piece called '{name}'");
        }
        return shape;
    }

    private static Vector3 Vector(float[]? v, string what) =>
        v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException($"{what} needs three numbers");

    private static Color Colour(float[]? c, FigurePart part)
    {
        // The length pattern also fails on null, so Any runs only on an array of three or four
        // numbers.
        if (c is not { Length: 3 or 4 } || c.Any(x => x is < 0 or > 1))
            throw new InvalidDataException($"a box of the {part} needs a colour of three or four numbers from 0 to 1");
        // Three numbers give an opaque colour; a fourth is the alpha.
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    /// <summary>
    /// JSON names must match these properties by exact case, since Strict sets no naming policy:
    /// "figures" would be refused as unmapped.
    /// </summary>
    private sealed class FiguresFile
    {
        public List<FigureEntry> Figures { get; set; } = [];
    }

    private sealed class FigureEntry
    {
        public string Name { get; set; } = "";
        public GaitEntry Gait { get; set; } = new();
        public Dictionary<string, PartEntry> Parts { get; set; } = [];
    }

    /// <summary>
    /// These defaults stand for whatever the JSON leaves out: a gait giving only Lean keeps a
    /// StrideHz of 1.7.
    /// </summary>
    private sealed class GaitEntry
    {
        public float StrideHz { get; set; } = 1.7f;
        public float LegSwing { get; set; } = 32f;
        public float ArmSwing { get; set; } = 28f;
        public float ArmRaise { get; set; }
        public float Lean { get; set; }
        public float Bob { get; set; } = 0.05f;
    }

    private sealed class PartEntry
    {
        public float[]? Joint { get; set; }
        public List<BoxEntry> Boxes { get; set; } = [];
    }

    /// <summary>
    /// The arrays stay null when left out, so that Vector and Colour report them instead of a box
    /// quietly landing at zero.
    /// </summary>
    private sealed class BoxEntry
    {
        public float[]? Centre { get; set; }
        public float[]? Size { get; set; }
        public float[]? Color { get; set; }
        public float TopScale { get; set; } = 1f;
    }
}
