namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What the "quality" preference trades for frame rate: how much grass, how far the view reaches and
/// at what share of the window's size the 3D is drawn (then scaled up under the sharp interface).
/// </summary>
internal readonly record struct RenderQuality(int Level, float GrassShare, float GrassDistance, float ViewDistance, float RenderScale)
{
    public const int Low = 0, Medium = 1, High = 2;

    public static readonly RenderQuality LowSettings = new(Low, 0.35f, 150f, 1200f, 0.7f);
    public static readonly RenderQuality MediumSettings = new(Medium, 0.65f, 200f, 2000f, 0.85f);
    public static readonly RenderQuality HighSettings = new(High, 1f, 250f, float.PositiveInfinity, 1f);

    /// <summary>The settings of a level; a value out of range counts as the nearest level.</summary>
    public static RenderQuality Of(int level) => level <= Low ? LowSettings : level == Medium ? MediumSettings : HighSettings;
}
