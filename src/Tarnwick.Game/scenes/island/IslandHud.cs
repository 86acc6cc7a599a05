using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island screen's quiet views: the message log down the left side and the letter in the middle.
/// Neither catches the pointer, so taps go through them to the world and the controls.
/// </summary>
public static class IslandHud
{
    public const string LetterChinese = "letters/letter_ch.png";
    public const string LetterEnglish = "letters/letter_en.png";

    /// <summary>The log: white lines with a dark shadow, readable over sky, sea and night alike, newest at the bottom.</summary>
    public static GameMessage MessageLog(Canvas canvas)
    {
        var text = Widgets.Label(canvas, "GameMessage", "", 22, TextAnchor.LowerLeft);
        text.rectTransform.Set(RectTransform.Anchor.Left, RectTransform.Anchor.Left, new Vector2(0, 0.5f), new Vector2(560, 330), new Vector2(28, 40));
        text.color = Color.White;
        text.shadowColor = new Color(0, 0, 0, 0.75f);
        return text.gameObject.AddComponent<GameMessage>(m => m.uitext = text);
    }

    /// <summary>The letter, hidden until shown; its pictures are read from the shipped assets.</summary>
    public static LetterView Letter(Canvas canvas)
    {
        var root = Widgets.Element(canvas, "LetterView");
        root.Stretch();
        var page = Widgets.Panel(root, "Letter", Color.White);
        page.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(450, 600), Vector2.Zero);
        page.preserveAspect = true;
        page.raycastTarget = false;
        return root.gameObject.AddComponent<LetterView>(l =>
        {
            l.CH = Png.TryLoad(Assets.Path(LetterChinese));
            l.EN = Png.TryLoad(Assets.Path(LetterEnglish));
            l.ImageDest = page;
        });
    }
}
