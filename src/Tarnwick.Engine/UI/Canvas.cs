using System.Numerics;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>Units are scaled so the reference resolution fills the screen (see <see cref="Canvas.matchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// Units are scaled so the whole reference resolution fits on the screen: the canvas is never
    /// smaller than the reference in either direction, and the spare room goes to whichever side the
    /// screen's shape gives it. A screen laid out for the reference then fits every window shape.
    /// </summary>
    Expand,
}

/// <summary>
/// The root of an interface tree drawn over the scene. It covers the screen and scales its units from a
/// reference resolution, so screens are laid out once for 1280 × 720 and look the same at other sizes.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>0 follows the width, 1 the height; values between blend the two on a logarithmic scale.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order are drawn later, on top, and hit first.</summary>
    public int sortingOrder;

    /// <summary>Pixels per canvas unit at the current screen size.</summary>
    public float scaleFactor { get; private set; } = 1f;

    protected internal override void OnCreate()
    {
        RectTransform.Of(gameObject);
        InterfaceSystem.Current?.Register(this);
        Fit(InterfaceSystem.Current?.ScreenSize ?? referenceResolution);
    }

    protected internal override void OnDestroyed() => InterfaceSystem.Current?.Unregister(this);

    public static float ScaleFor(CanvasScaleMode mode, Vector2 reference, float match, Vector2 screen)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize || reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return 1f;
        if (mode == CanvasScaleMode.Expand)
            return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Covers a screen of the given pixel size: the transform sits at its centre with the scale factor.</summary>
    internal void Fit(Vector2 screen, float? chosen = null)
    {
        scaleFactor = ScaleFor(scaleMode, referenceResolution, matchWidthOrHeight, screen);
        if (scaleMode == CanvasScaleMode.Expand && chosen is > 0f and var wanted)
            scaleFactor = MathF.Min(scaleFactor, wanted);
        var rt = RectTransform.Of(gameObject);
        if (rt.parentRect != null)
            return; // a nested canvas is laid out like any other element
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / scaleFactor;
        rt.anchoredPosition = screen * 0.5f;
        transform.localScale = new Vector3(scaleFactor, scaleFactor, 1f);
    }
}

/// <summary>
/// Fades a whole subtree: its alpha multiplies the colours of every widget below, and it can make the
/// subtree ignore the pointer or refuse interaction.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>
/// The dissolve effect of an interface subtree, with a factor from 0 (no effect) to 1 (fully
/// dissolved). The window fades the subtree by it; <see cref="Play"/> runs the factor up to 1.
/// </summary>
public sealed class Dissolve : Component
{
    public float factor;

    /// <summary>Seconds a <see cref="Play"/> takes.</summary>
    public float duration = 1.5f;

    public bool isPlaying { get; private set; }

    public void Play()
    {
        isPlaying = true;
        factor = 0f;
    }

    public void Stop() => isPlaying = false;

    protected internal override void OnFrame()
    {
        if (!isPlaying)
            return;
        factor = duration <= 0f ? 1f : MathF.Min(1f, factor + Time.deltaTime / duration);
        if (factor >= 1f)
            isPlaying = false;
    }

    /// <summary>How much of the subtree's colour is left.</summary>
    public float Opacity => 1f - Math.Clamp(factor, 0f, 1f);
}

/// <summary>Clips the drawing and the pointer hits of its subtree to its own rectangle (scroll views use it).</summary>
public sealed class RectMask : Component
{
}

/// <summary>A drawn widget: a colour, and whether the pointer hits it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether pointer events stop here. A fully transparent colour still catches the pointer.</summary>
    public bool raycastTarget = true;

    /// <summary>The colour multiplier of a button or other control driving this graphic (pressed, disabled).</summary>
    public Color stateTint { get; internal set; } = Color.White;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    protected internal override void OnCreate() => RectTransform.Of(gameObject);
}

/// <summary>A picture, or a plain rectangle of colour when it has none.</summary>
public sealed class Image : Graphic
{
    public Picture? sprite;

    /// <summary>Keep the picture's proportions inside the rectangle instead of stretching it.</summary>
    public bool preserveAspect;
}

public enum TextOverflow
{
    /// <summary>Long lines break at spaces (or between any two CJK characters).</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,

    /// <summary>One line; a text wider than the rectangle is cut short and ends in "…".</summary>
    Ellipsis,
}

/// <summary>A label. "\n" breaks lines; long lines wrap inside the rectangle unless told otherwise.</summary>
public sealed class Text : Graphic
{
    private string _source = "";
    private int _revealed = -1;
    private string? _revealedText;

    /// <summary>What the label shows; setting it shows the whole of it.</summary>
    public string text
    {
        get => _revealed < 0 ? _source : _revealedText ??= _source[.._revealed];
        set
        {
            _source = value ?? "";
            _revealed = -1;
            _revealedText = null;
        }
    }

    /// <summary>
    /// Shows only the first <paramref name="count"/> characters of <paramref name="source"/>, laid out
    /// as if the rest were not there. Text typed out a character at a time then makes no new string per
    /// character: the label draws from the one it was given.
    /// </summary>
    public void Reveal(string source, int count)
    {
        _source = source ?? "";
        int n = Math.Clamp(count, 0, _source.Length);
        _revealed = n == _source.Length ? -1 : n;
        _revealedText = null;
    }

    /// <summary>The string the label draws from (whole, or revealed up to <see cref="ShownLength"/>).</summary>
    public string Source => _source;

    /// <summary>How many characters of <see cref="Source"/> are shown.</summary>
    public int ShownLength => _revealed < 0 ? _source.Length : _revealed;

    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public TextOverflow horizontalOverflow = TextOverflow.Wrap;
    public float lineSpacing = 1f;

    /// <summary>For <see cref="TextOverflow.Ellipsis"/>: how many characters at the end are never cut (a tag after a name).</summary>
    public int keepEnd;

    /// <summary>A copy of the text drawn underneath, offset by <see cref="shadowOffset"/> canvas units; none while its alpha is 0.</summary>
    public Color shadowColor = Color.Clear;
    public Vector2 shadowOffset = new(2f, -2f);

    public Text() => color = new Color(0.2f, 0.2f, 0.2f);

    /// <summary>Width and height the text wants at its font size, in canvas units, without wrapping.</summary>
    public Vector2 preferredSize => TextLayout.Measure(text, fontSize, FontMetrics.Current, lineSpacing);

    // The last cut of an ellipsised text, kept while the text and the room stay the same, so a
    // frame allocates nothing.
    private string? _cutOf;
    private float _cutSize, _cutWidth;
    private int _cutKeep;
    private IFontMetrics? _cutMetrics;
    private string _cut = "";

    /// <summary>
    /// What the label shows in a rectangle of the given width at the given font size (both in the
    /// same units): its text, or for <see cref="TextOverflow.Ellipsis"/> the text cut to fit one line.
    /// </summary>
    public string Shown(float size, float width, IFontMetrics metrics) =>
        horizontalOverflow != TextOverflow.Ellipsis ? text : ShownCut(size, width, metrics);

    /// <summary>As <see cref="Shown(float, float, IFontMetrics)"/>, without cutting a revealed prefix out of its string: the first <paramref name="length"/> characters of the result are shown.</summary>
    public string Shown(float size, float width, IFontMetrics metrics, out int length)
    {
        if (horizontalOverflow != TextOverflow.Ellipsis)
        {
            length = ShownLength;
            return _source;
        }
        var cut = ShownCut(size, width, metrics);
        length = cut.Length;
        return cut;
    }

    private string ShownCut(float size, float width, IFontMetrics metrics)
    {
        if (!ReferenceEquals(_cutOf, text) || _cutSize != size || _cutWidth != width || _cutMetrics != metrics || _cutKeep != keepEnd)
        {
            _cutOf = text;
            _cutSize = size;
            _cutWidth = width;
            _cutMetrics = metrics;
            _cutKeep = keepEnd;
            _cut = TextLayout.Ellipsize(text, size, width, metrics, keepEnd);
        }
        return _cut;
    }
}
