using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Storage;
using LanguageService = Tarnwick.Island.Language.Language;

namespace Tarnwick.Game.Scenes;

/// <summary>
/// The island scene ("GameScene"). Until the island itself is built here it shows which island was
/// opened and leads back to the lobby.
/// </summary>
public static class GameSceneBuilder
{
    public const string Name = "GameScene";

    public static void Build(Scene scene)
    {
        new GameObject("Island").AddComponent<LanguageService>();
        new GameObject("Main Camera").AddComponent<Camera>(c => c.clearColor = MainSceneBuilder.Sky);
        var canvas = Widgets.Canvas("IslandCanvas");
        var plate = Widgets.Panel(canvas, "Plate", new Color(1, 1, 1, 0.8f));
        plate.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(760, 260), Vector2.Zero);
        var name = Widgets.Label(plate, "IslandName", StorageManager.OpenedStoragedScene is { } island
            ? StorageManager.GetStoragedSceneName(island.DirToSave) : "", 40);
        name.rectTransform.Top(new Vector2(700, 60), -24);
        name.color = Look.Ink;
        Look.Key(plate, "Soon", "UI_ISLAND_COMING", 24).rectTransform.Top(new Vector2(700, 80), -90);
        var back = Look.KeyButton(plate, "BackToLobby", "UI_BACK_TO_LOBBY", Look.Accent, Look.AccentText, new Vector2(260, 56), 24);
        back.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(260, 56), new Vector2(0, 24));
        back.onClick.AddListener(() => SceneLoader.LoadScene(MainSceneBuilder.Name));
    }
}
