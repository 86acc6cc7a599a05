/*
 * Lays out the lobby's overlays on a canvas and hands their labels and buttons to the components
 * that drive them; the responses to a press live in those components. Build makes the loading
 * cover, the failure message and the delete question, while StoryReset adds its button separately.
 * Quitting takes two calls in order: QuitButton returns the button that Quit then needs as its ask
 * argument.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The loading overlay, the could-not-open message, the question before deleting, the story reset button and the question before quitting.</summary>
internal static class LobbyOverlays
{
    private static readonly Color StartOverInk = new(0.62f, 0.08f, 0.06f);

    public static void Build(Canvas canvas)
    {
        var loading = Widgets.Panel(canvas, "Loading", Look.Dim);
        loading.rectTransform.Stretch();
        Look.Key(loading, "Text", "UI_LOADING", 40, colour: Color.White).rectTransform.Stretch();
        loading.gameObject.AddComponent<LOADUI>();

        var failed = Look.Modal(canvas, "JoinFailed", new Vector2(640, 260), out var panel);
        var message = Widgets.Label(panel, "Message", "", 26);
        // The inset of 100 leaves room for the Back button, which is 56 high and starts 26 above
        // the panel's bottom edge, 82 in all.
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

        var ask = Look.Modal(canvas, "DeleteIsland", new Vector2(560, 240), out var askPanel);
        // The buttons come back in the order they are passed, confirm first and cancel second;
        // swapping either side alone would make the keep button delete the island.
        var (question, delete, keep) = Look.Question(askPanel, "Message", 26,
            ("ConfirmDelete", "UI_DELETE_CONFIRM", Look.Danger, Color.White), ("CancelDelete", "UI_DELETE_CANCEL"), new Vector2(200, 56));
        ask.gameObject.AddComponent<DeleteIslandDialog>(d =>
        {
            d.Message = question;
            d.Confirm = delete;
            d.Cancel = keep;
        });
        // No SubmitPresses is added here, unlike on the other two dialogs, so this code ties
        // neither answer to the submit key.
        ask.gameObject.AddComponent<CloseOnCancel>();
    }

    /// <summary>A small Quit button in the bottom-left corner, under the panels that open over the lobby.</summary>
    public static Button QuitButton(Canvas canvas)
    {
        // Made apart from the question so that the caller can add it to the canvas before the
        // panels that must cover it.
        var ask = Look.KeyButton(canvas, "Quit", "UI_QUIT", Look.Card, Look.Ink, new Vector2(140, 58), 24);
        ask.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomLeft, new Vector2(140, 58), new Vector2(40, 28));
        return ask;
    }

    /// <summary>The question the Quit button (and Escape) asks.</summary>
    public static LobbyQuit Quit(Canvas canvas, GameObject host, Button ask)
    {
        var dim = Look.Modal(canvas, "QuitQuestion", new Vector2(560, 250), out var panel);
        Look.Key(panel, "QuitAsk", "UI_QUIT_ASK", 30).rectTransform.Top(new Vector2(500, 80), -30);
        var yes = Look.KeyButton(panel, "QuitYes", "UI_QUIT_YES", Look.Danger, Look.AccentText, new Vector2(200, 56), 26);
        // Offsets of 115 either side of the middle, with buttons 200 wide, leave a gap of 30
        // between Yes and No.
        yes.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 56), new Vector2(-115, 34));
        var no = Look.KeyButton(panel, "QuitNo", "UI_QUIT_NO", Look.Plain, Look.Ink, new Vector2(200, 56), 26);
        no.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 56), new Vector2(115, 34));
        dim.gameObject.AddComponent<CloseOnCancel>();
        // Escape then Enter leaves, as a quick hand expects.
        dim.gameObject.AddComponent<SubmitPresses>(s => s.Target = yes);
        // The component goes on the host, not on the dialog it is given as Question, so listening
        // for Ask does not depend on the dialog being active.
        return host.AddComponent<LobbyQuit>(q =>
        {
            q.Question = dim.gameObject;
            q.Ask = ask;
            q.Yes = yes;
            q.No = no;
        });
    }

    public static void StoryReset(Canvas canvas)
    {
        // Shown on the god world's red: a light card like the buttons beside it, its words in dark red.
        var reset = Look.KeyButton(canvas, "StoryReset", "UI_STORY_RESET", Look.Card, StartOverInk, new Vector2(220, 58), 24);
        // The button takes the span from 508 to 728 units in from the right edge, leaving the
        // space nearer the corner to its neighbours. Its height and bottom offset match the Quit
        // button's, which keeps them on one line.
        reset.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomRight, new Vector2(220, 58), new Vector2(-508, 28));
        reset.gameObject.AddComponent<GE_ResetButton>();
    }
}
