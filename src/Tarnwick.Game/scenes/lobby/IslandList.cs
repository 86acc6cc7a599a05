using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Lobby;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>
/// The middle of the lobby: the new-island card on the left and the islands as a row of cards
/// (picture over name, delete in a corner) that scrolls sideways.
/// </summary>
internal static class IslandList
{
    public static readonly Vector2 CardSize = new(232, 330);
    public static readonly Vector2 PictureSize = new(212, 267); // the thumbnail's 384 x 484 shape
    public const float CardSpacing = 18;

    /// <summary>Room under the cards for the scroll bar.</summary>
    private const float BarSpace = 30;

    /// <summary>The cross on the new-island card when no island may be made: dark, to read on the grey card.</summary>
    private static readonly Color ShutCross = new(0.55f, 0.12f, 0.1f);

    public static IslandManager Build(Canvas canvas)
    {
        var area = Widgets.Element(canvas, "Islands");
        area.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-80, -340), new Vector2(0, -40));

        var (newButton, cross, add, tip) = NewIslandCard(area);

        var scroll = Widgets.Panel(area, "Scroll", new Color(1, 1, 1, 0.18f));
        scroll.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(-CardSize.X - 24, 0), new Vector2(CardSize.X + 24, 0));
        // The bar runs along the bottom, under the cards.
        var viewport = Widgets.Element(scroll, "Viewport");
        viewport.Stretch(12, 12, 0, BarSpace);
        viewport.gameObject.AddComponent<RectMask>();
        var content = Widgets.Element(viewport, "Content");
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        content.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = CardSpacing;
            l.fitContent = true;
            l.childAlignment = TextAnchor.MiddleLeft;
            l.padding = new Padding(4, 4, 0, 0);
        });
        var bar = Widgets.Scrollbar(scroll, "ScrollBar");
        bar.GetComponent<Image>()!.color = new Color(0.05f, 0.1f, 0.2f, 0.25f);
        bar.GetComponent<RectTransform>()!.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-24, 14), new Vector2(0, 8));
        bar.handleRect!.gameObject.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.95f);
        var list = scroll.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = content;
            s.horizontal = true;
            s.vertical = false;
            s.scrollSensitivity = 60f;
            s.horizontalScrollbar = bar;
        });
        scroll.gameObject.AddComponent<IslandListKeys>(k =>
        {
            k.Scroll = list;
            k.Step = CardSize.X + CardSpacing;
        });

        var problemPlate = Widgets.Panel(scroll, "FolderProblem", new Color(1, 1, 1, 0.95f));
        problemPlate.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(860, 190), Vector2.Zero);
        problemPlate.raycastTarget = false;
        var problem = Widgets.Label(problemPlate, "FolderProblemText", "", 22);
        problem.rectTransform.Stretch(24, 24, 16, 16);
        problem.color = Look.Ink;
        problemPlate.gameObject.SetActive(false);

        var savingOff = Widgets.Panel(scroll, "SavingOff", new Color(1, 1, 1, 0.9f));
        // In the gap between the tip's band and the list.
        savingOff.rectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(0, 2));
        savingOff.raycastTarget = false;
        var savingOffText = Look.Key(savingOff, "SavingOffText", "UI_SAVING_OFF", 18);
        savingOffText.rectTransform.Stretch(12, 12, 0, 0);
        savingOffText.color = Look.Ink;
        savingOff.gameObject.SetActive(false);

        var emptyPlate = Widgets.Panel(scroll, "EmptyPlate", new Color(1, 1, 1, 0.75f));
        // Low in the empty list, clear of the island that the backdrop shows in the middle of the screen.
        emptyPlate.rectTransform.Place(RectTransform.Anchor.Bottom, new Vector2(560, 60), new Vector2(0, BarSpace + 8));
        emptyPlate.raycastTarget = false;
        var empty = Look.Key(emptyPlate, "EmptyHint", "UI_ISLAND_LIST_EMPTY", 24);
        empty.rectTransform.Stretch();
        emptyPlate.gameObject.AddComponent<EmptyListHint>(h =>
        {
            h.List = content.gameObject;
            h.Instead = problemPlate.gameObject;
        });

        return canvas.gameObject.AddComponent<IslandManager>(m =>
        {
            m.NewButton = newButton;
            m.IslandButtonTemplate = EntryTemplate();
            m.Content = content.gameObject;
            m.BigCross = cross;
            m.AddImage = add;
            m.NewIslandButtonTip = tip;
            m.EmptyHint = empty.GetComponent<URText>();
            m.Scroll = list;
            m.FolderProblem = problemPlate.gameObject;
            m.FolderProblemText = problem;
            m.SavingOffLine = savingOff.gameObject;
        });
    }

    private static (Button, GameObject Cross, GameObject Add, URText Tip) NewIslandCard(RectTransform area)
    {
        var card = Widgets.Button(area, "NewIsland", "", 24);
        // Solid, so that shut it turns a plain grey and its cross reads on any backdrop (the god world's is red).
        card.GetComponent<Image>()!.color = new Color(0.94f, 0.97f, 1f);
        card.disabledColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        // Level with the island cards, which sit above the list's scroll bar.
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), CardSize, new Vector2(0, BarSpace / 2));
        // The plus is two bars, crisp at any size.
        var add = Widgets.Element(card, "AddImage");
        add.Stretch(0, 0, 10, 80);
        var across = Widgets.Panel(add, "Across", Look.Accent);
        across.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(96, 18), Vector2.Zero);
        across.raycastTarget = false;
        var down = Widgets.Panel(add, "Down", Look.Accent);
        down.rectTransform.Place(RectTransform.Anchor.Center, new Vector2(18, 96), Vector2.Zero);
        down.raycastTarget = false;
        var cross = Widgets.Label(card, "BigCross", "×", 140);
        cross.color = ShutCross;
        cross.rectTransform.Stretch(0, 0, 10, 80);
        var tip = Look.Key(card, "Tip", "NewIsland", 24);
        tip.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-16, 70), new Vector2(0, 10));
        return (card, cross.gameObject, add.gameObject, tip.GetComponent<URText>()!);
    }

    /// <summary>One island card: picture, name, a cover when it cannot be joined, delete in the corner.</summary>
    private static Template EntryTemplate() => new("IslandButton", root =>
    {
        var rt = root.AddComponent<RectTransform>(r => r.sizeDelta = CardSize);
        var bg = root.AddComponent<Image>(i => i.color = Look.Card);
        root.AddComponent<Button>(b => b.disabledColor = new Color(0.8f, 0.8f, 0.8f, 1f));
        root.AddComponent<Dissolve>(d => d.duration = 3.5f);

        var picture = Widgets.Panel(bg, "Image", Color.White, Thumbnails.None);
        picture.rectTransform.Top(PictureSize, -10);
        picture.raycastTarget = false;
        picture.preserveAspect = true;

        var name = Widgets.Label(bg, "Name", "", 22);
        name.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-16, 44), new Vector2(0, 6));
        name.color = Look.Ink;
        // A long name keeps to one line under the picture and ends in "…".
        name.horizontalOverflow = TextOverflow.Ellipsis;

        var cover = Widgets.Panel(bg, "DisableImage", new Color(0.25f, 0.27f, 0.3f, 0.55f));
        cover.rectTransform.Stretch();
        cover.raycastTarget = false;

        var delete = Widgets.Button(bg, "DeleteButton", "×", out var cross, 30);
        delete.GetComponent<Image>()!.color = Look.Danger;
        cross.color = Color.White;
        delete.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopRight, new Vector2(40, 40), new Vector2(-4, -4));

        // The island's other commands (earlier saves, export, copy) behind three dots in the other corner.
        var more = Widgets.Button(bg, "IslandMore", "•••", out var dots, 18);
        more.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.92f);
        dots.color = Look.Ink;
        more.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopLeft, new Vector2(52, 40), new Vector2(4, -4));

        root.AddComponent<IslandButton>(b =>
        {
            b.Name = name;
            b.Image = picture;
            b.DisableImage = cover.gameObject;
            b.DeleteButton = delete;
            b.MoreButton = more;
        });
        _ = rt;
    });
}
