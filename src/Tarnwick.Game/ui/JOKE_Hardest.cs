/*
 * Counts the slider's change events that land on its maximum, and on the twentieth stores a
 * preference that turns the background red again on later visits. The count lives only in this
 * component, so it starts from zero with each new one.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;

/// <summary>
/// The difficulty slider's secret: pushed to its maximum twenty times, it turns red and the world
/// behind the lobby shrinks to nothing.
/// </summary>
public sealed class JOKE_Hardest : Component
{
    public const string HardestKey = "HardestMode";
    public const int TimesToFind = 20;

    public Slider? selfSlider;
    public Image? SilderBackground;
    public URText? JokeText;
    public bool userFoundedThisJoke;
    public int times;

    protected override void OnFirstFrame()
    {
        selfSlider = GetComponent<Slider>();
        selfSlider?.onValueChanged.AddListener(OnValueChanged);
        // The key's presence alone decides; its stored value is not read.
        userFoundedThisJoke = Prefs.HasKey(HardestKey);
        if (userFoundedThisJoke && SilderBackground != null)
            SilderBackground.color = Color.Red;
    }

    private void OnValueChanged(float value)
    {
        if (selfSlider is null || value != selfSlider.maxValue)
            return;
        times++;
        // Equality makes the reveal run once per component: a 21st hit passes it by.
        if (times != TimesToFind)
            return;
        userFoundedThisJoke = true;
        Prefs.SetInt(HardestKey, 1);
        Prefs.Save();
        JokeText?.EarlyAwakeSet("SliderJokeEnable");
        if (SilderBackground != null)
            SilderBackground.color = Color.Red;
        // Restoring a found joke in OnFirstFrame leaves the clip plane alone.
        if (Camera.main is { } camera)
            camera.farClipPlane = 1f;
    }
}
