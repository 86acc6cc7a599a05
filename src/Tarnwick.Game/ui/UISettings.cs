using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Controls;
using Tarnwick.Game.UI;
using Tarnwick.Island.Plot;

/// <summary>The settings panel: a fixed daytime, the view's turning speed, up-down choice and whether a click holds the mouse, and restarting the story once chapter three is reached.</summary>
public sealed class UISettings : Component
{
    public Button? OpenSettings;
    public Button? CloseButton;
    public Button? ResetAll;
    public Toggle? FixedTime;
    public Slider? LookSpeed;
    public Toggle? InvertLook;

    /// <summary>On: a click holds the mouse for looking; off: the mouse drags the view as a finger does.</summary>
    public Toggle? HoldMouse;

    /// <summary>No device is treated as able to show 120 frames a second.</summary>
    public static bool DidUserDeviceSupportPromotion => false;

    protected override void OnFirstFrame()
    {
        gameObject.SetActive(false);
        OpenSettings?.onClick.AddListener(() => gameObject.SetActive(true));
        CloseButton?.onClick.AddListener(() => gameObject.SetActive(false));
        if (FixedTime != null)
        {
            FixedTime.SetIsOnWithoutNotify(Prefs.Get(Settings.FixedDay));
            FixedTime.onValueChanged.AddListener(on => Prefs.Set(Settings.FixedDay, on));
        }
        if (LookSpeed != null)
        {
            LookSpeed.SetValueWithoutNotify(LookSettings.SensitivityPercent);
            LookSpeed.onValueChanged.AddListener(v =>
            {
                Prefs.Set(Settings.LookSpeed, (int)MathF.Round(v));
                TouchControlsFollow();
            });
        }
        if (InvertLook != null)
        {
            InvertLook.SetIsOnWithoutNotify(LookSettings.Inverted);
            InvertLook.onValueChanged.AddListener(on =>
            {
                Prefs.Set(Settings.LookInvert, on);
                TouchControlsFollow();
            });
        }
        if (HoldMouse != null)
        {
            HoldMouse.SetIsOnWithoutNotify(LookSettings.MouseCapture);
            HoldMouse.onValueChanged.AddListener(on => Prefs.Set(Settings.MouseHold, on));
        }
        ResetAll?.onClick.AddListener(() =>
        {
            PlotAllControl.StoragedState = 0;
            SceneLoader.LoadScene("MainScene");
        });
        ShowResetButton();
    }

    protected override void OnFrame() => ShowResetButton();

    // Opened from the island's pause menu, the panel changes the view's feel for the rest of the visit;
    // the lobby has no touch controls, and the island's read the settings when they start.
    private static void TouchControlsFollow()
    {
        if (MobileControl.instance is { IsDestroyed: false } controls)
            controls.ReadLookSettings();
    }

    private void ShowResetButton() => ResetAll?.gameObject.SetActive(PlotAllControl.StoragedState == 2);
}
