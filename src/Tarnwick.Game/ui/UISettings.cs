using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;

/// <summary>
/// The settings panel: opened by its button, closed by its own, in pages whose rows each bind their
/// setting; restarting the story is offered once chapter three is reached.
/// </summary>
public sealed class UISettings : Component
{
    public Button? OpenSettings;
    public Button? CloseButton;
    public Button? ResetAll;
    public Button? ResetPage;
    public SettingsTabs? Tabs;
    public Toggle? FixedTime;
    public Slider? LookSpeed;
    public Toggle? InvertLook;

    /// <summary>On: a click holds the mouse for looking; off: the mouse drags the view as a finger does.</summary>
    public Toggle? HoldMouse;

    /// <summary>Puts the shown page's settings back to their defaults.</summary>
    public Action<int>? ResetShownPage;

    /// <summary>No device is treated as able to show 120 frames a second.</summary>
    public static bool DidUserDeviceSupportPromotion => false;

    protected override void OnFirstFrame()
    {
        gameObject.SetActive(false);
        OpenSettings?.onClick.AddListener(() => gameObject.SetActive(true));
        CloseButton?.onClick.AddListener(() => gameObject.SetActive(false));
        ResetPage?.onClick.AddListener(() => ResetShownPage?.Invoke(Tabs?.Shown ?? 0));
        ShowResetButton();
    }

    protected override void OnFrame() => ShowResetButton();

    private void ShowResetButton() => ResetAll?.gameObject.SetActive(PlotAllControl.StoragedState == 2);
}
