using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.UI;

/// <summary>A toggle bound to an on-off setting: it shows the stored value, follows a reset, and writes each change at once.</summary>
public sealed class SettingToggle : Component
{
    public BoolSetting? Setting;

    /// <summary>Called after each change is stored.</summary>
    public Action<bool>? Changed;

    private Toggle? _toggle;

    protected override void OnFirstFrame()
    {
        if ((_toggle = GetComponent<Toggle>()) is not { } toggle || Setting is not { } setting)
            return;
        toggle.SetIsOnWithoutNotify(Prefs.Get(setting));
        toggle.onValueChanged.AddListener(on =>
        {
            Prefs.Set(setting, on);
            Changed?.Invoke(on);
        });
    }

    protected override void OnFrame()
    {
        if (_toggle is { } toggle && Setting is { } setting && toggle.isOn != Prefs.Get(setting))
            toggle.SetIsOnWithoutNotify(!toggle.isOn);
    }
}

/// <summary>
/// The settings' pages: one shown at a time, its tab marked. A tab's click shows its page; a pad's
/// shoulders step to the page beside, and the arrows reach the tabs as they reach any control.
/// </summary>
public sealed class SettingsTabs : Component
{
    public (Button Tab, GameObject Page)[] Pages = [];

    /// <summary>The page shown, by its place in <see cref="Pages"/>.</summary>
    public int Shown { get; private set; }

    public Color Chosen = new(0.18f, 0.55f, 0.42f);
    public Color Other = new(0.88f, 0.87f, 0.83f);

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < Pages.Length; i++)
        {
            int at = i;
            Pages[i].Tab.onClick.AddListener(() => Show(at));
        }
        Show(Shown);
    }

    public void Show(int page)
    {
        if (Pages.Length == 0)
            return;
        Shown = Math.Clamp(page, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].Page.SetActive(i == Shown);
            if (Pages[i].Tab.GetComponent<Image>() is { } face)
                face.color = i == Shown ? Chosen : Other;
            if (Pages[i].Tab.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label)
                label.color = i == Shown ? Color.White : new Color(0.13f, 0.16f, 0.2f);
        }
    }

    protected override void OnFrame()
    {
        if (InputSystem.Current is not { } input || input.Actions.Suspended)
            return;
        if (input.GetPadButtonDown(PadButton.RightShoulder))
            Show((Shown + 1) % Pages.Length);
        else if (input.GetPadButtonDown(PadButton.LeftShoulder))
            Show((Shown + Pages.Length - 1) % Pages.Length);
    }
}
