/*
 * Checks the loaded item catalogue against the ids in ItemIds, the level data, the shipped
 * language tables and the icon files, and checks that malformed catalogues are refused. The
 * content tests share one catalogue, loaded into a static field and only read. The name and key
 * tests gather faults in a list and assert at the end, so one run reports each mismatch. The
 * loader test writes its own small catalogue into a temporary directory and leaves the shipped one
 * alone.
 */
using System.Text.RegularExpressions;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Game.Items;
using Tarnwick.Game.Tests.Localization;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Tests.Items;

/// <summary>The shipped catalogue against what the code relies on, the language tables and the icon files.</summary>
public sealed partial class CatalogueContentTests
{
    /// <summary>
    /// If this load throws, the tests that read the field fail with a type initialization error
    /// instead of at an assertion.
    /// </summary>
    private static readonly ItemCatalogue Shipped = ItemCatalogue.Load();

    /// <summary>
    /// Assert.Single fails both when no entry has the id and when two share it, so callers use the
    /// result without a check.
    /// </summary>
    private static ItemTypeStructure.TypedItem Type(int id) => Assert.Single(Shipped.Types, t => t.TypeId == id);

    /// <summary>
    /// Matches bare numbers in braces only: {0} counts, but a placeholder with a format such as
    /// {0:N0} would go unnoticed.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_named_type_is_the_catalogues_entry_of_that_name()
    {
        // The name is the English title run together: a number given to the wrong name shows here.
        var english = new LangBase(Assets.ReadText("lang/en.txt"));
        var faults = new List<string>();
        foreach (var (name, id) in ItemIds.All)
        {
            // An empty list is a fault of its own; the title check below needs a first entry.
            var entries = Shipped.Types.Where(t => t.TypeId == id).ToList();
            if (entries.Count == 0)
            {
                faults.Add($"{name} ({id}) is not in the catalogue");
                continue;
            }
            string title = english.Item(entries[0].ItemTitle);
            // Only spaces are removed and case is ignored: a title "Iron Sword" becomes
            // "IronSword" and fits that name, while a hyphen or apostrophe in a title would be
            // reported.
            if (!string.Equals(title.Replace(" ", "", StringComparison.Ordinal), name, StringComparison.OrdinalIgnoreCase))
                faults.Add($"{name} ({id}) is called '{title}' in the catalogue");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Replaceds is indexed by level starting at 0, so ten entries are what level 9 needs.
    /// </summary>
    [Fact]
    public void The_types_the_code_relies_on_are_there_with_their_levels()
    {

        // merging makes weapons and axes up to level 9; the story gives healing at levels 1 and 2
        foreach (int id in new[] { ItemIds.IronSword, ItemIds.StarsteelSword, ItemIds.Axe })
            Assert.Equal(10, Type(id).Replaceds!.Count);
        // More than two entries means index 2 exists, which healing at level 2 reads.
        Assert.True(Type(ItemIds.RedVial).Replaceds!.Count > 2);
        // Types without levels have an empty list and are skipped, since Replaceds[0] would throw
        // on them.
        foreach (var t in Shipped.Types.Where(t => t.Replaceds!.Count > 0))
        {
            // Comparing with a sorted copy allows equal neighbours: 10, 15, 15 passes, while 10,
            // 20, 15 fails against 10, 15, 20. With the check on level 0 below, this makes every
            // level's value positive.
            Assert.True(t.Replaceds!.SequenceEqual(t.Replaceds!.Order()), $"type {t.TypeId}: a higher level is worth less");
            Assert.True(t.Replaceds![0] > 0, $"type {t.TypeId}: level 0 is worth nothing");
        }

        Assert.True(Type(ItemIds.Wood).CanStack, "wood arrives many units at a time and is pushed to merging by holding");
        Assert.True(Type(ItemIds.RedVial).CanUse);
        Assert.All(new[] { ItemIds.IronSword, ItemIds.StarsteelSword, ItemIds.Axe }, id => Assert.True(Type(id).CanEquip));
        Assert.All(Shipped.Types, t => Assert.True(t.MergeExp > 0, $"type {t.TypeId} gives no experience when merged"));
    }

    [Fact]
    public void Every_key_is_in_both_tables_and_only_levelled_types_fill_a_placeholder()
    {
        var tables = Language.ShippedTables.Select(f => (Name: f, Table: new LangBase(Assets.ReadText(f)))).ToArray();
        var faults = new List<string>();
        foreach (var t in Shipped.Types)
        {
            foreach (var (name, table) in tables)
            {
                // Both keys must be present before the description is read; a type that lacks one
                // gets a single fault per table and no placeholder check.
                if (!table.HasKey(t.ItemTitle) || !table.HasKey(t.ItemDescription))
                {
                    faults.Add($"{name}: type {t.TypeId} lacks {t.ItemTitle} or {t.ItemDescription}");
                    continue;
                }
                // A set, so a placeholder used twice counts once. A levelled type must use exactly
                // {0}; a type without levels must use none, so both a stray {0} and a {1} are
                // faults.
                var used = Placeholder().Matches(table.Item(t.ItemDescription)).Select(m => m.Value).ToHashSet();
                var filled = t.Replaceds!.Count > 0 ? new[] { "{0}" } : [];
                if (!used.SetEquals(filled))
                    faults.Add($"{name}: {t.ItemDescription} holds {string.Join(",", used)} but is filled with {filled.Length} values");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_icon_is_a_square_128_picture_and_every_icon_file_is_used()
    {
        // The default sprite is added as one more picture, so the length is the number of types
        // plus one.
        var pictures = Shipped.Types.Select(t => t.ItemSprite!).Append(Shipped.DefaultSprite).ToArray();
        Assert.All(pictures, p => Assert.Equal((128, 128), (p.Width, p.Height)));

        string catalogue = File.ReadAllText(Path.Combine(ItemCatalogue.DefaultDirectory, ItemCatalogue.FileName));
        var files = Directory.GetFiles(Path.Combine(ItemCatalogue.DefaultDirectory, "icons"), "*.png").Select(Path.GetFileName);
        // Searches the raw JSON text, quotes included, so the whole relative path must appear
        // there, written with a forward slash.
        Assert.All(files, f => Assert.Contains($"\"icons/{f}\"", catalogue, StringComparison.Ordinal));
        // Since each file is named in the catalogue, equal counts also demand a separate file per
        // type and one for the default; two types sharing an icon would leave too few files.
        Assert.Equal(pictures.Length, files.Count());
    }

    /// <summary>
    /// Each row is a label, used as the failure message, and the file's content. The test writes
    /// i.png beside it, so a missing picture is not what fails the rows naming that file; gone.png
    /// is never written.
    /// </summary>
    public static TheoryData<string, string> BrokenCatalogues => new()
    {
        { "a type twice", """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": 1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "i.png" }, { "TypeId": 1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "i.png" } ] }""" },
        { "a missing icon", """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": 1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "gone.png" } ] }""" },
        { "no default icon", """{ "Types": [] }""" },
        { "a misspelt field", """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": 1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "i.png", "CanStak": true } ] }""" },
        { "a negative type", """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": -1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "i.png" } ] }""" },
        { "no title", """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": 1, "ItemDescription": "B", "Icon": "i.png" } ] }""" },
        { "not JSON", "TypeId=1" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_fails_to_load(string why, string json)
    {
        string dir = Directory.CreateTempSubdirectory("tarnwick-items-").FullName;
        try
        {
            // A 4 by 4 picture is enough, because the loader accepts it in the good catalogue
            // below; the 128 size is demanded by the icon test only.
            File.WriteAllBytes(Path.Combine(dir, "i.png"), Png.Encode(new Picture(4, 4)));
            File.WriteAllText(Path.Combine(dir, ItemCatalogue.FileName), json);
            // Record.Exception gives null when nothing is thrown, so a successful load fails here
            // just as another exception type does.
            Assert.True(Record.Exception(() => ItemCatalogue.Load(dir)) is InvalidDataException, why);

            // The same directory then gets a well-formed catalogue, which proves that the refusal
            // came from the JSON and not from the directory or the picture.
            File.WriteAllText(Path.Combine(dir, ItemCatalogue.FileName),
                """{ "DefaultIcon": "i.png", "Types": [ { "TypeId": 1, "ItemTitle": "A", "ItemDescription": "B", "Icon": "i.png" } ] }""");
            // An entry that omits Replaceds loads with an empty list, not null, which the tests
            // above count on when they read its Count.
            Assert.Empty(ItemCatalogue.Load(dir).Types[0].Replaceds!);
        }
        finally
        {
            // Runs after a failed assertion too, so no row leaves its directory behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
