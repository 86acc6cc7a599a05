/*
 * Repaints the listed buttons from the stored frame rate every frame, so a changed setting shows
 * without any event.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;

namespace Tarnwick.Game.UI;

/// <summary>Marks the frame-rate button that matches the stored setting.</summary>
public sealed class CurrentFpsMarker : Component
{
    public (int Hz, Button Button)[] Buttons = [];
    public Color Chosen = new(0.18f, 0.55f, 0.42f);
    public Color Other = new(0.88f, 0.87f, 0.83f);

    protected override void OnFrame()
    {
        int hz = Prefs.Get(Settings.FrameRate);
        // A stored rate that no entry carries, say 75 among 40, 60 and 120, leaves every button
        // unmarked.
        foreach (var (value, button) in Buttons)
        {
            if (button.GetComponent<Image>() is { } image)
                image.color = value == hz ? Chosen : Other;
            // Found by the child's name: renaming it silently stops the label's recolouring.
            if (button.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label)
                label.color = value == hz ? Color.White : new Color(0.13f, 0.16f, 0.2f);
        }
    }
}
