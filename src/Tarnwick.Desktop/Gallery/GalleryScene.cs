/*
 * Fills a scene with one sample of each widget kind, laid out on a single canvas above a small 3D
 * corner, so that drawing and input can be checked by eye. Build runs once and creates everything;
 * after that, what changes on the canvas comes from listeners, lambdas that capture the labels
 * they rewrite. The only pixel data is painted in code by MakePicture. GalleryDriver is added last
 * because it needs the Dissolve already attached to its panel; it then works per frame, replaying
 * that effect and drawing one immediate-mode label outside the canvas.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Anchor = Tarnwick.Engine.UI.RectTransform.Anchor;

namespace Tarnwick.Desktop.Gallery;

/// <summary>
/// A scene showing every interface widget, the joystick, Chinese and English text and a small 3D
/// corner, built in code the way the game's screens are. Run it with <c>--scene Gallery</c>.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    private static readonly Color PanelColor = new(1, 1, 1, 0.82f);
    private static readonly Color Ink = new(0.12f, 0.14f, 0.18f);

    public static void Build(Scene scene)
    {
        GalleryWorld.Build();
        var canvas = Widgets.Canvas("GalleryCanvas");
        var title = Widgets.Label(canvas, "Title", "Widget gallery · 控件一览", 34, TextAnchor.MiddleLeft);
        title.color = Color.White;
        title.rectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(-40, 50), new(20, -10));

        // ---- left column: controls ----
        var left = Widgets.Panel(canvas, "Controls", PanelColor);
        // The height is the canvas less 300 and the centre is raised by 75, which leaves 225 free
        // below and 75 above. The joystick (40 + 180 = 220) and the title (10 + 50 = 60) fit in
        // those margins, so change them together.
        left.rectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(400, -300), new(20, 75));
        var column = left.gameObject.AddComponent<VerticalLayout>(l =>
        {
            l.spacing = 12;
            l.padding = new Padding(16, 16, 16, 16);
            // The layout sets the children's width, which is why the labels below give 0 for x and
            // only a height.
            l.controlCrossSize = true;
        });
        _ = column;

        var click = Widgets.Button(left, "ClickMe", "Click me · 点我");
        var clickLabel = click.GetComponentInChildren<Text>()!;
        int clicks = 0;
        // Made once and captured by the listener, so repeated clicks reuse the same clip.
        var blip = Tarnwick.Engine.Audio.AudioClip.Tone("blip", 660, 0.15f);
        click.onClick.AddListener(() =>
        {
            // Holes are evaluated left to right, so the increment comes first and both languages
            // show the same count.
            clickLabel.text = $"Clicked {++clicks} · 已点 {clicks} 次";
            // Heard from the crate in the 3D corner, so it comes from wherever the orbiting camera has it.
            Tarnwick.Engine.Audio.AudioSource.PlayClipAtPoint(blip, new Vector3(80, 10, 80));
        });

        var disabled = Widgets.Button(left, "Disabled", "Disabled · 不可用");
        disabled.interactable = false;

        var toggle = Widgets.Toggle(left, "DayToggle", "Fixed daytime · 固定白天", fontSize: 22);
        toggle.GetComponentInChildren<Text>()!.color = Ink;

        // The 7 is written by hand to match the slider's starting value: the listener is attached
        // after the slider exists and rewrites this text only on a later change.
        var sliderLabel = Widgets.Label(left, "DifficultyLabel", "Difficulty · 难度: 7", 22, TextAnchor.MiddleLeft);
        sliderLabel.color = Ink;
        sliderLabel.rectTransform.sizeDelta = new Vector2(0, 28);
        var slider = Widgets.Slider(left, "Difficulty", 1, 20, 7, wholeNumbers: true);
        slider.onValueChanged.AddListener(v => sliderLabel.text = $"Difficulty · 难度: {v:0}");

        var field = Widgets.InputField(left, "NameInput", "Island name · 岛名", 22);
        var echo = Widgets.Label(left, "NameEcho", "Typed: ", 20, TextAnchor.MiddleLeft);
        echo.color = Ink;
        echo.rectTransform.sizeDelta = new Vector2(0, 28);
        field.onValueChanged.AddListener(t => echo.text = "Typed: " + t);

        var para = Widgets.Label(left, "Paragraph",
            "A long line wraps inside its rectangle. 长的中文句子也会在方框里自动换行，不会跑出边界。\nA new line starts here.", 18,
            TextAnchor.UpperLeft);
        para.color = Ink;
        para.rectTransform.sizeDelta = new Vector2(0, 100);

        // ---- middle: a scroll list ----
        var list = Widgets.ScrollList(canvas, "Islands", out var content, spacing: 6, background: PanelColor);
        list.GetComponent<Image>()!.rectTransform.Set(new(0, 0), new(0, 1), new(0, 0.5f), new(300, -300), new(440, 75));
        content.GetComponent<VerticalLayout>()!.padding = new Padding(8, 8, 8, 8);
        // 24 rows of 48, 23 gaps of 6 and 16 of padding come to 1306, so the list has something to
        // scroll unless the canvas is over 1600 high.
        for (int i = 1; i <= 24; i++)
        {
            var row = Widgets.Button(content, $"Island{i}", $"Island {i} · 岛屿 {i}", 22);
            row.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0, 48);
        }

        // ---- right: grid, picture, dissolve, alignment ----
        var right = Widgets.Panel(canvas, "Right", PanelColor);
        right.rectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(-780, 300), new(760, -70));
        var grid = Widgets.Element(right, "Grid");
        // Sized for four columns and three rows: 4 × 58 + 3 × 6 + 8 = 258 across and 3 × 58 + 2 ×
        // 6 + 8 = 194 down. A larger cell or gap would change the wrapping.
        grid.Set(new(0, 1), new(0, 1), new(0, 1), new(260, 196), new(10, -10));
        grid.gameObject.AddComponent<GridLayout>(g =>
        {
            g.cellSize = new(58, 58);
            g.spacing = new(6, 6);
            g.padding = new Padding(4, 4, 4, 4);
        });
        for (int i = 0; i < 12; i++)
        {
            // Dividing by 11f, the last index, runs the blend from exactly 0 to exactly 1; an
            // integer divisor would leave all but the last cell at 0.
            var cell = Widgets.Panel(grid, $"Cell{i}", Color.Lerp(new Color(0.3f, 0.7f, 0.4f), new Color(0.95f, 0.4f, 0.3f), i / 11f));
            var badge = Widgets.Label(cell, "Level", i == 0 ? "" : "+" + i, 20, TextAnchor.LowerRight);
            badge.color = Color.White;
            badge.rectTransform.Stretch(2, 4, 2, 2);
        }
        var picture = Widgets.Panel(right, "Picture", Color.White, MakePicture(128, 96));
        // 200 × 150 keeps the 4:3 shape of the 128 × 96 picture, so the sun stays round.
        picture.rectTransform.Set(new(0, 1), new(0, 1), new(0, 1), new(200, 150), new(280, -10));
        var dissolving = Widgets.Panel(right, "DissolvePanel", new Color(0.2f, 0.3f, 0.6f));
        dissolving.rectTransform.Set(new(0, 1), new(0, 1), new(0, 1), new(200, 110), new(280, -175));
        var dl = Widgets.Label(dissolving, "DissolveText", "Dissolve · 消散", 22);
        dl.color = Color.White;
        dl.rectTransform.Stretch();
        dissolving.gameObject.AddComponent<Dissolve>();
        var aligned = Widgets.Panel(right, "Alignments", new Color(0.9f, 0.92f, 0.95f));
        aligned.rectTransform.Set(new(0, 1), new(0, 1), new(0, 1), new(256, 80), new(14, -210));
        foreach (var anchor in Enum.GetValues<TextAnchor>())
        {
            // All labels share one rectangle and differ only in alignment. The slice needs names
            // of at least five characters, or it throws; UpperLeft and UpperRight both read
            // "Upper".
            var t = Widgets.Label(aligned, "Align" + anchor, anchor.ToString()[..5], 14, anchor);
            t.color = Ink;
            t.rectTransform.Stretch(6, 6, 6, 6);
        }

        // ---- bottom: joystick and its readout ----
        var stick = Widgets.Joystick(canvas, "Joystick", 180);
        stick.GetComponent<RectTransform>()!.Place(Anchor.BottomLeft, new(180, 180), new(40, 40));
        var readout = Widgets.Label(canvas, "JoystickReadout", "joystick: idle · 摇杆：静止", 20, TextAnchor.MiddleLeft);
        readout.color = Color.White;
        readout.rectTransform.Place(Anchor.BottomLeft, new(360, 30), new(240, 40));
        stick.onMove.AddListener(a => readout.text = $"joystick: {a.X:0.00}, {a.Y:0.00}");
        stick.onMoveEnd.AddListener(() => readout.text = "joystick: idle · 摇杆：静止");

        new GameObject("GalleryDriver").AddComponent<GalleryDriver>(d => d.dissolve = dissolving.GetComponent<Dissolve>());
    }

    /// <summary>A small picture made in code: a sky-to-sea gradient with a sun.</summary>
    private static Picture MakePicture(int w, int h)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Runs from 0 on the first row to 1 on the last, so h must be at least 2.
                float t = y / (float)(h - 1);
                // The bands meet at row h / 3 with a sharp colour change, the horizon. For h = 96
                // that is row 32: t * 3 has reached about 0.98 on row 31, and the second blend
                // starts near 0.
                var c = y < h / 3 ? Color.Lerp(new Color(0.1f, 0.3f, 0.6f), new Color(0.2f, 0.5f, 0.8f), t * 3)
                    : Color.Lerp(new Color(1f, 0.75f, 0.45f), new Color(0.45f, 0.7f, 0.95f), (t - 0.33f) * 1.5f);
                float dx = x - w * 0.65f, dy = y - h * 0.5f;
                // A squared radius, about 11 pixels whatever the picture's size. At 128 × 96 the
                // centre is (83.2, 48), so the disc stays clear of the horizon at row 32.
                if (dx * dx + dy * dy < 120)
                    c = new Color(1f, 0.93f, 0.6f);
                p.SetPixel(x, y, c);
            }
        }
        p.Apply();
        return p;
    }
}

/// <summary>Keeps the gallery alive: restarts the dissolve and draws an immediate-mode label with the frame count.</summary>
internal sealed class GalleryDriver : Component
{
    public Dissolve? dissolve;
    private readonly GuiStyle _style = new() { fontSize = 20, alignment = TextAnchor.UpperRight, normal = { textColor = Color.White } };

    protected override void OnFrame()
    {
        // The pattern also fails on null, so a driver without a dissolve does nothing here.
        if (dissolve is { isPlaying: false })
        {
            // Rewinding and playing take separate frames: a finished effect is first set back to
            // 0, and the next idle frame starts it again.
            if (dissolve.factor >= 1f)
                dissolve.factor = 0f;
            else
                dissolve.Play();
        }
    }

    protected override void OnInterface()
    {
        var text = $"immediate label · 即时标签  frame {Time.frameCount}";
        // Measured anew on each call because the frame number can gain a digit; the width then
        // places the right edge 20 from the screen's.
        var size = Gui.CalcSize(text, _style);
        Gui.Label(new Rect(Screen.width - size.X - 20, 18, size.X, size.Y), text, _style);
    }
}
