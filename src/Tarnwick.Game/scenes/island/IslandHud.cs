using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.UI;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island's screen over the 3D view: the health vial top left, the message log under it and the
/// Escape menu. Anchored to the corners, so 1280 × 720 and 1920 × 1080 look alike.
/// </summary>
public static class IslandHud
{
    /// <summary>
    /// Partly transparent, so the 3D view shows through the frames of both health bars.
    /// </summary>
    private static readonly Color Glass = new(0.06f, 0.08f, 0.12f, 0.55f);
    private static readonly Color Light = new(0.97f, 0.96f, 0.92f);

    public static ValueBar HealthVial(Canvas canvas)
    {
        var frame = Widgets.Panel(canvas, "Health", Glass);
        // Room for "100" beside the heart, in either font.
        frame.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(196, 64), new Vector2(24, -24));
        frame.rectTransform.pivot = RectTransform.Anchor.TopLeft;
        frame.rectTransform.anchoredPosition = new Vector2(24, -24);

        // The vial's fill grows 26.905 units at full health; the vial is drawn at twice that.
        var vial = Widgets.Panel(frame, "Vial", new Color(0, 0, 0, 0.5f));
        vial.rectTransform.Place(RectTransform.Anchor.Left, new Vector2(12, ValueBar.FullHeight), new Vector2(22, 0));
        vial.transform.localScale = new Vector3(2f, 2f, 1f);
        var fill = Widgets.Panel(vial, "Fill", Color.Green);
        fill.rectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        var bar = frame.gameObject.AddComponent<ValueBar>(b => b.Inner = fill.gameObject);

        var heart = Widgets.Label(frame, "Heart", "♥", 30);
        heart.color = new Color(0.92f, 0.25f, 0.3f);
        heart.rectTransform.Place(RectTransform.Anchor.Left, new Vector2(40, 40), new Vector2(66, 0));
        var number = Widgets.Label(frame, "HealthValue", "", 28, TextAnchor.MiddleLeft);
        number.color = Light;
        number.rectTransform.Place(RectTransform.Anchor.Left, new Vector2(74, 40), new Vector2(112, 0));
        frame.gameObject.AddComponent<HealthReadout>(r => r.Label = number);

        // Low health shown beyond colour: a beating dashed outline, stripes over the vial, a larger number.
        var outline = Widgets.Panel(frame, "LowHealthOutline", new Color(1f, 0.95f, 0.9f), DashedOutline.Value);
        outline.raycastTarget = false;
        outline.rectTransform.Stretch(-6, -6, -6, -6);
        outline.gameObject.SetActive(false);
        var stripes = Widgets.Panel(vial, "LowHealthStripes", Color.White, Hatching.Value);
        stripes.raycastTarget = false;
        stripes.rectTransform.Stretch();
        stripes.gameObject.SetActive(false);
        frame.gameObject.AddComponent<LowHealthCue>(c =>
        {
            c.Outline = outline;
            c.Stripes = stripes;
            c.Number = number;
        });
        canvas.gameObject.AddComponent<CutSceneHidden>(h => h.Target = frame.gameObject);
        return bar;
    }

    // The low-health cue's pictures, drawn once per process.
    private static readonly Lazy<Picture> DashedOutline = new(() => Dashed(208, 76, 3, 10));
    private static readonly Lazy<Picture> Hatching = new(() => Hatched(12, 27, 4));

    /// <summary>A border <paramref name="width"/> pixels thick, broken into dashes <paramref name="dash"/> long.</summary>
    private static Picture Dashed(int w, int h, int width, int dash)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                bool edge = x < width || y < width || x >= w - width || y >= h - width;
                // Along the border: dashes and gaps of equal length, running on round the corners.
                int along = y < width || y >= h - width ? x : y;
                p.SetPixel(x, y, edge && along / dash % 2 == 0 ? Color.White : Color.Clear);
            }
        }
        p.Apply();
        return p;
    }

    /// <summary>Dark diagonal stripes <paramref name="period"/> pixels apart over clear ground.</summary>
    private static Picture Hatched(int w, int h, int period)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                p.SetPixel(x, y, (x + y) % period < period / 2 ? new Color(0f, 0f, 0f, 0.55f) : Color.Clear);
        }
        p.Apply();
        return p;
    }

    /// <summary>
    /// The zombie's health under the top edge: a dark frame holding a 400-unit bar whose red fill is
    /// stretched across it and shortened from the right, the numbers over it. Hidden until a hit.
    /// </summary>
    public static ZombieHPBar ZombieBar(Canvas canvas)
    {
        var holder = Widgets.Element(canvas, "ZombieHP");
        holder.Stretch();
        var frame = Widgets.Panel(holder, "ZombieHPFrame", Glass);
        // Neither the frame nor the pieces inside it catch taps, so a tap on the bar goes to
        // whatever lies behind it.
        frame.raycastTarget = false;
        frame.rectTransform.Place(RectTransform.Anchor.Top, new Vector2(ZombieHPBar.BarWidth + 12, 40), new Vector2(0, -28));
        var bar = Widgets.Panel(frame, "Bar", new Color(0.2f, 0.05f, 0.05f, 0.85f));
        bar.raycastTarget = false;
        // The frame is 12 units wider and 12 higher than this bar, which leaves a 6-unit border
        // all round: 412 × 40 around 400 × 28.
        bar.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(ZombieHPBar.BarWidth, 28), Vector2.Zero);
        var fill = Widgets.Panel(bar, "Inner", new Color(0.85f, 0.16f, 0.14f));
        fill.raycastTarget = false;
        // The anchors span the whole bar, so a zero size means full. The pivot on the left edge
        // keeps that side still when the width changes: a width offset of -100 leaves 300 of the
        // 400 units.
        fill.rectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = Widgets.Label(bar, "ZombieHPText", "", 22);
        text.color = Light;
        text.shadowColor = new Color(0, 0, 0, 0.75f);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        // The component lives on the holder while Bar is the frame inside it, so the frame can be
        // hidden without deactivating the component's own object.
        return holder.gameObject.AddComponent<ZombieHPBar>(b =>
        {
            b.Bar = frame.gameObject;
            b.Inner = fill.rectTransform;
            b.uitext = text;
        });
    }

    public const string LetterChinese = "letters/letter_ch.png";
    public const string LetterEnglish = "letters/letter_en.png";

    // Two 720 × 960 pictures: decoded once per process, not on every visit to an island.
    private static readonly Lazy<(Picture? Chinese, Picture? English)> LetterPictures =
        new(() => (Png.TryLoad(Assets.Path(LetterChinese)), Png.TryLoad(Assets.Path(LetterEnglish))));

    /// <summary>The log: white lines with a dark shadow, readable over sky, sea and night alike, newest at the bottom.</summary>
    public static GameMessage MessageLog(Canvas canvas)
    {
        var text = Widgets.Label(canvas, "GameMessage", "", 22, TextAnchor.LowerLeft);
        // Anchored to the middle of the left edge. The box reaches from 125 units below that
        // middle to 205 above it; on a canvas 720 units high that is 155 to 485 from the top,
        // clear of the health frame, which ends at 88, and of the joystick's corner below.
        text.rectTransform.Set(RectTransform.Anchor.Left, RectTransform.Anchor.Left, new Vector2(0, 0.5f), new Vector2(560, 330), new Vector2(28, 40));
        text.color = Color.White;
        text.shadowColor = new Color(0, 0, 0, 0.75f);
        text.raycastTarget = false;
        return text.gameObject.AddComponent<GameMessage>(m => m.uitext = text);
    }

    /// <summary>
    /// The captions: up to three short lines at the bottom middle of the view, light on a dark plate so
    /// they read over sand, sea and night alike; hidden while there is nothing to say.
    /// </summary>
    public static Captions Captions(Canvas canvas)
    {
        var holder = Widgets.Element(canvas, "CaptionHolder");
        holder.Stretch();
        var plate = Widgets.Panel(holder, "CaptionPlate", Glass);
        plate.raycastTarget = false;
        plate.rectTransform.Place(RectTransform.Anchor.Bottom, new Vector2(640, 50), new Vector2(0, 132));
        var text = Widgets.Label(plate, "Captions", "", 24, TextAnchor.MiddleCenter);
        text.color = Light;
        text.shadowColor = new Color(0, 0, 0, 0.75f);
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        return holder.gameObject.AddComponent<Captions>(c =>
        {
            c.Label = text;
            c.Plate = plate.gameObject;
        });
    }

    /// <summary>The letter, hidden until shown; its pictures are read from the shipped assets.</summary>
    public static LetterView Letter(Canvas canvas)
    {
        var root = Widgets.Element(canvas, "LetterView");
        root.Stretch();
        var page = Widgets.Panel(root, "Letter", Color.White);
        page.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(450, 600), Vector2.Zero);
        page.preserveAspect = true;
        page.raycastTarget = false;
        return root.gameObject.AddComponent<LetterView>(l =>
        {
            l.Pictures = LetterPictures;
            l.ImageDest = page;
        });
    }

    public static void Menu(Canvas canvas, GameObject host)
    {
        var dim = Look.Modal(canvas, "IslandMenu", new Vector2(460, 512), out var panel);
        var title = Look.Key(panel, "MenuTitle", "UI_ISLAND_MENU", 32);
        title.rectTransform.Top(new Vector2(420, 60), -20);
        // The title takes taps: five quick ones open the developer panel.
        title.raycastTarget = true;
        var dev = Developer(canvas);
        title.gameObject.AddComponent<SecretTaps>(t => t.Target = dev);
        var resume = Look.KeyButton(panel, "Resume", "UI_RESUME", Look.Accent, Look.AccentText, new Vector2(360, 56));
        resume.GetComponent<RectTransform>()!.Top(new Vector2(360, 56), -100);
        // The lobby's settings panel, the same code, over the menu.
        var settings = Look.KeyButton(panel, "OpenSettings", "UI_SETTINGS", Look.Plain, Look.Ink, new Vector2(360, 56));
        settings.GetComponent<RectTransform>()!.Top(new Vector2(360, 56), -176);
        var controls = Look.KeyButton(panel, "ShowControls", "UI_CONTROLS", Look.Plain, Look.Ink, new Vector2(360, 56));
        controls.GetComponent<RectTransform>()!.Top(new Vector2(360, 56), -252);
        var back = Look.KeyButton(panel, "SaveAndLobby", "UI_SAVE_TO_LOBBY", Look.Plain, Look.Ink, new Vector2(360, 56));
        back.GetComponent<RectTransform>()!.Top(new Vector2(360, 56), -328);
        var quit = Look.KeyButton(panel, "SaveAndQuit", "UI_SAVE_AND_QUIT", Look.Plain, Look.Ink, new Vector2(360, 56));
        quit.GetComponent<RectTransform>()!.Top(new Vector2(360, 56), -404);
        dim.gameObject.AddComponent<CloseOnCancel>();
        SettingsPanel.Build(canvas, settings, storyReset: false);
        var menu = host.AddComponent<IslandMenu>(m =>
        {
            m.Panel = dim.gameObject;
            m.Resume = resume;
            m.BackToLobby = back;
            m.Quit = quit;
        });
        dev.GetComponent<IslandDevTools>()!.Menu = menu;
        ControlsCard(canvas, host, controls);
    }

    /// <summary>What each key, the mouse and the pad do, one row each: the keys on the left, what they do on the right.</summary>
    private static readonly (string Keys, string Does)[] ControlRows =
    [
        ("UI_CONTROLS_WALK_KEYS", "UI_CONTROLS_WALK"),
        ("UI_CONTROLS_SPRINT_KEYS", "UI_CONTROLS_SPRINT"),
        ("UI_CONTROLS_LOOK_KEYS", "UI_CONTROLS_LOOK"),
        ("UI_CONTROLS_ACT_KEYS", "UI_CONTROLS_ACT"),
        ("UI_CONTROLS_JUMP_KEYS", "UI_CONTROLS_JUMP"),
        ("UI_CONTROLS_BAG_KEYS", "UI_CONTROLS_BAG"),
        ("UI_CONTROLS_MENU_KEYS", "UI_CONTROLS_MENU"),
    ];

    /// <summary>The controls card, over the menu (it opens from there too) and hidden until it is shown.</summary>
    public static ControlsCard ControlsCard(Canvas canvas, GameObject host, Button reopen)
    {
        const float rowHeight = 46f, top = -92f;
        var dim = Look.Modal(canvas, "ControlsCard", new Vector2(860, 540), out var panel);
        Look.Key(panel, "ControlsTitle", "UI_CONTROLS_TITLE", 32).rectTransform.Top(new Vector2(760, 52), -22);
        for (int i = 0; i < ControlRows.Length; i++)
        {
            var (keys, does) = ControlRows[i];
            float y = top - i * rowHeight;
            var k = Look.Key(panel, "Keys" + i, keys, 23, TextAnchor.MiddleRight, Look.Accent);
            k.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(300, rowHeight), new Vector2(40, y));
            var d = Look.Key(panel, "Does" + i, does, 23, TextAnchor.MiddleLeft);
            d.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(460, rowHeight), new Vector2(364, y));
        }
        var ok = Look.KeyButton(panel, "ControlsOk", "UI_CONTROLS_OK", Look.Accent, Look.AccentText, new Vector2(220, 56));
        ok.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(220, 56), new Vector2(0, 24));
        dim.gameObject.AddComponent<CloseOnCancel>();
        return host.AddComponent<ControlsCard>(c =>
        {
            c.Panel = dim.gameObject;
            c.Close = ok;
            c.Reopen = reopen;
        });
    }

    /// <summary>
    /// The autosave and its word in the top right corner under the equipped item (and what went wrong,
    /// when a save fails). Built with the rest of the screen, under every panel that opens over it.
    /// </summary>
    public static void SaveWord(Canvas canvas, GameObject host)
    {
        var word = Widgets.Label(canvas, "SaveNotice", "", 22, TextAnchor.UpperRight);
        // Three lines: a failure says why in a sentence.
        word.rectTransform.Place(RectTransform.Anchor.TopRight, new Vector2(460, 100), new Vector2(-24, -112));
        word.shadowColor = new Color(0, 0, 0, 0.75f);
        word.raycastTarget = false;
        host.AddComponent<SaveNotice>(n => n.Label = word);
        host.AddComponent<IslandAutosave>();
    }

    /// <summary>The question asked when leaving cannot save: over everything, the menu included.</summary>
    public static void UnsavedQuestion(Canvas canvas, GameObject host)
    {
        var dim = Look.Modal(canvas, "UnsavedLeave", new Vector2(600, 300), out var panel);
        var message = Widgets.Label(panel, "Message", "", 24);
        message.rectTransform.Stretch(30, 30, 30, 100);
        message.color = Look.Ink;
        var leave = Widgets.Button(panel, "LeaveUnsaved", "", out var leaveLabel, 22);
        leave.GetComponent<Image>()!.color = Look.Danger;
        leaveLabel.color = Color.White;
        leave.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(250, 56), new Vector2(-135, 26));
        var stay = Look.KeyButton(panel, "StayOnIsland", "UI_UNSAVED_STAY", Look.Accent, Look.AccentText, new Vector2(250, 56), 22);
        stay.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(250, 56), new Vector2(135, 26));
        dim.gameObject.AddComponent<CloseOnCancel>();
        host.AddComponent<UnsavedLeaveDialog>(d =>
        {
            d.Panel = dim.gameObject;
            d.Message = message;
            d.Leave = leave;
            d.LeaveLabel = leaveLabel;
            d.Stay = stay;
        });
    }

    /// <summary>A row of buttons across the developer panel, <paramref name="top"/> units below its top edge.</summary>
    private static RectTransform ButtonRow(Component panel, string name, float width, float top, float spacing)
    {
        var row = Widgets.Element(panel, name);
        // Offsets run downwards as negative numbers: a caller passes -186 for a row 186 units
        // below the edge. The height of 52 matches the buttons placed in the rows.
        row.Top(new Vector2(width, 52), top);
        row.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = spacing;
            l.controlCrossSize = true;
        });
        return row;
    }

    private static GameObject Developer(Canvas canvas)
    {
        var dim = Look.DeveloperModal(canvas, "IslandDeveloper", new Vector2(560, 570), out var panel);
        var hourLabel = Widgets.Label(panel, "HourLabel", "", 24);
        hourLabel.color = new Color(0.85f, 0.88f, 0.92f);
        hourLabel.rectTransform.Top(new Vector2(480, 36), -78);
        var hour = Widgets.Slider(panel, "Hour", 0f, 23.99f, 12f);
        hour.GetComponent<RectTransform>()!.Top(new Vector2(440, 36), -122);
        var row = ButtonRow(panel, "Weather", 480, -186, 10);
        var clear = Look.KeyButton(row, "Clear", "UI_DEV_CLEAR", Look.Plain, Look.Ink, new Vector2(150, 52), 22);
        var overcast = Look.KeyButton(row, "Overcast", "UI_DEV_OVERCAST", Look.Plain, Look.Ink, new Vector2(150, 52), 22);
        var rain = Look.KeyButton(row, "Rain", "UI_DEV_RAIN", Look.Plain, Look.Ink, new Vector2(150, 52), 22);
        var creatures = ButtonRow(panel, "Creatures", 520, -256, 8);
        var zombie = Look.KeyButton(creatures, "SpawnZombie", "UI_DEV_ZOMBIE", Look.Plain, Look.Ink, new Vector2(124, 52), 16);
        var behind = Look.KeyButton(creatures, "SpawnZombieBehind", "UI_DEV_ZOMBIE_BEHIND", Look.Plain, Look.Ink, new Vector2(124, 52), 16);
        var grover = Look.KeyButton(creatures, "SpawnGrover", "UI_DEV_GROVER", Look.Plain, Look.Ink, new Vector2(124, 52), 16);
        var strike = Look.KeyButton(creatures, "StrikeAll", "UI_DEV_KILLALL", Look.Plain, Look.Ink, new Vector2(124, 52), 16);
        var chapters = ButtonRow(panel, "Chapters", 520, -326, 6);
        Button Chapter(string name, string key) => Look.KeyButton(chapters, name, key, Look.Plain, Look.Ink, new Vector2(98, 52), 18);
        var one = Chapter("ChapterOne", "UI_DEV_CH1");
        var two = Chapter("ChapterTwo", "UI_DEV_CH2");
        var twoMassacre = Chapter("ChapterTwoMassacre", "UI_DEV_CH2G");
        var three = Chapter("ChapterThree", "UI_DEV_CH3");
        var threeClean = Chapter("ChapterThreeClean", "UI_DEV_CH3A");
        var story = ButtonRow(panel, "Story", 520, -396, 8);
        var toBox = Look.KeyButton(story, "ToGodBox", "UI_DEV_TOBOX", Look.Plain, Look.Ink, new Vector2(168, 52), 18);
        var callAll = Look.KeyButton(story, "CallLostOnes", "UI_DEV_CALLALL", Look.Plain, Look.Ink, new Vector2(168, 52), 18);
        var fall = Look.KeyButton(story, "FallNow", "UI_DEV_FALL", Look.Plain, Look.Ink, new Vector2(168, 52), 18);
        dim.gameObject.AddComponent<IslandDevTools>(d =>
        {
            d.ToGodBox = toBox;
            d.CallLostOnes = callAll;
            d.FallNow = fall;
            d.Zombie = zombie;
            d.ZombieBehind = behind;
            d.Grover = grover;
            d.StrikeAll = strike;
            d.ChapterOne = one;
            d.ChapterTwo = two;
            d.ChapterTwoMassacre = twoMassacre;
            d.ChapterThree = three;
            d.ChapterThreeClean = threeClean;
            d.Hour = hour;
            d.HourLabel = hourLabel;
            d.Clear = clear;
            d.Overcast = overcast;
            d.Rain = rain;
        });
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
