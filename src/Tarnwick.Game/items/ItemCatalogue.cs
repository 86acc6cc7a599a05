using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Game.Items;

/// <summary>
/// The shipped item catalogue, assets/items/catalogue.json and the icons it names, read into the entries
/// the island scene's <see cref="ItemTypeStructure"/> carries. A missing or broken file, a duplicated type
/// or an icon that does not decode is an error: the island cannot run without its items.
/// </summary>
public sealed class ItemCatalogue
{
    public const string FileName = "catalogue.json";

    public static string DefaultDirectory => Assets.Path("items");

    /// <summary>The entries, in the file's order; read-only, so the one shipped catalogue can be shared.</summary>
    public IReadOnlyList<ItemTypeStructure.TypedItem> Types { get; }

    public Picture DefaultSprite { get; }

    private ItemCatalogue(List<ItemTypeStructure.TypedItem> types, Picture defaultSprite)
    {
        Types = types.AsReadOnly();
        DefaultSprite = defaultSprite;
    }

    /// <summary>Hands the entries and the default picture to a catalogue component that is not created yet.</summary>
    public void Fill(ItemTypeStructure catalogue)
    {
        catalogue.Types = Types;
        catalogue.DefaultSprite = DefaultSprite;
    }

    // A misspelt field would otherwise read as false or 0 without a word.
    private static readonly JsonSerializerOptions Strict = new() { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };

    private static readonly Lazy<ItemCatalogue> ShippedOnce = new(() => Load());

    /// <summary>The game's own catalogue, read once per process: every island scene shares it and none changes it.</summary>
    public static ItemCatalogue Shipped => ShippedOnce.Value;

    public static ItemCatalogue Load(string? directory = null)
    {
        directory ??= DefaultDirectory;
        string path = Path.Combine(directory, FileName);
        CatalogueFile file;
        try
        {
            file = JsonSerializer.Deserialize<CatalogueFile>(File.ReadAllBytes(path), Strict)
                ?? throw new InvalidDataException("it holds no catalogue");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        var defaultSprite = Icon(directory, file.DefaultIcon, "the default icon");
        var types = new List<ItemTypeStructure.TypedItem>(file.Types.Count);
        foreach (var e in file.Types)
        {
            string what = $"item type {e.TypeId}";
            if (e.TypeId < 0)
                throw new InvalidDataException($"{path}: {what}: type numbers are not negative");
            if (types.Exists(t => t.TypeId == e.TypeId))
                throw new InvalidDataException($"{path}: {what} is listed twice");
            if (string.IsNullOrEmpty(e.ItemTitle) || string.IsNullOrEmpty(e.ItemDescription))
                throw new InvalidDataException($"{path}: {what} needs a title and a description key");
            types.Add(new ItemTypeStructure.TypedItem
            {
                TypeId = e.TypeId,
                ItemTitle = e.ItemTitle,
                ItemDescription = e.ItemDescription,
                CanStack = e.CanStack,
                CanUse = e.CanUse,
                CanEquip = e.CanEquip,
                MergeExp = e.MergeExp,
                ItemSprite = Icon(directory, e.Icon, what),
                Replaceds = (e.Replaceds ?? []).AsReadOnly(),
            });
        }
        return new ItemCatalogue(types, defaultSprite);
    }

    private static Picture Icon(string directory, string? relative, string what)
    {
        if (string.IsNullOrEmpty(relative))
            throw new InvalidDataException($"{FileName}: {what} names no icon");
        string path = Path.Combine(directory, relative);
        return Png.TryLoad(path) ?? throw new InvalidDataException($"{what}: icon {path} is missing or does not decode");
    }

    // The file's shape; member names are the catalogue's field names, so the language-key scan reads them too.
    private sealed class CatalogueFile
    {
        public string? DefaultIcon { get; set; }
        public List<Entry> Types { get; set; } = [];
    }

    private sealed class Entry
    {
        public int TypeId { get; set; }
        public string ItemTitle { get; set; } = "";
        public string ItemDescription { get; set; } = "";
        public bool CanStack { get; set; }
        public bool CanUse { get; set; }
        public bool CanEquip { get; set; }
        public int MergeExp { get; set; }
        public string? Icon { get; set; }
        public List<int>? Replaceds { get; set; }
    }
}
