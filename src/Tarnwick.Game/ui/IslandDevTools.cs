using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// The island's developer panel: set the hour of the day and the weather, to look at the light; put a
/// zombie or the companion in front of the player, to look at the characters; and start this island
/// over at the beginning of a chapter (either way of the god world, either ending).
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

    /// <summary>Chapter one; the god world after a few kills and after a massacre; the real world after repentance and with clean hands.</summary>
    public Button? ChapterOne, ChapterTwo, ChapterTwoMassacre, ChapterThree, ChapterThreeClean;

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
        ChapterOne?.onClick.AddListener(() => StartChapter(0, 0));
        ChapterTwo?.onClick.AddListener(() => StartChapter(1, 0));
        ChapterTwoMassacre?.onClick.AddListener(() => StartChapter(1, 1));
        ChapterThree?.onClick.AddListener(() => StartChapter(2, (int)EndType.EndWithRepentance));
        ChapterThreeClean?.onClick.AddListener(() => StartChapter(2, (int)EndType.EndWithZeroKill));
    }

    /// <summary>
    /// Puts this island at the start of a chapter: the kills of the chapters from it on are forgotten,
    /// the island is saved and left, then its record of that chapter is dropped (so the chapter opens as
    /// on a first visit), the god world may reach it, and the new chapter and ending are stored.
    /// </summary>
    public static void StartChapter(int chapter, int ending)
    {
        if (SceneManager.instance is not { } island)
            return;
        var player = island.player;
        if (chapter <= 0)
            player.plot1Killed = 0;
        if (chapter <= 1)
            player.plot2Killed = 0;
        player.plot3Killed = 0;
        string dir = island.Storage.DirToSave;
        island.BackToLobbyAndSave();
        string record = chapter switch
        {
            0 => PL_First_HappyState.GroverFile,
            1 => PL_Second_GodWorld.RecordFile,
            _ => PL_Third_RealEnd.RecordFile,
        };
        File.Delete(dir + "/" + record);
        File.Delete(dir + "/" + PL_Second_GodWorld.DeleteMarker);
        StorageManager.SetIsGodAcceptScene(dir, chapter == 1);
        Prefs.SetInt(PlotAllControl.EndKey, ending);
        PlotAllControl.StoragedState = chapter;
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
