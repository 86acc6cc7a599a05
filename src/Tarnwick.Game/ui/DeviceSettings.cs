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
    /// <summary>How the window is shown (<see cref="Settings.WindowMode"/>): a window, full screen, a borderless window over the whole screen.</summary>
    public const int Windowed = 0, FullScreen = 1, Borderless = 2;

    /// <summary>The frame-rate value that stands for no cap.</summary>
    public const int Uncapped = 0;

    /// <summary>The caps the panel offers.</summary>
    public static readonly int[] FrameRates = [40, 60, 120, Uncapped];

    /// <summary>
    /// The frame rate to run at: the stored "fps", else what the display suggests (a window runs at its
    /// screen's refresh rate), else 40.
    /// </summary>
    public static int FrameRate => Prefs.Get(Settings.FrameRate, DisplayInfo.Current?.DefaultFrameRate ?? Settings.FrameRate.Default);

    /// <summary>Stores a frame-rate cap and applies it at once.</summary>
    public static void SetFrameRate(int fps)
    {
        Prefs.Set(Settings.FrameRate, fps);
        Time.targetFrameRate = Prefs.Get(Settings.FrameRate);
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
        ParseSize(Prefs.Get(Settings.Resolution)) ?? new Vector2Int(Screen.width, Screen.height);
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

    /// <summary>Which values can be had now; the others' buttons are hidden. Null offers them all.</summary>
    public Func<int, bool>? Offered;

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
            if (Offered != null)
            {
                bool offered = Offered(Options[i].Value);
                if (Options[i].Button.gameObject.activeSelf != offered)
                    Options[i].Button.gameObject.SetActive(offered);
            }
            bool chosen = Options[i].Value == now;
            if (_parts[i].Face is { } image)
                image.color = chosen ? Chosen : Other;
            if (_parts[i].Label is { } label)
                label.color = chosen ? ChosenInk : OtherInk;
        }
    }
}

/// <summary>
/// A slider bound to a whole-number setting: it shows the stored value and writes every change at
/// once, so the sound or the picture follows while the handle moves.
/// </summary>
public sealed class SettingSlider : Component
{
    public IntSetting? Setting;

    /// <summary>Called after each change is stored.</summary>
    public Action<int>? Changed;

    private Slider? _slider;
    private int _shown = int.MinValue;

    protected override void OnFirstFrame()
    {
        if ((_slider = GetComponent<Slider>()) is not { } slider || Setting is not { } setting)
            return;
        slider.onValueChanged.AddListener(v =>
        {
            Prefs.Set(setting, (int)MathF.Round(v));
            _shown = Prefs.Get(setting);
            Changed?.Invoke(_shown);
        });
        OnFrame();
    }

    // A reset of the page or another copy of the panel changes the value under the slider.
    protected override void OnFrame()
    {
        if (_slider is null || Setting is null)
            return;
        int now = Prefs.Get(Setting);
        if (now != _shown)
        {
            _shown = now;
            _slider.SetValueWithoutNotify(now);
        }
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
        Prefs.Set(Settings.Resolution, DeviceSettings.FormatSize(sizes[next]));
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
        bool free = Sizes.Count > 0 && Prefs.Get(Settings.WindowMode) != DeviceSettings.Borderless;
        if (Previous != null)
            Previous.interactable = free;
        if (Next != null)
            Next.interactable = free;
    }
}

/// <summary>The language row's choices: the system's, Chinese or English, switched at once.</summary>
public static class LanguageChoice
{
    public static int Read() => GameEngine.HasCurrent ? Prefs.Get(Settings.Language) : 0;

    public static void Choose(int language) => Language.Choose(language);
}
