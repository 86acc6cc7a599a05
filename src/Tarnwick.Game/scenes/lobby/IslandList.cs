using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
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

    public static IslandManager Build(Canvas canvas)
    {
        var area = Widgets.Element(canvas, "Islands");
        area.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-80, -300), new Vector2(0, -20));

        var (newButton, cross, add, tip) = NewIslandCard(area);

        var scroll = Widgets.Panel(area, "Scroll", new Color(1, 1, 1, 0.18f));
        scroll.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(-CardSize.X - 24, 0), new Vector2(CardSize.X + 24, 0));
        var viewport = Widgets.Element(scroll, "Viewport");
        viewport.Stretch(12, 12, 0, 0);
        viewport.gameObject.AddComponent<RectMask>();
        var content = Widgets.Element(viewport, "Content");
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        content.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 18;
            l.fitContent = true;
            l.childAlignment = TextAnchor.MiddleLeft;
            l.padding = new Padding(4, 4, 0, 0);
        });
        scroll.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = content;
            s.horizontal = true;
            s.vertical = false;
        });

        var empty = Look.Key(scroll, "EmptyHint", "UI_ISLAND_LIST_EMPTY", 24);
        empty.rectTransform.Stretch();
        empty.gameObject.AddComponent<EmptyListHint>(h => h.List = content.gameObject);

        return canvas.gameObject.AddComponent<IslandManager>(m =>
        {
            m.NewButton = newButton;
            m.IslandButtonTemplate = EntryTemplate();
            m.Content = content.gameObject;
            m.BigCross = cross;
            m.AddImage = add;
            m.NewIslandButtonTip = tip;
        });
    }

    private static (Button, GameObject Cross, GameObject Add, URText Tip) NewIslandCard(RectTransform area)
    {
        var card = Widgets.Button(area, "NewIsland", "", 24);
        card.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.85f);
        card.GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), CardSize, Vector2.Zero);
        var add = Widgets.Label(card, "AddImage", "+", 150);
        add.color = Look.Accent;
        add.rectTransform.Stretch(0, 0, 10, 80);
        var cross = Widgets.Label(card, "BigCross", "×", 170);
        cross.color = Look.Danger;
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
        root.AddComponent<Button>();
        root.AddComponent<Dissolve>(d => d.duration = 3.5f);

        var picture = Widgets.Panel(bg, "Image", Look.CardShade);
        picture.rectTransform.Top(PictureSize, -10);
        picture.raycastTarget = false;
        picture.preserveAspect = true;

        var name = Widgets.Label(bg, "Name", "", 22);
        name.rectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-16, 44), new Vector2(0, 6));
        name.color = Look.Ink;

        var cover = Widgets.Panel(bg, "DisableImage", new Color(0.25f, 0.27f, 0.3f, 0.55f));
        cover.rectTransform.Stretch();
        cover.raycastTarget = false;

        var delete = Widgets.Button(bg, "DeleteButton", "×", 30);
        delete.GetComponent<Image>()!.color = Look.Danger;
        delete.transform.Find("Text")!.gameObject.GetComponent<Text>()!.color = Color.White;
        delete.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopRight, new Vector2(40, 40), new Vector2(-4, -4));

        root.AddComponent<IslandButton>(b =>
        {
            b.Name = name;
            b.Image = picture;
            b.DisableImage = cover.gameObject;
            b.DeleteButton = delete;
        });
        _ = rt;
    });
}
