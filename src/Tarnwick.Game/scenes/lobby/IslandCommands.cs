/*
 * Builds four lobby dialogs in code: an island's command menu, the list of its earlier saves, the
 * import form and a message box. The caller first makes the lobby button with ImportButton, then
 * passes it to Build, which creates the dialogs in turn and connects the button to the import
 * form. Each dialog is a modal whose widgets are handed to one component that runs it; this class
 * keeps no state of its own. Texts that depend on the island or on a result start blank and are
 * left to those components.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The island commands besides playing: a card's menu, its earlier saves, importing a file, and the notice that tells how each went.</summary>
internal static class IslandCommands
{
    /// <summary>
    /// Earlier saves the dialog can show at once. Row i starts 128 + 68 * i below the panel's top,
    /// so the fifth ends at 464 of 560; a sixth would end at 532 and leave only 28 for the Close
    /// button, which is 52 high.
    /// </summary>
    public const int Rows = 5;

    private static readonly Vector2 ButtonSize = new(300, 56);

    /// <summary>The lobby's Import button, beside Quit; made before the panels so that they cover it.</summary>
    public static Button ImportButton(Canvas canvas)
    {
        var open = Look.KeyButton(canvas, "OpenImport", "UI_IMPORT_OPEN", Look.Card, Look.Ink, new Vector2(220, 58), 24);
        open.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomLeft, new Vector2(220, 58), new Vector2(196, 28));
        return open;
    }

    /// <summary>
    /// Meant to run once per canvas: a second call would make a second set of dialogs and add
    /// another listener to the same import button. The notice is made last so that it lies over the
    /// other three, whose outcomes it reports.
    /// </summary>
    public static void Build(Canvas canvas, GameObject host, Button import)
    {
        Actions(canvas);
        Earlier(canvas);
        Import(canvas, host, import);
        Notice(canvas);
    }

    /// <summary>A panel's title naming the island: set when it opens, cut short with an ellipsis when the name is long.</summary>
    private static Text Title(Image panel, string name, float width, float y)
    {
        // Blank until the dialog's component fills it in, which is why a plain label is used here
        // and not Look.Key.
        var title = Widgets.Label(panel, name, "", 30);
        title.rectTransform.Top(new Vector2(width, 50), y);
        title.color = Look.Ink;
        title.horizontalOverflow = TextOverflow.Ellipsis;
        return title;
    }

    /// <summary>
    /// The menu behind a card's button. The three commands are 56 high and start 70 apart, at 90,
    /// 160 and 230, so a fourth at 300 would end at 356 of the panel's 400, in the Close button's
    /// place.
    /// </summary>
    private static void Actions(Canvas canvas)
    {
        var dim = Look.Modal(canvas, "IslandActions", new Vector2(420, 400), out var panel);
        var title = Title(panel, "IslandActionsTitle", 380, -20);
        var earlier = Look.KeyButton(panel, "OpenEarlierSaves", "UI_EARLIER_OPEN", Look.Accent, Look.AccentText, ButtonSize);
        earlier.GetComponent<RectTransform>()!.Top(ButtonSize, -90);
        var export = Look.KeyButton(panel, "ExportIsland", "UI_EXPORT", Look.Plain, Look.Ink, ButtonSize);
        export.GetComponent<RectTransform>()!.Top(ButtonSize, -160);
        var duplicate = Look.KeyButton(panel, "DuplicateIsland", "UI_DUPLICATE", Look.Plain, Look.Ink, ButtonSize);
        duplicate.GetComponent<RectTransform>()!.Top(ButtonSize, -230);
        var close = Look.FootButton(panel, "IslandActionsClose", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(200, 52), 0, 22);
        dim.gameObject.AddComponent<IslandActions>(a =>
        {
            a.Title = title;
            a.EarlierSavesButton = earlier;
            a.ExportButton = export;
            a.DuplicateButton = duplicate;
            a.Close = close;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();
    }

    /// <summary>
    /// Makes a fixed set of rows up front and leaves it to EarlierSavesView to fill them. The
    /// confirmation is a layer inside the same dialog, not a modal of its own.
    /// </summary>
    private static void Earlier(Canvas canvas)
    {
        var dim = Look.Modal(canvas, "EarlierSaves", new Vector2(820, 560), out var panel);
        var title = Title(panel, "EarlierSavesTitle", 760, -18);
        // Ends at 122, just above the first row at 128, so a damage message has room without
        // moving the list.
        var damage = Widgets.Label(panel, "EarlierSavesDamage", "", 20);
        damage.rectTransform.Top(new Vector2(760, 56), -66);
        damage.color = Look.Danger;
        // Its box, 200 to 290 from the top, overlaps the second and third rows, so the hint and
        // filled rows have to take turns.
        var empty = Look.Key(panel, "EarlierSavesEmpty", "UI_EARLIER_EMPTY", 22);
        empty.rectTransform.Top(new Vector2(700, 90), -200);
        // Three parallel arrays: the same index means the same row in each, and EarlierSavesView
        // receives them in that form.
        var rows = new GameObject[Rows];
        var texts = new Text[Rows];
        var buttons = new Button[Rows];
        for (int i = 0; i < Rows; i++)
        {
            var row = Widgets.Panel(panel, "EarlierSave" + i, i % 2 == 0 ? new Color(1, 1, 1, 0.9f) : new Color(0.93f, 0.94f, 0.92f, 0.9f));
            row.rectTransform.Top(new Vector2(760, 64), -128 - i * 68);
            row.raycastTarget = false;
            var text = Widgets.Label(row, "EarlierSaveText" + i, "", 22, TextAnchor.MiddleLeft);
            // Stops 300 short of the right edge. The button is 270 wide and 10 from that edge,
            // reaching 280, so 20 stay free between them.
            text.rectTransform.Stretch(18, 300, 0, 0);
            text.color = Look.Ink;
            var back = Look.KeyButton(row, "GoBack" + i, "UI_EARLIER_GO_BACK", Look.Accent, Look.AccentText, new Vector2(270, 48), 20);
            back.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Right, new Vector2(270, 48), new Vector2(-10, 0));
            rows[i] = row.gameObject;
            texts[i] = text;
            buttons[i] = back;
        }
        var close = Look.FootButton(panel, "EarlierSavesClose", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(200, 52), 0, 20);

        // Made after the rows and Close, and stretched over the whole panel, so that it covers
        // them while the question is open. Unlike the rows it remains a raycast target, which
        // keeps presses from reaching the buttons beneath.
        var ask = Widgets.Panel(panel, "GoBackQuestion", Look.Dim);
        ask.rectTransform.Stretch();
        var askPanel = Widgets.Panel(ask, "Panel", Look.PanelColour);
        askPanel.rectTransform.sizeDelta = new Vector2(600, 260);
        // Returns the question's label with its two buttons, confirm first. The cancel wording
        // uses the same key as the import dialog, so editing that text changes both.
        var (question, yes, no) = Look.Question(askPanel, "GoBackAsk", 24,
            ("GoBackConfirm", "UI_EARLIER_CONFIRM", Look.Accent, Look.AccentText), ("GoBackCancel", "UI_DELETE_CANCEL"), new Vector2(220, 56));

        dim.gameObject.AddComponent<EarlierSavesView>(v =>
        {
            v.Title = title;
            v.Damage = damage;
            v.Empty = empty;
            v.Rows = rows;
            v.RowTexts = texts;
            v.GoBack = buttons;
            v.Close = close;
            v.Ask = ask.gameObject;
            v.AskText = question;
            v.AskConfirm = yes;
            v.AskCancel = no;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();
    }

    /// <summary>
    /// Here open is the lobby's button, which Build calls import, while the local import is the
    /// dialog's own confirm button.
    /// </summary>
    private static void Import(Canvas canvas, GameObject host, Button open)
    {
        var dim = Look.Modal(canvas, "ImportIsland", new Vector2(700, 360), out var panel);
        Look.Key(panel, "ImportTitle", "UI_IMPORT_TITLE", 30).rectTransform.Top(new Vector2(640, 50), -18);
        var tip = Look.Key(panel, "ImportTip", "UI_IMPORT_TIP", 19);
        tip.rectTransform.Top(new Vector2(640, 56), -70);
        tip.color = new Color(0.35f, 0.37f, 0.4f);
        var field = Widgets.InputField(panel, "ImportPath", "UI_IMPORT_PLACEHOLDER", 22);
        field.GetComponent<RectTransform>()!.Top(new Vector2(620, 52), -136);
        field.placeholder!.gameObject.AddComponent<URText>();
        // Far above the 24 allowed for an island's name, since this field takes a whole file path.
        field.characterLimit = 1024;
        var error = Widgets.Label(panel, "ImportError", "", 19);
        error.rectTransform.Top(new Vector2(640, 56), -194);
        error.color = Look.Danger;
        var import = Look.FootButton(panel, "ImportConfirm", "UI_IMPORT_CONFIRM", Look.Accent, Look.AccentText, new Vector2(200, 56), -115, 24);
        var cancel = Look.FootButton(panel, "ImportCancel", "UI_DELETE_CANCEL", Look.Plain, Look.Ink, new Vector2(200, 56), 115, 24);
        dim.gameObject.AddComponent<CloseOnCancel>();
        dim.gameObject.AddComponent<SubmitPresses>(s => s.Target = import);

        // Lives on host and not on the dialog, so that hiding the dialog does not deactivate it;
        // it reaches the dialog through its Dialog reference.
        var taker = host.AddComponent<IslandImport>(i =>
        {
            i.PathField = field;
            i.Confirm = import;
            i.Cancel = cancel;
            i.Error = error;
            i.Dialog = dim.gameObject;
        });
        // Has to follow the component's creation, as the listener is a method of that very
        // instance.
        open.onClick.AddListener(taker.Open);
    }

    /// <summary>
    /// One shared message box for the lobby. Enter presses its only button through SubmitPresses,
    /// and CloseOnCancel closes it as well.
    /// </summary>
    private static void Notice(Canvas canvas)
    {
        var dim = Look.Modal(canvas, "LobbyNotice", new Vector2(720, 300), out var panel);
        var message = Widgets.Label(panel, "NoticeText", "", 22);
        // Leaves 96 free at the bottom for the button, so the message has 660 by 178 of the 720 by
        // 300 panel.
        message.rectTransform.Stretch(30, 30, 26, 96);
        message.color = Look.Ink;
        var ok = Look.FootButton(panel, "NoticeOk", "UI_NOTICE_OK", Look.Accent, Look.AccentText, new Vector2(200, 56), 0, 24);
        dim.gameObject.AddComponent<LobbyNotice>(n =>
        {
            n.Message = message;
            n.Ok = ok;
        });
        dim.gameObject.AddComponent<CloseOnCancel>();
        dim.gameObject.AddComponent<SubmitPresses>(s => s.Target = ok);
    }
}
