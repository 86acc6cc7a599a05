using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The loading overlay, the could-not-open message and the story reset button.</summary>
internal static class LobbyOverlays
{
    public static void Build(Canvas canvas)
    {
        var loading = Widgets.Panel(canvas, "Loading", Look.Dim);
        loading.rectTransform.Stretch();
        Look.Key(loading, "Text", "UI_LOADING", 40, colour: Color.White).rectTransform.Stretch();
        loading.gameObject.AddComponent<LOADUI>();

        var failed = Look.Modal(canvas, "JoinFailed", new Vector2(640, 260), out var panel);
        var message = Widgets.Label(panel, "Message", "", 26);
        message.rectTransform.Stretch(30, 30, 30, 100);
        message.color = Look.Ink;
        var back = Look.KeyButton(panel, "Back", "UI_OPEN_FAILED_BACK", Look.Accent, Look.AccentText, new Vector2(200, 56), 26);
        back.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 56), new Vector2(0, 26));
        failed.gameObject.AddComponent<JoinFailedView>(v =>
        {
            v.Message = message;
            v.Back = back;
        });
        failed.gameObject.AddComponent<CloseOnCancel>();
        failed.gameObject.AddComponent<SubmitPresses>(s => s.Target = back);
    }

    public static void StoryReset(Canvas canvas)
    {
        var reset = Look.KeyButton(canvas, "StoryReset", "UI_STORY_RESET", Look.Danger, Color.White, new Vector2(280, 64), 28);
        reset.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(280, 64), new Vector2(0, 30));
        reset.gameObject.AddComponent<GE_ResetButton>();
    }
}
