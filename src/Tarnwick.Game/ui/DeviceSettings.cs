using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.UI;

/// <summary>
/// The device's own settings, kept in the preference store: sound volumes, how the window is shown,
/// the frame-rate cap, the language and the picture quality. The sound and the renderer read their
/// keys themselves; the window reads its keys every frame and follows them.
/// </summary>
public static class DeviceSettings
{
    /// <summary>Volumes, 0 (silent) to 100; 100 when absent.</summary>
    public const string MasterVolumeKey = "volume_master";
    public const string AmbienceVolumeKey = "volume_ambience";
    public const string EffectsVolumeKey = "volume_effects";
    public const int FullVolume = 100;

    /// <summary>Picture quality: 0 low, 1 medium, 2 high (the default).</summary>
    public const string QualityKey = "quality";
    public const int HighQuality = 2;

    /// <summary>How the window is shown: 0 a window (the default), 1 full screen, 2 a borderless window over the whole screen.</summary>
    public const string WindowModeKey = "window_mode";
    public const int Windowed = 0, FullScreen = 1, Borderless = 2;

    /// <summary>The window's size, or the full screen's, as "WIDTHxHEIGHT"; absent: the size it was started with.</summary>
    public const string ResolutionKey = "resolution";

    /// <summary>1 (the default) waits for the screen's refresh before showing a frame, 0 does not.</summary>
    public const string VsyncKey = "vsync";

    /// <summary>The frame-rate value that stands for no cap.</summary>
    public const int Uncapped = 0;

    /// <summary>The caps the panel offers.</summary>
    public static readonly int[] FrameRates = [40, 60, 120, Uncapped];

    /// <summary>
    /// The frame rate to run at: the stored "fps", else what the display suggests (a window runs at its
    /// screen's refresh rate), else 40.
    /// </summary>
    public static int FrameRate => Prefs.GetInt(PlotAllControl.FpsKey, DisplayInfo.Current?.DefaultFrameRate ?? PlotAllControl.DefaultFps);

    /// <summary>Stores a frame-rate cap and applies it at once.</summary>
    public static void SetFrameRate(int fps)
    {
        Prefs.SetInt(PlotAllControl.FpsKey, fps);
        Prefs.Save();
        Time.targetFrameRate = fps;
    }

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>Reads "WIDTHxHEIGHT"; anything else is no size.</summary>
    public static Vector2Int? ParseSize(string text)
    {
        int x = text.IndexOf('x', StringComparison.Ordinal);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 320 || h < 240)
            return null;
        return new Vector2Int(w, h);
    }

    public static string FormatSize(Vector2Int size) =>
        size.X.ToString(CultureInfo.InvariantCulture) + "x" + size.Y.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored size, else the screen's size now.</summary>
    public static Vector2Int Resolution =>
        ParseSize(Prefs.GetString(ResolutionKey, "")) ?? new Vector2Int(Screen.width, Screen.height);
}

/// <summary>
/// A row of buttons for one setting: the button of the value in force is marked, a click chooses its
/// value.
/// </summary>
public sealed class SettingChoice : Component
{
    public (int Value, Button Button)[] Options = [];
    public Func<int> Read = () => 0;
    public Action<int> Choose = _ => { };
    public Color Chosen = new(0.18f, 0.55f, 0.42f);
    public Color Other = new(0.88f, 0.87f, 0.83f);
    public Color ChosenInk = Color.White;
    public Color OtherInk = new(0.13f, 0.16f, 0.2f);

    protected override void OnFirstFrame()
    {
        foreach (var (value, button) in Options)
            button.onClick.AddListener(() => Choose(value));
    }

    // The buttons' faces and labels, looked up once for the options they were found for rather than every frame.
    private (Image? Face, Text? Label)[] _parts = [];
    private (int Value, Button Button)[]? _partsOf;

    protected override void OnFrame()
    {
        if (!ReferenceEquals(_partsOf, Options))
        {
            _partsOf = Options;
            _parts = Array.ConvertAll(Options, o =>
                (o.Button.GetComponent<Image>(), o.Button.transform.Find("Text")?.gameObject.GetComponent<Text>()));
        }
        int now = Read();
        for (int i = 0; i < _parts.Length; i++)
        {
            bool chosen = Options[i].Value == now;
            if (_parts[i].Face is { } image)
                image.color = chosen ? Chosen : Other;
            if (_parts[i].Label is { } label)
                label.color = chosen ? ChosenInk : OtherInk;
        }
    }
}

/// <summary>
/// A volume slider bound to its preference key: it shows the stored volume and writes every change
/// at once, so the sound follows while the handle moves.
/// </summary>
public sealed class VolumeSlider : Component
{
    public string Key = DeviceSettings.MasterVolumeKey;

    protected override void OnFirstFrame()
    {
        if (GetComponent<Slider>() is not { } slider)
            return;
        slider.SetValueWithoutNotify(Prefs.GetInt(Key, DeviceSettings.FullVolume));
        slider.onValueChanged.AddListener(v => DeviceSettings.SetInt(Key, (int)MathF.Round(v)));
    }
}

/// <summary>The window's size, stepped through the sizes the screen offers with the arrows beside it.</summary>
public sealed class ResolutionChoice : Component
{
    public Button? Previous;
    public Button? Next;
    public Text? Label;

    private Vector2Int _shown = new(-1, -1);

    protected override void OnFirstFrame()
    {
        Previous?.onClick.AddListener(() => Step(-1));
        Next?.onClick.AddListener(() => Step(1));
    }

    private static IReadOnlyList<Vector2Int> Sizes => DisplayInfo.Current?.Resolutions ?? [];

    private static void Step(int by)
    {
        var sizes = Sizes;
        if (sizes.Count == 0)
            return;
        var now = DeviceSettings.Resolution;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            // The nearest size at or below the one in force counts as where the list stands.
            if (sizes[i].X * sizes[i].Y <= now.X * now.Y)
                at = i;
            if (sizes[i] == now)
            {
                at = i;
                break;
            }
        }
        int next = Math.Clamp(at + by, 0, sizes.Count - 1);
        Prefs.SetString(DeviceSettings.ResolutionKey, DeviceSettings.FormatSize(sizes[next]));
        Prefs.Save();
    }

    protected override void OnFrame()
    {
        if (Label is null)
            return;
        var size = DeviceSettings.Resolution;
        if (size != _shown)
        {
            _shown = size;
            Label.text = size.X.ToString(CultureInfo.InvariantCulture) + " × " + size.Y.ToString(CultureInfo.InvariantCulture);
        }
        // A borderless window covers the screen at the screen's own size: there is nothing to choose.
        bool free = Sizes.Count > 0 && Prefs.GetInt(DeviceSettings.WindowModeKey, DeviceSettings.Windowed) != DeviceSettings.Borderless;
        if (Previous != null)
            Previous.interactable = free;
        if (Next != null)
            Next.interactable = free;
    }
}

/// <summary>The language row's choices: the system's, Chinese or English, switched at once.</summary>
public static class LanguageChoice
{
    public static int Read() => GameEngine.HasCurrent ? Prefs.GetInt(Language.ChoiceKey, 0) : 0;

    public static void Choose(int language) => Language.Choose(language);
}
