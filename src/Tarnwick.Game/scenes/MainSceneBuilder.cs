/*
 * Assembles the lobby from top to bottom in one pass: services and camera, the canvas with its
 * header and island list, the buttons, then the dialogs and panels. Widgets made early are passed
 * to the builders that need them later, so a button must exist before its panel is built.
 * PlotRunFirst ends the pass because it writes to the finished header.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.Scenes.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;
using LanguageService = Tarnwick.Island.Language.Language;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// The lobby ("MainScene"): the island list, creation, joining, achievements and settings, dressed
/// for the current chapter. Components are created in the order they are added here, so the
/// language service, the camera and the store come before the story dresses the lobby.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// SettingsPages.RestartStory loads this scene by the same literal, so the two must change
    /// together.
    /// </summary>
    public const string Name = "MainScene";

    public static readonly Color Sky = new(0.56f, 0.77f, 0.92f);

    public static void Build(Scene scene)
    {
        // One picture set serves both the store and the island creation dialog, so both work from
        // the same noise pictures.
        var noise = NoisePictureSet.Shipped;
        var services = new GameObject("Lobby");
        services.AddComponent<LanguageService>();
        services.AddComponent<LobbyAmbience>();
        var cameraObject = new GameObject("Main Camera");
        cameraObject.transform.position = new Vector3(0, 30, -90);
        cameraObject.transform.LookAt(new Vector3(0, 0, 0));
        cameraObject.AddComponent<Camera>(c =>
        {
            c.clearColor = Sky;
            c.farClipPlane = 2000f;
        });
        services.AddComponent<StorageManager>(s => s.NoisePam = noise.Pictures);
        LobbyBackdrop.Build(cameraObject);

        var canvas = Widgets.Canvas("LobbyCanvas");
        // Laid out for 1280 × 720; any other window shape only adds room.
        canvas.scaleMode = CanvasScaleMode.Expand;
        canvas.gameObject.AddComponent<ViewSettings>();
        ScreenOverlay.Build();
        var (title, tips) = LobbyHeader.Build(canvas);
        IslandList.Build(canvas);

        var achievements = Look.KeyButton(canvas, "OpenAchievements", "UI_ACHIEVEMENTS", Look.Card, Look.Ink, new Vector2(220, 58), 24);
        achievements.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomRight, new Vector2(220, 58), new Vector2(-272, 28));
        var settings = Look.KeyButton(canvas, "OpenSettings", "UI_SETTINGS", Look.Card, Look.Ink, new Vector2(220, 58), 24);
        // Settings covers 36 to 256 units from the right edge and achievements starts at 272,
        // leaving 16 between them.
        settings.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomRight, new Vector2(220, 58), new Vector2(-36, 28));

        var quit = LobbyOverlays.QuitButton(canvas);
        var import = IslandCommands.ImportButton(canvas);
        LobbyOverlays.StoryReset(canvas);
        CreateIslandDialog.Build(canvas, noise);
        AchievementsPanel.Build(canvas, achievements);
        SettingsPanels.Build(canvas, settings);
        LobbyOverlays.Quit(canvas, services, quit);
        LobbyOverlays.Build(canvas);
        IslandCommands.Build(canvas, services, import);
        services.AddComponent<MenuFocus>(f => f.Home = canvas.gameObject);

        // WhoCallMe stays 0 here, so PlotRunFirst goes past creating the chapter table and also
        // dresses the lobby and sets the frame rate; with 2 it would stop after the table. It
        // passes Title and Tips on in OnCreate, so they are supplied here.
        services.AddComponent<PlotRunFirst>(p =>
        {
            p.Title = title;
            p.Tips = tips;
        });
    }
}
