using Tarnwick.Engine;

namespace Tarnwick.Island.Plot;

/// <summary>
/// The chapters' requests in one short form: a key's text, its colour and timing, then what it needs
/// (no skipping, a see-through backdrop, buttons with the callback), then the player that shows it.
/// </summary>
internal static class StoryDialog
{
    public static Dialog Say(string key, Color color, int each = 100, int end = 1000) =>
        new(lstr.Translate(key), color, each, end);

    public static Dialog Text(string text, Color color, int each = 100, int end = 1000) => new(text, color, each, end);

    public static Dialog NoSkip(this Dialog d)
    {
        d.DisableSkip = true;
        return d;
    }

    public static Dialog SeeThrough(this Dialog d)
    {
        d.Transparent = true;
        return d;
    }

    /// <summary>Button labels are the translations of the keys given, in order from button 1.</summary>
    public static Dialog Ask(this Dialog d, Action<int> action, string button1, string? button2 = null)
    {
        d.Ques01 = lstr.Translate(button1);
        d.Ques02 = button2 is null ? null : lstr.Translate(button2);
        d.Action = action;
        return d;
    }

    /// <summary>The second answer says what rising costs.</summary>
    public static Dialog ReviveFor(this Dialog d, long price)
    {
        d.Ques02 = lstr.Translate("DLGRevive_COST", price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return d;
    }

    public static void Dark(this Dialog d) => d.ShowAsDarkPlot();

    public static void Ingame(this Dialog d) => d.ShowAsIngamePlot();

    /// <summary>Keys made of a stem and the digits first to last, each its own request, in order.</summary>
    public static IEnumerable<string> Numbered(string stem, int first, int last)
    {
        for (int i = first; i <= last; i++)
            yield return stem + i;
    }

    public static GameRandom Rng => GameEngine.Current.Random;
}
