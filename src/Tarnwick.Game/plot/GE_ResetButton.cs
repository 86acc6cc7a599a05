using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

/// <summary>The lobby's story reset, shown after the lobby has deleted an island the god world marked.</summary>
public sealed class GE_ResetButton : Component
{
    public static GE_ResetButton? instance;

    public Button? button;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(() =>
        {
            PlotAllControl.StoragedState = 0;
            PlotAllControl.IsMassacreEnd = false;
            SceneLoader.LoadScene("MainScene");
        });
        gameObject.SetActive(false);
    }
}
