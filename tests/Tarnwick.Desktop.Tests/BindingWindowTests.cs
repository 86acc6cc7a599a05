using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tarnwick.Desktop.Tests;

/// <summary>The player's own keys and view in the real window: walking on the arrows only, the bag on B, a wider view, a screenshot.</summary>
public sealed class BindingWindowTests : WindowTest
{
    [WindowFact]
    public void Walking_bound_to_the_arrows_only_walks_on_them_the_bag_opens_on_b_and_the_card_says_so()
    {
        var made = Run("--lang", "10", "--frames", "60", "--script", "click:NewIsland@5; click:NameInput@10; type:Key Isle@14; click:Create@18");
        Assert.True(made.ExitCode == 0, $"exit {made.ExitCode}\n{made.Output}\n{made.Errors}");
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(Dir, "prefs.json")))!.AsObject();
        prefs["bind.forward"] = "UpArrow";
        prefs["bind.back"] = "DownArrow";
        prefs["bind.left"] = "LeftArrow";
        prefs["bind.right"] = "RightArrow";
        prefs["bind.bag"] = "B";
        prefs["fov"] = 90;
        File.WriteAllText(Path.Combine(Dir, "prefs.json"), prefs.ToJsonString());

        // The controls card opens on the first island; then the companion's greeting is answered. The
        // lobby's frames count until the island has started (20–40 of them on a loaded machine), so the
        // card is read well after that.
        // Every frame until then, too: a card built hidden must never be drawn with its raw keys.
        var steps = Enumerable.Range(2, 117).Select(f => $"print:Keys0@{f}").ToList();
        steps.AddRange(["print:Keys0@120", "print:Keys5@121"]);
        for (int f = 135; f < 1000; f += 15)
            steps.Add($"key:{(f / 15 % 2 == 0 ? "Space" : "Alpha2")}@{f}");
        steps.AddRange(["print:Player@1030", "hold:W,100@1040", "print:Player@1145", "hold:UpArrow,100@1150", "print:Player@1255",
            "key:B@1260", "print:InventoryTitle@1270", "print:Main Camera@1272", "key:F12@1273", "print:NoticeText@1276"]);
        var run = Run("--lang", "10", "--join", "Key Isle", "--frames", "1278", "--script", string.Join("; ", steps));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");

        Assert.Contains("widget Keys0: rect=", run.Output);
        Assert.DoesNotContain("text=\"UI_CONTROLS_", run.Output);
        Assert.Contains("text=\"↑ ← ↓ → · left stick\"", run.Output);
        Assert.Contains("text=\"B · Y\"", run.Output);
        var places = run.Output.Split('\n').Where(l => l.StartsWith("object Player:")).Select(Place).ToList();
        Assert.Equal(3, places.Count);
        Assert.True(Vector2.Distance(places[0], places[1]) < 0.5f, $"W still walks: {places[0]} then {places[1]}\n{run.Output}");
        Assert.True(Vector2.Distance(places[1], places[2]) > 3f, $"the up arrow does not walk: {places[1]} then {places[2]}\n{run.Output}");
        Assert.Contains("widget InventoryTitle:", run.Output);
        Assert.Matches(@"object Main Camera: .* fov=90\b", run.Output);
        // F12 left the window as drawn in the data folder's screenshots, and said so.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(Dir, "screenshots"), "*.png"));
        Assert.Matches(@"^\d{8}-\d{6}\.png$", Path.GetFileName(shot));
        Assert.Contains("text=\"Screenshot saved\"", run.Output);
    }

    private static Vector2 Place(string line)
    {
        var xyz = line.Split(' ').Single(p => p.StartsWith("position=", StringComparison.Ordinal))["position=".Length..]
            .Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        return new Vector2(xyz[0], xyz[2]);
    }
}
