/*
 * Builds the dialog that asks for a new island's name and difficulty, and the progress view shown
 * while it is made. Form and waiting view are two full-size layers of one panel, and the hearts
 * are a third, so each can be shown or hidden by itself. Build creates the widgets first, attaches
 * the small behaviours to the name field and slider, and last wires everything into a
 * CreateIslandUI, which it returns for the caller to drive. The slider's range and starting value
 * come from the NoisePictureSet passed in.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>The new-island dialog: the form (name, difficulty, buttons) and the waiting view with its bar.</summary>
internal static class CreateIslandDialog
{
    /// <summary>Most characters a name may have: enough for any name a card shows in full or nearly.</summary>
    public const int NameLimit = 24;

    /// <summary>
    /// Width of the character count. The count ends 10 from the field's right edge and so reaches
    /// 74 in; the text and placeholder stop at CountWidth + 14 = 78, which leaves a gap of 4. Both
    /// insets are derived from this value and follow a change to it.
    /// </summary>
    private const float CountWidth = 64;

    public static CreateIslandUI Build(Canvas canvas, NoisePictureSet noise)
    {
        var dim = Look.Modal(canvas, "CreateIsland", new Vector2(620, 430), out var panel);

        // Holds the widgets of the form, so that switching off this one object clears the panel
        // for the waiting view.
        var form = Widgets.Element(panel, "InformationView");
        form.Stretch();
        Look.Key(form, "Title", "UI_CREATE_TITLE", 34).rectTransform.Top(new Vector2(560, 50), -18);
        var tip = Look.Key(form, "NameTip", "UI_CREATE_NAME_TIP", 20);
        tip.rectTransform.Top(new Vector2(560, 30), -72);
        tip.color = new Color(0.35f, 0.37f, 0.4f);

        var field = Widgets.InputField(form, "NameInput", "UI_CREATE_NAME_PLACEHOLDER", 26);
        field.GetComponent<RectTransform>()!.Top(new Vector2(480, 52), -110);
        // Look.Key supplies a URText with its label, but the input field's placeholder gets its
        // own here, since its text is a key too.
        field.placeholder!.gameObject.AddComponent<URText>();
        field.characterLimit = NameLimit;
        // The count sits at the field's right end; the text keeps clear of it.
        field.placeholder.rectTransform.Stretch(12, CountWidth + 14, 4, 4);
        field.textComponent!.rectTransform.Stretch(12, CountWidth + 14, 4, 4);
        var count = Widgets.Label(field, "NameCount", "", 18, TextAnchor.MiddleRight);
        count.rectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(CountWidth, 0), new Vector2(-10, 0));
        count.color = CreateIslandUI.NameCountColour;

        // The hearts of the name field's little game: hidden decorations and a place to spawn more.
        var hearts = Widgets.Element(panel, "Hearts");
        hearts.Stretch();
        // Offsets from the panel's centre. With the panel reaching 310 sideways and 215 up, a
        // heart of 40 at (280, -170) ends at 300 and 190, just inside the edge.
        var loves = new[] { new Vector2(-270, 170), new Vector2(270, 170), new Vector2(-280, -170), new Vector2(280, -170) }
            .Select((p, i) => Heart(hearts, "Love" + i, p, 40)).ToArray();
        field.gameObject.AddComponent<Shakeable>(s =>
        {
            s.JokeEgg = tip.GetComponent<URText>();
            s.Loves = loves;
            s.LoveSpwanArea = hearts.gameObject;
            // The recipe for further hearts, apart from the four made above. It repeats the glyph
            // and colour of Heart, so a change of look has to be made in both places.
            s.HeartTemplate = new Template("Heart", h =>
            {
                h.AddComponent<RectTransform>(r =>
                {
                    // Both anchors at the lower-left corner make a spawned heart's position count
                    // from that corner, unlike the four fixed hearts, which count from the centre.
                    r.anchorMin = r.anchorMax = Vector2.Zero;
                    r.sizeDelta = new Vector2(40, 40);
                });
                h.AddComponent<Text>(t =>
                {
                    t.text = "♥";
                    t.fontSize = 34;
                    t.color = new Color(0.93f, 0.3f, 0.42f);
                    t.alignment = TextAnchor.MiddleCenter;
                    t.raycastTarget = false;
                });
            });
        });

        var level = Widgets.Label(form, "DifficultyValue", "", 24);
        level.rectTransform.Top(new Vector2(480, 34), -186);
        level.color = Look.Ink;
        // This overload also hands out the track, which JOKE_Hardest needs below. The limits come
        // from the noise set, so the form cannot offer a difficulty outside them.
        var slider = Widgets.Slider(form, "Difficulty", out var track, noise.DifficultyMin, noise.DifficultyMax, noise.DifficultyDefault);
        slider.GetComponent<RectTransform>()!.Top(new Vector2(440, 34), -226);
        slider.gameObject.AddComponent<SliderValueLabel>(l =>
        {
            l.Label = level;
            l.Key = "UI_CREATE_DIFFICULTY_VALUE";
        });
        // Takes the slider's fill image and the two end colours, green at the start and red at the
        // end.
        slider.gameObject.AddComponent<SiderColorChanger>(c =>
        {
            c.Fill = slider.fillRect!.gameObject.GetComponent<Image>();
            c.StartColor = new Color(0.3f, 0.75f, 0.4f);
            c.EndColor = new Color(0.9f, 0.3f, 0.2f);
        });
        // Made with Look.Key although its key is blank, because JOKE_Hardest takes the URText
        // component and not a plain label.
        var jokeText = Look.Key(form, "SliderJoke", "", 18);
        jokeText.rectTransform.Top(new Vector2(480, 26), -262);
        jokeText.color = Look.Danger;
        slider.gameObject.AddComponent<JOKE_Hardest>(j =>
        {
            j.SilderBackground = track;
            j.JokeText = jokeText.GetComponent<URText>();
        });

        // Two lines fit between the slider's line and the buttons.
        var error = Widgets.Label(form, "Error", "", 18);
        // Spans 88 to 136 above the panel's bottom: the buttons end at 84 and the slider's joke
        // line starts at 142, so a taller box would run into one of them.
        error.rectTransform.Place(RectTransform.Anchor.Bottom, new Vector2(560, 48), new Vector2(0, 88));
        error.color = Look.Danger;

        var create = Look.KeyButton(form, "Create", "UI_CREATE_CONFIRM", Look.Accent, Look.AccentText, new Vector2(200, 56), 26);
        // Create and Cancel sit 110 to either side of the middle; at 200 wide that leaves 20
        // between them.
        create.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 56), new Vector2(110, 28));
        var cancel = Look.KeyButton(form, "Cancel", "UI_CREATE_CANCEL", Look.Plain, Look.Ink, new Vector2(200, 56), 26);
        cancel.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 56), new Vector2(-110, 28));

        // Covers the same area as the form. Its active state also decides below whether the dialog
        // may be closed, so it must be active only while an island is being made.
        var waiting = Widgets.Element(panel, "WaitingView");
        waiting.Stretch();
        var generating = Look.Key(waiting, "GeneratingText", "UI_GENERATING", 32);
        generating.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(560, 60), new Vector2(0, 60));
        // Runs from 0 to 1, so progress is set as a fraction. It is a slider used for display
        // alone: not interactable, and with its handle switched off so that it does not look
        // draggable.
        var bar = Widgets.Slider(waiting, "Progress", 0, 1, 0);
        bar.interactable = false;
        bar.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Center, new Vector2(480, 34), new Vector2(0, -10));
        bar.handleRect!.gameObject.SetActive(false);
        bar.fillRect!.gameObject.GetComponent<Image>()!.color = Look.Accent;
        var percent = Widgets.Label(waiting, "ProgressText", "", 22);
        percent.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(480, 34), new Vector2(0, -60));
        percent.color = Look.Ink;

        // Comes after the widgets because it takes references to nearly all of them. A widget that
        // is replaced or moved to another object has to be wired here again.
        var dialog = dim.gameObject.AddComponent<CreateIslandUI>(c =>
        {
            c.NameInput = field;
            c.Difficulty = slider;
            c.Create = create;
            c.Cancel = cancel;
            c.InformationView = form.gameObject;
            c.WaitingView = waiting.gameObject;
            c.GeneratingText = generating.GetComponent<URText>();
            c.Progress = bar;
            c.ProgressText = percent;
            c.ErrorText = error;
            c.NameCount = count;
        });
        // Escape cancels and Enter creates, except while the island is being made.
        dim.gameObject.AddComponent<CloseOnCancel>(c => c.CanClose = () => !waiting.gameObject.activeSelf);
        dim.gameObject.AddComponent<SubmitPresses>(s => s.Target = create);
        return dialog;
    }

    /// <summary>
    /// A heart label centred on a point measured from the parent's middle; size serves as both the
    /// font size and the side of its square box.
    /// </summary>
    private static GameObject Heart(RectTransform parent, string name, Vector2 at, int size)
    {
        var t = Widgets.Label(parent, name, "♥", size);
        t.color = new Color(0.93f, 0.3f, 0.42f);
        t.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(size, size), at);
        return t.gameObject;
    }
}
