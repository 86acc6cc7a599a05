using System.Numerics;

namespace Tarnwick.Engine.UI;

/// <summary>How the immediate-mode pass draws a piece of text.</summary>
public sealed class GuiStyleState
{
    public Color textColor = Color.Black;
}

/// <summary>A style of the immediate-mode pass: colour, font size (0 for the default), alignment, wrapping.</summary>
public sealed class GuiStyle
{
    /// <summary>Pixel size used where a style's font size is 0.</summary>
    public const int DefaultFontSize = 13;

    public GuiStyleState normal = new();
    public int fontSize;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public string name = "";

    public GuiStyle()
    {
    }

    public GuiStyle(GuiStyle other)
    {
        normal = new GuiStyleState { textColor = other.normal.textColor };
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        name = other.name;
    }

    public int EffectiveFontSize => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>Pixel size of the text in this style, line breaks included, without wrapping.</summary>
    public Vector2 CalcSize(string text) => TextLayout.Measure(text ?? "", EffectiveFontSize, FontMetrics.Current);
}

/// <summary>A set of immediate-mode styles: the plain label style and any custom ones.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new() { name = "label", normal = new GuiStyleState { textColor = Color.White } };
    public GuiStyle box = new() { name = "box", alignment = TextAnchor.UpperCenter, normal = new GuiStyleState { textColor = Color.White } };
    public GuiStyle[] customStyles = [];

    public GuiStyle? GetStyle(string styleName) =>
        styleName == "label" ? label : Array.Find(customStyles, s => s.name == styleName);
}

/// <summary>
/// The immediate-mode interface pass: components call these from their interface step and the window
/// draws what was asked, over everything else. Rectangles are pixels from the top-left of the screen.
/// </summary>
public static class Gui
{
    private static InterfaceSystem System => InterfaceSystem.Current ?? throw new InvalidOperationException("no interface is running");

    /// <summary>Multiplies the colour of everything this engine's pass draws after it is set.</summary>
    public static Color color
    {
        get => System.GuiColor;
        set => System.GuiColor = value;
    }

    public static GuiSkin skin => System.Skin;

    public static void Label(Rect position, string text) => Label(position, text, System.Skin.label);

    public static void Label(Rect position, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var sys = System;
        var c = style.normal.textColor;
        var color = sys.GuiColor;
        c = new Color(c.R * color.R, c.G * color.G, c.B * color.B, c.A * color.A);
        sys.GuiCommands.Add(new InterfaceDrawCommand(DrawKind.Text, FromTop(sys, position), c, ScreenRect(sys), null, text,
            style.EffectiveFontSize, style.alignment, style.wordWrap));
    }

    /// <summary>A filled rectangle (the window draws it as a plain colour).</summary>
    public static void DrawRect(Rect position, Color fill)
    {
        var sys = System;
        sys.GuiCommands.Add(new InterfaceDrawCommand(DrawKind.Fill, FromTop(sys, position), fill, ScreenRect(sys)));
    }

    public static void DrawPicture(Rect position, Imaging.Picture picture)
    {
        var sys = System;
        sys.GuiCommands.Add(new InterfaceDrawCommand(DrawKind.Picture, FromTop(sys, position), sys.GuiColor, ScreenRect(sys), picture));
    }

    public static Vector2 CalcSize(string text, GuiStyle style) => style.CalcSize(text);

    private static Rect FromTop(InterfaceSystem sys, Rect r) => new(r.x, sys.ScreenSize.Y - r.y - r.height, r.width, r.height);

    private static Rect ScreenRect(InterfaceSystem sys) => new(0, 0, sys.ScreenSize.X, sys.ScreenSize.Y);
}
