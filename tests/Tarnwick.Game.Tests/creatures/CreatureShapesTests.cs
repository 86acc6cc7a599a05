using Tarnwick.Engine.Animation;
using Tarnwick.Game.Scenes.Island;

namespace Tarnwick.Game.Tests.Creatures;

/// <summary>The characters' looks as the shipped file holds them, and the files it refuses.</summary>
public sealed class CreatureShapesTests
{
    [Fact]
    public void The_shipped_figures_are_the_five_people_of_the_story_each_whole()
    {
        var shipped = CreatureShapes.Shipped;
        Assert.Equal(["Grover", "SurvivorChild", "SurvivorFisher", "SurvivorMedic", "Zombie"], shipped.Keys.Order());
        // The zombie shambles with its arms held out; the others walk with their arms down.
        Assert.True(shipped["Zombie"].Gait.ArmRaise > 45f);
        Assert.All(shipped.Values.Where(s => s.Name != "Zombie"), s => Assert.Equal(0f, s.Gait.ArmRaise));
        // The child is smaller than the grown-ups: its head's joint sits lower.
        Assert.True(shipped["SurvivorChild"][FigurePart.Head].Joint.Y < 0.8f * shipped["SurvivorMedic"][FigurePart.Head].Joint.Y);
    }

    public static TheoryData<string, string> Broken => new()
    {
        { """{ "Figures": [ { "Name": "A", "Parts": {} } ] }""", "figure 'A': it has no Body" },
        { Figure("A") + "," + Figure("A"), "figure 'A' is listed twice" },
        { Figure("A", colour: "[1, 2, 0]"), "a colour of three or four numbers from 0 to 1" },
        { Figure("A", size: "[0.1, 0, 0.1]"), "a box of the Body is 0.1 x 0 x 0.1" },
        { Figure("A", extra: ", \"Shade\": 1"), "Shade" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_its_path_and_what_is_wrong(string figures, string says)
    {
        string path = Path.Combine(Path.GetTempPath(), $"figures-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, figures.StartsWith('{') && figures.Contains("\"Figures\"", StringComparison.Ordinal) ? figures : $$"""{ "Figures": [ {{figures}} ] }""");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => CreatureShapes.Load(path));
            Assert.Contains(path, e.Message, StringComparison.Ordinal);
            Assert.Contains(says, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A figure of one box a piece, with one box's colour, size or an extra field as given.</summary>
    private static string Figure(string name, string colour = "[0.5, 0.5, 0.5]", string size = "[0.1, 0.1, 0.1]", string extra = "")
    {
        var parts = Enum.GetValues<FigurePart>().Select((p, i) =>
            $$"""
            "{{p}}": { "Joint": [0, 1, 0], "Boxes": [ { "Centre": [0, 0, 0], "Size": {{(i == 0 ? size : "[0.1, 0.1, 0.1]")}}, "Color": {{(i == 0 ? colour : "[0.5, 0.5, 0.5]")}}{{(i == 0 ? extra : "")}} } ] }
            """);
        return $$"""{ "Name": "{{name}}", "Parts": { {{string.Join(", ", parts)}} } }""";
    }
}
