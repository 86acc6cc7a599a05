/*
 * Builds the lobby's settings panel and a hidden developer panel, then joins them through a
 * SecretTaps component on the settings title. Both must exist before that step, since it needs the
 * title from one and the root object of the other. Developer passes its four buttons to
 * DebugTools, which holds their behaviour.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The lobby's settings panel and the developer panel, which opens after five quick taps on the settings title.</summary>
internal static class SettingsPanels
{
    public static void Build(Canvas canvas, Button open)
    {
        var title = SettingsPanel.Build(canvas, open, storyReset: true);
        var dev = Developer(canvas);
        title.gameObject.AddComponent<SecretTaps>(t => t.Target = dev);
    }

    private static GameObject Developer(Canvas canvas)
    {
        var dim = Look.DeveloperModal(canvas, "Developer", new Vector2(560, 440), out var panel);
        var state = Widgets.Label(panel, "State", "", 22);
        state.rectTransform.Top(new Vector2(500, 30), -66);
        state.color = new Color(0.8f, 0.85f, 0.9f);
        state.gameObject.AddComponent<ChapterStateLabel>();
        var column = Widgets.Element(panel, "Buttons");
        // Four buttons of 52 with three gaps of 10 take 238 units, so they end at 344, just above
        // the note at 348. A fifth button would mean moving the note and enlarging the column.
        column.Top(new Vector2(400, 260), -106);
        column.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 10;
            l.controlCrossSize = true;
        });
        var one = Look.KeyButton(column, "GotoOne", "UI_DEV_CHAPTER_1", Look.Plain, Look.Ink, new Vector2(400, 52));
        var two = Look.KeyButton(column, "GotoTwo", "UI_DEV_CHAPTER_2", Look.Plain, Look.Ink, new Vector2(400, 52));
        var three = Look.KeyButton(column, "GotoThree", "UI_DEV_CHAPTER_3", Look.Plain, Look.Ink, new Vector2(400, 52));
        var reset = Look.KeyButton(column, "Reset", "UI_DEV_RESET", Look.Danger, Color.White, new Vector2(400, 52));
        // The reset clears the preferences only; the note says so beside it.
        var note = Look.Key(panel, "ResetNote", "UI_DEV_RESET_NOTE", 17, colour: new Color(0.75f, 0.8f, 0.86f));
        note.rectTransform.Top(new Vector2(500, 24), -348);
        dim.gameObject.AddComponent<DebugTools>(d =>
        {
            d.GotoOne = one;
            d.GotoTwo = two;
            d.GotoThree = three;
            d.Reset = reset;
        });
        // Starts hidden, once its components are wired; the returned root is what SecretTaps
        // receives as its target.
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
