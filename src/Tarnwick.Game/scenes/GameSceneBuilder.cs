using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Scenes.Island;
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

    public static void Build(Scene scene)
    {
        var services = new GameObject("Island");
        services.AddComponent<LanguageService>();
        services.AddComponent<MobileControl>();

        var canvas = Widgets.Canvas("IslandCanvas");
        var health = IslandHud.HealthVial(canvas);
        IslandHud.MessageLog(canvas);
        IslandHud.Menu(canvas, services.gameObject);

        var body = new GameObject("Player");
        var eye = new GameObject("Main Camera", body.transform) { tag = "MainCamera" };
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        eye.AddComponent<Camera>(c =>
        {
            c.nearClipPlane = 0.3f;
            c.farClipPlane = 3000f;
        });
        eye.AddComponent<AudioListener>();
        var cg = body.AddComponent<CGManager>();
        body.AddComponent<SceneManager>(m =>
        {
            m.HealthBar = health;
            m.cgSystem = cg;
            m.GodBoxTemplate = GodBoxTemplate.Create();
        });
    }
}
