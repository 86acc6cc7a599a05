using Tarnwick.Engine;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.UI;
using TarnwickServer.Terrain.Gen;

/// <summary>The island's developer panel: set the hour of the day and the weather, to look at the light.</summary>
public sealed class IslandDevTools : Component
{
    public Slider? Hour;
    public Text? HourLabel;
    public Button? Clear;
    public Button? Overcast;
    public Button? Rain;

    private int _shownMinutes = -1;

    protected override void OnCreate()
    {
        Hour?.onValueChanged.AddListener(h =>
        {
            if (Sky is { } sky)
                sky.timeOfDay = h;
        });
        Clear?.onClick.AddListener(() => SetWeather(WeatherSystem.Clear));
        Overcast?.onClick.AddListener(() => SetWeather(WeatherSystem.Overcast));
        Rain?.onClick.AddListener(() => SetWeather(WeatherSystem.Rain));
    }

    protected override void OnShown()
    {
        if (Sky is { } sky)
            Hour?.SetValueWithoutNotify(sky.timeOfDay);
    }

    protected override void OnFrame()
    {
        if (HourLabel is null || Sky is not { } sky)
            return;
        int minutes = (int)(sky.timeOfDay * 60f);
        if (minutes == _shownMinutes)
            return;
        _shownMinutes = minutes;
        HourLabel.text = lstr.Translate("UI_DEV_HOUR", $"{minutes / 60:00}:{minutes % 60:00}");
    }

    private static SkySystem? Sky => SceneManager.instance?.SkyController;

    private static void SetWeather(int choice)
    {
        if (SceneManager.instance?.WeatherRandomizer is { } weather)
            weather.choice = choice;
    }
}
