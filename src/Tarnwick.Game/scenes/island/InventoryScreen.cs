/*
 * Builds the inventory's widgets in code and wires them to the components that run them; it keeps
 * no state of its own beyond constants and colours. Add makes the equipped box and then calls
 * Build, which has Grid, MergePanel, Detail and Help each make one region. These hand back the
 * widgets that must be reached later, and Build passes them to ItemManager, so the regions have to
 * exist before that component is added. ItemTile and MergeTile are templates given to ItemManager
 * and MergeManager. Positions are fixed numbers that depend on each other, so a changed width
 * usually has to be followed through several methods.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The inventory screen over the island: the grid of tiles on the left with the merge strip under it
/// once something is on it, the selected item's pane on the right, the merge help over both; and the
/// equipped item's box at the top right of the play view. Laid out on the 1280 × 720 reference canvas.
/// </summary>
public static class InventoryScreen
{
    private static readonly Color Tile = new(0.83f, 0.85f, 0.88f);
    /// <summary>
    /// Laid over a whole tile, so its alpha of 0.45 lets the tile and its icon show through.
    /// </summary>
    private static readonly Color Selected = new(0.18f, 0.55f, 0.42f, 0.45f);
    private static readonly Color Glass = new(0.06f, 0.08f, 0.12f, 0.55f);
    private static readonly Color Light = new(0.97f, 0.96f, 0.92f);
    private static readonly Color Strip = new(0.88f, 0.9f, 0.86f);

    /// <summary>
    /// With the body's margins of 20 at each side, 76 above and 20 below, this leaves a body of
    /// 1100 by 524, which the offsets further down rely on.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1140, 620);

    /// <summary>Width the detail pane takes from the body (the merge panel's grid offsets assume it).</summary>
    public const float PaneWidth = 300;

    /// <summary>
    /// Used both for the tile's own size and for the grid's cell size, so the two stay equal.
    /// </summary>
    public const float CellSize = 92;

    /// <summary>The equipped box, the screen and its keys (on <paramref name="host"/>), under the island menu.</summary>
    public static ItemManager Add(Canvas canvas, GameObject host)
    {
        // The box's controller is not kept here; callers of Add receive only the screen's
        // ItemManager.
        EquippedBox(canvas);
        var screen = Build(canvas);
        host.AddComponent<InventoryKeys>();
        return screen;
    }

    public static ItemManager Build(Canvas canvas)
    {
        var dim = Look.Modal(canvas, "Inventory", PanelSize, out var panel);
        var title = Look.Key(panel, "InventoryTitle", "UI_INVENTORY_TITLE", 32, TextAnchor.MiddleLeft);
        title.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(400, 50), new Vector2(24, -12));
        var close = KeyedButton(panel, "CloseInventory", "UI_CLOSE", Look.Plain, Look.Ink, new Vector2(150, 48), InputActions.Bag, out _);
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopRight, new Vector2(150, 48), new Vector2(-16, -14));
        // The offset of -178 is the close button's margin of 16, its width of 150 and a gap of 12.
        var helpShow = KeyedButton(panel, "ShowMergeHelp", "UI_MERGE_HELP_SHOW", Look.Plain, Look.Ink, new Vector2(130, 48), InputActions.Help, out _);
        helpShow.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopRight, new Vector2(130, 48), new Vector2(-178, -14));

        var body = Widgets.Element(panel, "Body");
        // The top margin of 76 clears the header row, whose buttons end at 14 + 48 = 62.
        body.Stretch(20, 20, 76, 20);

        // The grid's area: the merge panel resizes it (its offsets are relative to this body).
        var area = Widgets.Element(body, "ItemArea");
        // The anchors span the whole body, so the negative size takes 300 off its 1100, leaving
        // 800. Narrowing about the centre would pull in both sides, and the shift of -150 puts the
        // left edge back on the body's left edge.
        area.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-PaneWidth, 0), new Vector2(-PaneWidth / 2, 0));
        var grid = Grid(area);
        MergePanel(body, area);

        var parts = Detail(body);
        var help = Help(panel, out var helpClose);

        // The component gets its references in this callback. The same screen variable is captured
        // by the cancel handler below, so it has to be assigned first.
        var screen = dim.gameObject.AddComponent<ItemManager>(m =>
        {
            m.ItemBlockTemplate = ItemTile();
            m.ItemBlockController = grid;
            m.MergeHelp = help.gameObject;
            m.ItemImage = parts.Icon;
            m.ItemAura = parts.Aura;
            m.ItemTitle = parts.Title;
            m.ItemDesc = parts.Desc;
            m.UITotalEXP = parts.Exp;
            m.ItemLevel = parts.Level;
            m.EquipButtonText = parts.EquipLabel;
            m.ButtonUse = parts.Use;
            m.ButtonEquip = parts.Equip;
            m.ButtonThrow = parts.Throw;
            m.ButtonCompose = parts.Compose;
            m.ButtonCloseThis = close;
            m.MergeHelpCloseButton = helpClose;
            m.MergeHelpShowButton = helpShow;
        });
        // Escape closes the screen as its button does (the story's first-close hook included).
        dim.gameObject.AddComponent<CloseOnCancel>(c => c.CanClose = () =>
        {
            screen.Close();
            return true;
        });
        return screen;
    }

    /// <summary>The scrolled grid of tiles; returns the tiles' container.</summary>
    private static RectTransform Grid(RectTransform area)
    {
        var bg = Widgets.Panel(area, "ItemScroll", new Color(0, 0, 0, 0.06f));
        // The inset of 8 on the right makes the scroll box 792 wide, the same as the merge strip.
        bg.rectTransform.Stretch(0, 8, 0, 0);
        var viewport = Widgets.Element(bg, "Viewport");
        viewport.Stretch(6, 6, 6, 6);
        // Clips the tiles that are scrolled out of the viewport.
        viewport.gameObject.AddComponent<RectMask>();
        var content = Widgets.Element(viewport, "ItemBlockController");
        // Hung from the viewport's top edge at full width and no height. With the pivot at the
        // top, the height that fitContent gives it extends downwards and the first row stays in
        // place.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        content.gameObject.AddComponent<GridLayout>(g =>
        {
            // The viewport is 792 - 12 = 780 wide and the padding leaves 772. Seven tiles with
            // their gaps take 692 and eight would take 792, so there is room for seven in a row.
            g.cellSize = new Vector2(CellSize, CellSize);
            g.spacing = new Vector2(8, 8);
            g.padding = new Padding(4, 4, 4, 4);
            g.fitContent = true;
        });
        bg.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.viewport = viewport;
            s.content = content;
        });
        return content;
    }

    /// <summary>One inventory tile: glow, icon, level badge, units, the selection's tint; the whole tile is its button.</summary>
    private static Template ItemTile() => new("ItemBlock", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(CellSize, CellSize);
        var bg = root.AddComponent<Image>(i => i.color = Tile);
        var button = root.AddComponent<Button>(b =>
        {
            // Resting slightly below white leaves room to brighten under the pointer; pressing
            // darkens it further.
            b.normalColor = new Color(0.9f, 0.9f, 0.9f);
            b.highlightedColor = Color.White;
            b.pressedColor = new Color(0.72f, 0.72f, 0.72f);
            b.targetGraphic = bg;
        });
        var hold = Widgets.Panel(rt, "HoldBg", Selected);
        hold.rectTransform.Stretch();
        // The tint covers the whole tile, so it must not catch the pointer in place of the tile's
        // button. The glow and the icon are switched off as targets for the same reason.
        hold.raycastTarget = false;
        // Insets of 6 and 10 in a tile of 92 give a glow of 80 behind an icon of 72, so a rim of 4
        // shows around the icon.
        var parts = IconParts(rt, 6, 10, 16);
        var count = CountLabel(rt, 18, 6);
        root.AddComponent<ItemBlock>(b =>
        {
            b.UIImage = parts.Icon;
            b.Aura = parts.Aura;
            b.LevelCount = parts.Level;
            b.UIItemCount = count;
            // Passed as an object, not an image, so that the tint can be switched on and off as a
            // whole.
            b.HoldBg = hold.gameObject;
            b.selfbtn = button;
        });
    });

    /// <summary>Glow, icon and a "+N" badge at the top right, inside a square of the parent.</summary>
    private static (Image Aura, Image Icon, TextLevel Level) IconParts(RectTransform parent, float auraInset, float iconInset, int badgeSize)
    {
        var aura = Widgets.Panel(parent, "Aura", Color.White);
        aura.rectTransform.Stretch(auraInset, auraInset, auraInset, auraInset);
        aura.raycastTarget = false;
        // The glow starts hidden, so an item shows none until the component holding Aura activates
        // it.
        aura.gameObject.SetActive(false);
        var icon = Widgets.Panel(parent, "Icon", Color.White);
        icon.rectTransform.Stretch(iconInset, iconInset, iconInset, iconInset);
        // Keeps an icon that is not square from being stretched to fill the square.
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // The text starts empty; callers receive the TextLevel, not the label, and set the level
        // through it.
        var badge = Widgets.Label(parent, "Level", "", badgeSize, TextAnchor.UpperRight);
        badge.rectTransform.Stretch(4, 5, 2, 4);
        badge.shadowColor = new Color(0, 0, 0, 0.8f);
        badge.shadowOffset = new Vector2(1.5f, -1.5f);
        var level = badge.gameObject.AddComponent<TextLevel>();
        return (aura, icon, level);
    }

    /// <summary>The strip under the grid where merge blocks gather, with its two buttons.</summary>
    private static void MergePanel(RectTransform body, RectTransform area)
    {
        var strip = Widgets.Panel(body, "MergePanel", Strip);
        // Pinned to the body's bottom left corner. The width is 1140 - 40 - 300 - 8 = 792: the
        // panel without the body's side margins, the detail pane and the gap beside it.
        strip.rectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(PanelSize.X - 40 - PaneWidth - 8, 90), Vector2.Zero);
        var title = Look.Key(strip, "MergeTitle", "UI_MERGE_TITLE", 22);
        title.rectTransform.Place(RectTransform.Anchor.Left, new Vector2(96, 40), new Vector2(8, 0));
        var row = Widgets.Element(strip, "MergeBlocks");
        // The left inset of 110 clears the title, which ends at 8 + 96 = 104, and the right inset
        // of 150 clears the buttons, which take 136 + 6 = 142. The height left is 90 - 12 = 78,
        // exactly one merge tile.
        row.Stretch(110, 150, 6, 6);
        // The row is 792 - 260 = 532 wide. Six tiles with gaps of 6 take 498; a seventh would
        // reach 582 and be cut off here.
        row.gameObject.AddComponent<RectMask>();
        row.gameObject.AddComponent<HorizontalLayout>(l =>
        {
            l.spacing = 6;
            l.childAlignment = TextAnchor.MiddleLeft;
        });
        // No action is passed, so neither strip button shows a key. At 38 high with margins of 5,
        // the two leave a gap of 4 between them in the strip's 90.
        var merge = KeyedButton(strip, "MergeButton", "UI_MERGE_BUTTON", Look.Accent, Look.AccentText, new Vector2(136, 38), null, out _, 20);
        merge.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.TopRight, new Vector2(136, 38), new Vector2(-6, -5));
        var reset = KeyedButton(strip, "MergeReset", "UI_MERGE_RESET", Look.Plain, Look.Ink, new Vector2(136, 38), null, out _, 20);
        reset.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.BottomRight, new Vector2(136, 38), new Vector2(-6, 5));
        strip.gameObject.AddComponent<MergeManager>(m =>
        {
            m.MergeBlockController = row;
            m.MergeBlockTemplate = MergeTile();
            m.MergeTitle = title.gameObject;
            m.ButtonMerge = merge;
            m.ButtonReset = reset;
            // The manager gets the grid's area as well as its own strip, because it resizes that
            // area.
            m.RCTFItemController = area;
        });
    }

    private static Template MergeTile() => new("MergeBlock", root =>
    {
        var rt = root.AddComponent<RectTransform>();
        // Equal to the height of the row in MergePanel; a larger tile would be clipped by the
        // row's mask.
        rt.sizeDelta = new Vector2(78, 78);
        root.AddComponent<Image>(i =>
        {
            i.color = Tile;
            // This tile has no button, so neither its background nor its icon takes the pointer.
            i.raycastTarget = false;
        });
        var parts = IconParts(rt, 4, 8, 15);
        var count = CountLabel(rt, 17, 5);
        root.AddComponent<MergeBlock>(b =>
        {
            b.img = parts.Icon;
            b.Aura = parts.Aura;
            b.UILevel = parts.Level;
            b.UICount = count;
        });
    });

    /// <summary>A tile's unit count in its lower right corner, white on a shadow so it reads over any icon.</summary>
    private static Text CountLabel(RectTransform tile, int size, float right)
    {
        var count = Widgets.Label(tile, "Count", "", size, TextAnchor.LowerRight);
        count.rectTransform.Stretch(4, right, 4, 2);
        count.color = Color.White;
        count.shadowColor = new Color(0, 0, 0, 0.85f);
        return count;
    }

    /// <summary>
    /// Carries the pane's widgets from Detail to Build, which copies them into ItemManager.
    /// EquipLabel is separate from Equip because the manager is given that button's text as well.
    /// </summary>
    private readonly record struct PaneParts(Image Icon, Image Aura, TextLevel Level, Text Title, Text Desc, Text Exp,
        Button Use, Button Equip, URText EquipLabel, Button Throw, Button Compose);

    /// <summary>The selected item's pane: icon and title, description, experience, the four actions.</summary>
    private static PaneParts Detail(RectTransform body)
    {
        var pane = Widgets.Panel(body, "Detail", new Color(1, 1, 1, 0.55f)).rectTransform;
        // Pinned to the body's right edge over its full height. At 292 wide it starts at 808,
        // which leaves 16 between it and the scroll box ending at 792.
        pane.Set(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(PaneWidth - 8, 0), Vector2.Zero);
        var iconBox = Widgets.Panel(pane, "ItemIconBox", Tile).rectTransform;
        iconBox.Place(RectTransform.Anchor.TopLeft, new Vector2(104, 104), new Vector2(10, -10));
        var icon = IconParts(iconBox, 4, 10, 20);
        var title = Widgets.Label(pane, "ItemTitle", "", 22, TextAnchor.MiddleLeft);
        title.color = Look.Ink;
        // The title starts after the icon box: 10 + 104 + 10 = 124. It has the same height as the
        // box, so its middle alignment centres it beside the icon.
        title.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(160, 104), new Vector2(124, -10));
        var desc = Widgets.Label(pane, "ItemDesc", "", 17, TextAnchor.UpperLeft);
        desc.color = Look.Ink;
        // Heights run down the pane: the icon ends at 114, the description goes from 122 to 322
        // and the experience from 326 to 370. The actions begin at 524 - 8 - 110 = 406, so 36
        // units are free for growth.
        desc.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(272, 200), new Vector2(10, -122));
        var exp = Widgets.Label(pane, "TotalExp", "", 15, TextAnchor.UpperLeft);
        exp.color = new Color(0.3f, 0.34f, 0.4f);
        exp.rectTransform.Place(RectTransform.Anchor.TopLeft, new Vector2(272, 44), new Vector2(10, -326));

        var actions = Widgets.Element(pane, "Actions");
        actions.Place(RectTransform.Anchor.Bottom, new Vector2(276, 110), new Vector2(0, 8));
        actions.gameObject.AddComponent<GridLayout>(g =>
        {
            // Two columns of 135 with a gap of 6 fill the width of 276, and two rows of 51 take
            // 108 of the 110. The buttons are created in the order in which they fill the cells.
            g.cellSize = new Vector2(135, 51);
            g.spacing = new Vector2(6, 6);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 2;
        });
        var use = KeyedButton(actions, "UseItem", "UI_ITEM_USE", Look.Accent, Look.AccentText, new Vector2(135, 51), InputActions.Use, out _, 19);
        // The only button here whose label is kept, since the manager needs it as EquipButtonText.
        var equip = KeyedButton(actions, "EquipItem", "ItemUI_Take", Look.Accent, Look.AccentText, new Vector2(135, 51), InputActions.Equip, out var equipLabel, 19);
        var compose = KeyedButton(actions, "ComposeItem", "UI_ITEM_MERGE", Look.Plain, Look.Ink, new Vector2(135, 51), InputActions.Merge, out _, 19);
        compose.gameObject.AddComponent<ButtonExtension>(x => x.pressDurationTime = 0.5f);
        var throwAway = KeyedButton(actions, "ThrowItem", "UI_ITEM_THROW", Look.Danger, Look.AccentText, new Vector2(135, 51), InputActions.Throw, out _, 19);
        // The label must carry a URText component: the exclamation mark only quiets the compiler,
        // and a missing component would pass on as null.
        return new PaneParts(icon.Icon, icon.Aura, icon.Level, title, desc, exp, use, equip,
            equipLabel.GetComponent<URText>()!, throwAway, compose);
    }

    /// <summary>A button with a translated label and, in its top-right corner, the key bound to the action that presses it.</summary>
    private static Button KeyedButton(Component parent, string name, string key, Color fill, Color ink, Vector2 size, string? action,
        out Text label, int fontSize = 22)
    {
        var b = Look.KeyButton(parent, name, key, fill, ink, size, out label, fontSize);
        // Without an action there is no key to show, so the label keeps its full width.
        if (action is null)
            return b;
        // The right inset of 16 moves the label away from the key in the corner.
        label.rectTransform.Stretch(6, 16, 0, 0);
        var cap = Widgets.Label(b, "KeyCap", "", 12, TextAnchor.UpperRight);
        // The label is given the action, not a key, so no key name is fixed here.
        cap.gameObject.AddComponent<BoundKeyLabel>(k => k.Action = action);
        cap.color = ink with { A = 0.75f };
        cap.rectTransform.Place(RectTransform.Anchor.TopRight, new Vector2(22, 18), new Vector2(-3, -2));
        return b;
    }

    /// <summary>How merging works, shown over the screen until closed once on this device.</summary>
    private static Image Help(Image panel, out Button close)
    {
        var help = Widgets.Panel(panel, "MergeHelp", new Color(0.16f, 0.18f, 0.22f, 0.97f));
        // Over the grid, clear of the detail pane.
        help.rectTransform.sizeDelta = new Vector2(600, 340);
        // Moved left by half the pane's width, as the grid's area is. At 600 wide it ends 150
        // right of the panel's middle, while the pane starts at 570 - 20 - 292 = 258.
        help.rectTransform.anchoredPosition = new Vector2(-PaneWidth / 2, -38);
        Look.Key(help, "MergeHelpTitle", "UI_MERGE_HELP_TITLE", 28, colour: Color.White).rectTransform.Top(new Vector2(560, 46), -16);
        var text = Look.Key(help, "MergeHelpText", "UI_MERGE_HELP_TEXT", 20, TextAnchor.UpperLeft, Light);
        // The text runs from 72 to 262 and the button starts at 340 - 18 - 50 = 272, so a longer
        // text needs a taller box.
        text.rectTransform.Top(new Vector2(552, 190), -72);
        close = Look.KeyButton(help, "CloseMergeHelp", "UI_MERGE_HELP_OK", Look.Accent, Look.AccentText, new Vector2(200, 50));
        close.GetComponent<RectTransform>()!.Place(RectTransform.Anchor.Bottom, new Vector2(200, 50), new Vector2(0, 18));
        // A lambda cannot capture an out parameter, so the handler uses this local copy.
        var closeButton = close;
        help.gameObject.AddComponent<CloseOnCancel>(c => c.CanClose = () =>
        {
            // Cancelling presses the button in code, so whatever is attached to its click runs
            // either way and the closing steps are not repeated here.
            closeButton.onClick.Invoke();
            return true;
        });
        return help;
    }

    /// <summary>The equipped item's box at the top right of the play view; a tap opens the inventory.</summary>
    public static EquippedController EquippedBox(Canvas canvas)
    {
        var box = Widgets.Panel(canvas, "EquippedBox", Glass);
        box.rectTransform.Place(RectTransform.Anchor.TopRight, new Vector2(300, 76), new Vector2(-24, -24));
        var button = box.gameObject.AddComponent<Button>(b =>
        {
            b.normalColor = new Color(0.9f, 0.9f, 0.9f);
            b.highlightedColor = Color.White;
        });
        var square = Widgets.Element(box, "EquippedIcon");
        square.Place(RectTransform.Anchor.Left, new Vector2(64, 64), new Vector2(6, 0));
        var parts = IconParts(square, 0, 4, 14);
        // IconParts makes a level badge every time; this box does not show it, so the badge is
        // switched off.
        parts.Level.gameObject.SetActive(false);
        var text = Widgets.Label(box, "EquippedText", "", 19, TextAnchor.MiddleLeft);
        text.color = Light;
        // The text starts after the icon, 6 + 64 + 8 = 78, and ends at 266, which is 6 short of
        // the key label at 300 - 4 - 24 = 272.
        text.rectTransform.Place(RectTransform.Anchor.Left, new Vector2(188, 64), new Vector2(78, 0));
        var cap = Widgets.Label(box, "KeyCap", "", 13, TextAnchor.UpperRight);
        cap.gameObject.AddComponent<BoundKeyLabel>(k => k.Action = InputActions.Bag);
        cap.color = Light with { A = 0.7f };
        cap.rectTransform.Place(RectTransform.Anchor.TopRight, new Vector2(24, 18), new Vector2(-4, -3));
        return box.gameObject.AddComponent<EquippedController>(c =>
        {
            c.EquippedImage = parts.Icon;
            c.EquippedAura = parts.Aura;
            c.ItemText = text;
            // The whole box is the button; the controller receives it as the one that opens the
            // inventory.
            c.btnOpenManager = button;
        });
    }
}
