using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Game.Scenes.Island;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;
using LanguageService = Tarnwick.Island.Language.Language;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// The island scene ("GameScene"): the island of the opened save with its sky, the player's body with
/// the camera at eye height, and the island's screen. The controller comes last, so every service it
/// reaches through an instance slot already exists when it builds the island.
/// </summary>
public static class GameSceneBuilder
{
    public const string Name = "GameScene";

    /// <summary>The camera's height over the body's feet.</summary>
    public const float EyeHeight = 1.7f;

    /// <summary>The sea's surface: below the sandy shore (painted up to 18 units) and the start point (17 to 18).</summary>
    public const float SeaLevel = 12f;

    public const float BodyRadius = 0.5f;
    public const float BodyHeight = 2f;

    /// <summary>The movement's impulses are sized for this mass: a jump of 30 lifts the body by 3 units per second.</summary>
    public const float BodyMass = 10f;

    public static void Build(Scene scene)
    {
        var services = new GameObject("Island");
        services.AddComponent<LanguageService>();
        var controls = services.AddComponent<MobileControl>();
        services.AddComponent<AttackManager>();
        services.AddComponent<EquipCycle>();
        services.AddComponent<ItemTypeStructure>(ItemCatalogue.Shipped.Fill);

        var skyObject = new GameObject("Sky");
        // A new island gets a weather of its own; a saved one is put back by the controller.
        var weather = skyObject.AddComponent<WeatherSystem>(w => w.choice = WeatherSystem.RandomChoice(GameEngine.Current.Random));
        var sky = skyObject.AddComponent<SkySystem>(s =>
        {
            s.weather = weather;
            s.seaLevel = SeaLevel;
        });

        var canvas = Widgets.Canvas("IslandCanvas");
        // Laid out for 1280 × 720; any other window shape only adds room.
        canvas.scaleMode = CanvasScaleMode.Expand;
        canvas.gameObject.AddComponent<ViewSettings>(v => v.FieldOfView = true);
        ScreenOverlay.Build();
        var health = IslandHud.HealthVial(canvas);
        controls.Joystick = TouchHud.Joystick(canvas);
        controls.circle = TouchHud.TapMarker(canvas);
        AimHud.AddHurtEdge(canvas);
        AimHud.AddCrosshair(canvas);
        IslandHud.ZombieBar(canvas);
        IslandHud.MessageLog(canvas);
        IslandHud.Captions(canvas);
        IslandHud.SaveWord(canvas, services);
        var plots = PlotPanels.Build(canvas);
        IslandHud.Letter(canvas);
        InventoryScreen.Add(canvas, services);
        IslandHud.Menu(canvas, services);
        IslandHud.UnsavedQuestion(canvas, services);
        services.AddComponent<MenuFocus>();
        StoryScenery.EndBar(canvas);
        services.AddComponent<GameScreenShot>();

        var body = new GameObject("Player");
        var eye = new GameObject("Main Camera", body.transform) { tag = "MainCamera" };
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        eye.AddComponent<Camera>(c =>
        {
            c.nearClipPlane = 0.3f;
            c.farClipPlane = 3000f;
        });
        eye.AddComponent<AudioListener>();
        HandModels.Add(eye);
        // The body's object stands at the feet; the capsule rises from them.
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = BodyRadius;
            c.height = BodyHeight;
            c.center = new Vector3(0, BodyHeight / 2f, 0);
        });
        body.AddComponent<Rigidbody>(r => r.mass = BodyMass);
        var cg = body.AddComponent<CGManager>(StoryScenery.CutScene);
        // Far trees are switched off by their distance to the player; stand-ins show where they are.
        var far = body.AddComponent<FarTrees>();
        body.AddComponent<ExLodManager>(m => m.far = far);
        var island = body.AddComponent<SceneManager>(m =>
        {
            TreeTemplates.Fill(m);
            m.Layers = IslandTerrainAssets.Layers();
            m.Billboards = IslandTerrainAssets.Grass();
            m.HealthBar = health;
            m.cgSystem = cg;
            m.GodBoxTemplate = GodBoxTemplate.Create();
            m.ZombieTemplate = CreatureTemplates.Zombie();
            m.GroverTemplate = CreatureTemplates.Grover();
            m.Plots = plots;
            m.RealEndEntityTemplates = StoryScenery.RealEndEntities();
            m.SkyController = sky;
            m.WeatherRandomizer = weather;
        });
        // After the controller, so the look starts from the heading the controller gives the body.
        body.AddComponent<FirstPersonMovement>(f => f.SeaLevel = SeaLevel);
        body.AddComponent<BodySounds>(b =>
        {
            b.Steps = BodySoundClips.AllSteps;
            b.Strokes = BodySoundClips.Strokes;
            b.Jump = BodySoundClips.JumpSound;
            b.LightLanding = BodySoundClips.LightLanding;
            b.HeavyLanding = BodySoundClips.HeavyLanding;
        });
        new GameObject("Ambience").AddComponent<IslandAmbience>(a =>
        {
            a.Hour = () => sky.timeOfDay;
            a.GroundHeight = (x, z) => island.GetRealworldPosition(x, z).Y;
            a.SeaLevel = SeaLevel;
        });
    }
}
