/*
 * Connects up to three optional buttons to one static method, which stores the chosen rate as a
 * preference and then loads the main scene.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

/// <summary>The frame-rate panel: 40, 60 or 120 frames a second, applied by reloading the lobby.</summary>
public sealed class FPSSettings : Component
{
    public Button? Normal40Hz;
    public Button? Good60Hz;
    public Button? Promotion120Hz;

    protected override void OnFirstFrame()
    {
        Normal40Hz?.onClick.AddListener(() => Set(40));
        Good60Hz?.onClick.AddListener(() => Set(60));
        Promotion120Hz?.onClick.AddListener(() => Set(120));
        // Without device support the button's whole object is switched off, so 120 can't be picked
        // here.
        Promotion120Hz?.gameObject.SetActive(UISettings.DidUserDeviceSupportPromotion);
    }

    public static void Set(int hz)
    {
        // Stored before the load, so the new rate is already in the preferences when the scene
        // starts.
        Prefs.Set(Tarnwick.Game.UI.Settings.FrameRate, hz);
        SceneLoader.LoadScene("MainScene");
    }
}
