using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.UI;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// The island's developer panel: set the hour of the day and the weather, to look at the light, and put a
/// zombie or the companion in front of the player, to look at the characters.
/// </summary>
public sealed class IslandDevTools : Component
{
    public Slider? Hour;
    public Text? HourLabel;
    public Button? Clear;
    public Button? Overcast;
    public Button? Rain;
    public Button? Zombie;
    public Button? Grover;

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
        Zombie?.onClick.AddListener(SpawnZombie);
        Grover?.onClick.AddListener(SpawnGrover);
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

    /// <summary>A zombie six metres ahead, facing the player and coming for them; an island zombie like any other, saved with the island.</summary>
    private static void SpawnZombie()
    {
        if (SceneManager.instance is not { } island)
            return;
        var (spot, facing) = Ahead(island, 6f, 0f);
        island.zombies.AddZombieWithFollowed(spot, facing, 120f);
    }

    /// <summary>The companion beside the player, following; only chapter one keeps its record, so this one is not saved.</summary>
    private static void SpawnGrover()
    {
        if (SceneManager.instance is not { } island || island.GroverTemplate is not { } template || NPCGrover.instance != null)
            return;
        var (spot, facing) = Ahead(island, 4f, 2.5f);
        var obj = template.Instantiate(spot, Euler.FromDegrees(facing));
        if (obj.GetComponent<NPCFollow>() is { } follow)
            follow.Followed = island.transform;
    }

    /// <summary>A point on the ground <paramref name="ahead"/> metres in front of the player and <paramref name="aside"/> to the right, and the angles that face back at the player.</summary>
    private static (Vector3 Spot, Vector3 Facing) Ahead(SceneManager island, float ahead, float aside)
    {
        var body = island.transform;
        var forward = body.forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var p = body.position + forward * ahead + right * aside;
        var ground = island.GetRealworldPosition(p.X, p.Z);
        float yaw = MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
        return (ground, new Vector3(0, yaw, 0));
    }

    private static SkySystem? Sky => SceneManager.instance?.SkyController;

    private static void SetWeather(int choice)
    {
        if (SceneManager.instance?.WeatherRandomizer is { } weather)
            weather.choice = choice;
    }
}
