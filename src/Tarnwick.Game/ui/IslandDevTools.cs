using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using Casts = Tarnwick.Engine.Physics.Physics;

namespace Tarnwick.Game.UI;

/// <summary>
/// The island's developer panel: set the hour of the day and the weather, to look at the light; put a
/// zombie or the companion in front of the player, or strike every zombie down; start this island over
/// at the beginning of a chapter (either way of the god world, either ending); and skip the story's long
/// stretches: the walk to the box on the peak, the real world's lost ones, falling again and again.
/// </summary>
public sealed class IslandDevTools : Component
{
    public Slider? Hour;
    public Text? HourLabel;
    public Button? Clear;
    public Button? Overcast;
    public Button? Rain;
    public Button? Zombie;

    /// <summary>A zombie behind on the left, back in play at once: for hearing where it is.</summary>
    public Button? ZombieBehind;
    public Button? Grover;
    public Button? StrikeAll;

    /// <summary>Chapter one; the god world after a few kills and after a massacre; the real world after repentance and with clean hands.</summary>
    public Button? ChapterOne, ChapterTwo, ChapterTwoMassacre, ChapterThree, ChapterThreeClean;

    public Button? ToGodBox;
    public Button? CallLostOnes;
    public Button? FallNow;

    /// <summary>The island's menu, closed with this panel when a button sends the player back into the game.</summary>
    public IslandMenu? Menu;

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
        // What a button puts into the world or takes out of it is seen at play: the panels close for it.
        Zombie?.onClick.AddListener(() =>
        {
            SpawnZombie(6f, 0f);
            BackToPlay();
        });
        ZombieBehind?.onClick.AddListener(() =>
        {
            SpawnZombie(-6f, -6f);
            BackToPlay();
        });
        Grover?.onClick.AddListener(() =>
        {
            SpawnGrover();
            BackToPlay();
        });
        StrikeAll?.onClick.AddListener(() =>
        {
            StrikeEveryZombieDown();
            BackToPlay();
        });
        ChapterOne?.onClick.AddListener(() => StartChapter(0, 0));
        ChapterTwo?.onClick.AddListener(() => StartChapter(1, 0));
        ChapterTwoMassacre?.onClick.AddListener(() => StartChapter(1, 1));
        ChapterThree?.onClick.AddListener(() => StartChapter(2, (int)EndType.EndWithRepentance));
        ChapterThreeClean?.onClick.AddListener(() => StartChapter(2, (int)EndType.EndWithZeroKill));
        ToGodBox?.onClick.AddListener(() =>
        {
            if (GoToGodBox())
                BackToPlay();
        });
        // The health runs out; the island raises the death in its next frame, as a last bite would.
        FallNow?.onClick.AddListener(() =>
        {
            if (gameObject.Engine.Slot<SceneManager>() is { } island)
                island.player.HP = 0;
            BackToPlay();
        });
        CallLostOnes?.onClick.AddListener(() =>
        {
            if (CallEveryLostOne() > 0)
                BackToPlay();
        });
    }

    private void BackToPlay()
    {
        gameObject.SetActive(false);
        Menu?.Close();
    }

    /// <summary>
    /// Puts the player an arm's length from the god box, on the highest side that no tree hides it from, and
    /// aims the view at the box's middle, so that a tap at the centre of the screen reaches it.
    /// </summary>
    public static bool GoToGodBox()
    {
        if (SceneManager.instance is not { } island || GodBox.instance is not { IsDestroyed: false } box)
            return false;
        var centre = box.transform.position + new Vector3(0, GodBoxTemplate.ColliderCentreY, 0);
        // The trees around the chest are hidden while the player is far, and a hidden one stops no sight line.
        Place(island, box.transform.position);
        ExLodManager.instance?.SwitchAll();
        Vector3 best = default, face = default;
        float bestScore = float.NegativeInfinity;
        // Sixteen headings around the chest; a tree beside it can stand in the line of sight, so a clear
        // heading wins over a higher one.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // From the middle to the chest's side along d, then room for the body.
            float toSide = MathF.Min(GodBoxTemplate.ColliderHalfWidth / MathF.Max(MathF.Abs(d.X), 1e-3f),
                GodBoxTemplate.ColliderHalfDepth / MathF.Max(MathF.Abs(d.Z), 1e-3f));
            var at = centre + d * (toSide + 1f);
            var ground = island.GetRealworldPosition(at.X, at.Z);
            var front = centre + d * toSide;
            float score = ground.Y + (Sees(ground, front, island.gameObject) ? 10000f : 0f);
            if (score <= bestScore)
                continue;
            bestScore = score;
            best = ground;
            face = front;
        }
        var eye = best + new Vector3(0, GameSceneBuilder.EyeHeight, 0);
        var look = face - eye;
        float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * 180f / MathF.PI;
        Place(island, best);
        island.transform.rotation = Euler.FromDegrees(0, yaw, 0);
        if (island.GetComponent<FirstPersonMovement>() is { cam: { } cam } movement)
        {
            cam.transform.localRotation = Euler.FromDegrees(pitch, 0, 0);
            movement.ResyncLook();
        }
        return true;
    }

    private static void Place(SceneManager island, Vector3 feet)
    {
        if (island.GetComponent<Rigidbody>() is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.Teleport(feet + new Vector3(0, 0.05f, 0));
        }
        else
        {
            island.transform.position = feet;
        }
    }

    private static bool Sees(Vector3 feet, Vector3 target, GameObject self)
    {
        var eye = feet + new Vector3(0, GameSceneBuilder.EyeHeight, 0);
        var ray = new Tarnwick.Engine.Rendering.Ray(eye, Vector3.Normalize(target - eye));
        return Casts.Raycast(ray, Vector3.Distance(eye, target) + 0.5f, out var hit, self) && hit.gameObject?.GetComponentInParent<GodBox>() != null;
    }

    /// <summary>
    /// In the real world: brings the lost ones still to come, then calls out to each one not yet saved, as
    /// a tap on it would (each asks in turn). Returns how many were called.
    /// </summary>
    public static int CallEveryLostOne()
    {
        if (SceneManager.instance is not { } island || PlotAllControl.CurrentPlotState is not PL_Third_RealEnd real || real.stor.isfinal)
            return 0;
        real.SpawnRemaining();
        int called = 0;
        foreach (var o in island.gameObject.Engine.Scene.AllObjects())
        {
            if (o.IsDestroyed || o.GetComponent<RealEndEntity>() is not { } figure || figure.stor.Type != StorSaveableEntity.EntityType.Zombie)
                continue;
            figure.OnClick();
            called++;
        }
        return called;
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
        var storage = island.Storage;
        string dir = storage.DirToSave;
        island.BackToLobbyAndSave();
        string record = chapter switch
        {
            0 => PL_First_HappyState.GroverFile,
            1 => PL_Second_GodWorld.RecordFile,
            _ => PL_Third_RealEnd.RecordFile,
        };
        storage.DeleteFile(record);
        StorageManager.SetIsMarkedForDeletion(dir, false);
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
    private static void SpawnZombie(float ahead, float aside)
    {
        if (SceneManager.instance is not { } island)
            return;
        var (spot, facing) = Ahead(island, ahead, aside);
        island.zombies.AddZombieWithFollowed(spot, facing, 120f);
    }

    /// <summary>
    /// Every zombie standing on the island falls as a sword would fell it, each kill counted and paid as in
    /// play: the way to the massacre's two hundred without the fighting. Returns how many fell.
    /// </summary>
    public static int StrikeEveryZombieDown()
    {
        if (SceneManager.instance is not { } island)
            return 0;
        int struck = 0;
        foreach (var o in island.gameObject.Engine.Scene.AllObjects())
        {
            if (o.IsDestroyed || !o.activeInHierarchy || o.GetComponent<NPCZombie>() is not { stor.health: > 0 } zombie)
                continue;
            zombie.Attack(zombie.stor.health + 1f);
            struck++;
        }
        return struck;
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
