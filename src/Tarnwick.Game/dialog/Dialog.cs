using Color = Tarnwick.Engine.Color;

/// <summary>
/// One typed-out text with up to four answer buttons, shown by the dark player (narration, questions)
/// or the in-game player (characters talking in the world). The chosen button's number reaches
/// <see cref="Action"/> on the main thread.
/// </summary>
public sealed class Dialog
{
    public string Text;
    public Color Color;
    public int EachCharacterDelayTime;
    public int FramePlayEndDelayTime;
    public bool Transparent;
    public bool DisableSkip;
    public Action<int>? Action;

    /// <summary>Who says it, when it is a character in the world: the voice is heard from there as it types.</summary>
    public Tarnwick.Engine.Transform? Speaker;
    public string? Ques01, Ques02, Ques03, Ques04;

    /// <summary>Text is always opaque when asked for this way; scripts set a translucent colour afterwards.</summary>
    public Dialog(string text, Color color, int eachcharatime = 100, int enddelay = 1000)
    {
        Text = text;
        Color = color with { A = 1f };
        EachCharacterDelayTime = eachcharatime;
        FramePlayEndDelayTime = enddelay;
    }

    /// <summary>White text, 100 ms per character and a second's pause at the end.</summary>
    public Dialog(string text) : this(text, Color.White) { }

    /// <summary>An empty label still makes a button.</summary>
    public bool HasQuestion => Ques01 != null || Ques02 != null || Ques03 != null || Ques04 != null;

    public void ShowAsDarkPlot() => DarkPlotUI.ShowDialog(this);

    public void ShowAsIngamePlot() => IngamePlotUI.ShowDialog(this);
}
