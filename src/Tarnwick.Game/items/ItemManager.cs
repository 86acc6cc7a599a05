using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;
using Color = Tarnwick.Engine.Color;

/// <summary>
/// The inventory screen: a grid of tiles, one per record, the detail pane of the selected record with
/// its actions, the player's experience and the merge help. The equipped record lives in the
/// game's opened-island state, which attacks and the body read; it is set anew whenever an island's screen starts.
/// The component sits on the screen's root, which is shown while the screen is open.
/// </summary>
public sealed partial class ItemManager : ItemTiles
{
    public const int MaxStackCount = StorItems.MaxStackCount;

    /// <summary>Seconds between two units pushed while the merge button is held.</summary>
    public const float pushperitem = 0.08f;

    public const string HelpReadKey = "MGHLPRDED";
    public const string ThrowFirstKey = "THROW_FIRST";

    public static StorItem? EquippedItem
    {
        get => GameService<OpenedIsland>.Current.EquippedItem;
        set => GameService<OpenedIsland>.Current.EquippedItem = value;
    }

    public new static ItemManager? instance
    {
        get => SceneSlots.Slot<ItemManager>();
        set => SceneSlots.SetSlot(value);
    }

    public Template? ItemBlockTemplate;
    public RectTransform? ItemBlockController;
    public GameObject? MergeHelp;
    public StorItem? ptrShowingItem;

    public Image? ItemImage;
    public Image? ItemAura;
    public Text? ItemTitle;
    public Text? ItemDesc;
    public Text? UITotalEXP;
    public TextLevel? ItemLevel;
    public URText? EquipButtonText;

    public Button? ButtonUse;
    public Button? ButtonEquip;
    public Button? ButtonThrow;
    public Button? ButtonCloseThis;
    public Button? MergeHelpCloseButton;
    public Button? MergeHelpShowButton;
    public Button? ButtonCompose;

    private ButtonExtension? _composeHold;
    private CanControl? _canControl;
    private StorItems _imgr = new();
    private float _pushTime;

    public bool IsOpen => gameObject.activeSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        gameObject.Engine.SetSlot<ItemManager>(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        gameObject.Engine.ClearSlot<ItemManager>(this);
    }

    public override void MakeTile(StorItem item)
    {
        if (ItemBlockTemplate is null || ItemBlockController is null)
            return;
        var tile = ItemBlockTemplate.Instantiate(ItemBlockController.transform);
        tile.transform.localScale = System.Numerics.Vector3.One;
        if (tile.GetComponent<ItemBlock>() is { } block)
            block.ptrShowingItem = item;
    }

    protected override void OnFirstFrame()
    {
        _imgr = SceneManager.IslandItems;
        ButtonUse?.onClick.AddListener(Use);
        ButtonEquip?.onClick.AddListener(Equip);
        ButtonThrow?.onClick.AddListener(Throw);
        _composeHold = ButtonCompose?.GetComponent<ButtonExtension>();
        if (_composeHold != null)
        {
            _composeHold.onClick.AddListener(PushSelected);
            _composeHold.onPress.AddListener(ComposeHeld);
        }
        else
        {
            ButtonCompose?.onClick.AddListener(PushSelected);
        }
        ButtonCloseThis?.onClick.AddListener(Close);
        _canControl = CanControl.Create(gameObject.Engine, () =>
        {
            if (_canControl != null)
                _canControl.canControl = !IsOpen;
        });

        gameObject.Engine.OpenedIsland.EquippedItem = null;
        if (_imgr.EquipItemId != -1 && _imgr.GetStorItem(_imgr.EquipItemId) is { } equipped && equipped.Type.CanEquip)
            gameObject.Engine.OpenedIsland.EquippedItem = equipped;

        gameObject.SetActive(false);
        MergeHelp?.SetActive(!Prefs.HasKey(HelpReadKey));
        MergeHelpCloseButton?.onClick.AddListener(CloseHelp);
        MergeHelpShowButton?.onClick.AddListener(() => MergeHelp?.SetActive(true));
    }

    protected override void OnFrame()
    {
        var item = Selected;
        bool nothing = item is null || item.Type.IsNotFounded;
        if (nothing)
        {
            if (_descOf != null || _descLanguage != Language.CurrentIn(gameObject.Engine))
            {
                _descOf = null;
                _descLanguage = Language.CurrentIn(gameObject.Engine);
                SetText(ItemTitle, lstr.Translate("TITLE_NOTHINGSELECT"));
                SetText(ItemDesc, lstr.Translate("TEXT_NOTHINGSELECT"));
            }
            if (ItemImage != null)
                ItemImage.sprite = ItemTypeStructure.Current.DefaultSprite;
            if (ItemLevel != null)
                ItemLevel.Level = 0;
            LevelLook.Dress(ItemAura, 0);
            Show(ButtonEquip, false);
            Show(ButtonCompose, false);
            Show(ButtonThrow, false);
            Show(ButtonUse, false);
        }
        else
        {
            ShowDetails(item!);
        }
        long exp = SceneManager.IslandPlayer.EXP, all = PlayerInfo.AllExp;
        if (exp != _expShown || all != _allShown || _expLanguage != Language.CurrentIn(gameObject.Engine))
        {
            (_expShown, _allShown, _expLanguage) = (exp, all, Language.CurrentIn(gameObject.Engine));
            SetText(UITotalEXP, lstr.Translate("TOTALEXP", exp.ToString(CultureInfo.InvariantCulture), all.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private long _expShown = -1, _allShown = -1;
    private LangBase? _expLanguage;

    private void ShowDetails(StorItem item)
    {
        var type = item.Type;
        int level = item.Level;
        if (DescriptionChanged(item))
        {
            SetText(ItemDesc, Describe(item));
            SetText(ItemTitle, type.ItemTitleTranslated);
        }
        if (ItemImage != null)
            ItemImage.sprite = type.ItemSprite;
        if (ItemLevel != null)
            ItemLevel.Level = level;
        LevelLook.Dress(ItemAura, level);
        Show(ButtonUse, type.CanUse);
        Show(ButtonEquip, type.CanEquip);
        bool below9 = level < 9;
        Show(ButtonCompose, below9);
        Show(ButtonThrow, below9);
        if (type.CanEquip)
        {
            bool isEquipped = item == gameObject.Engine.OpenedIsland.EquippedItem;
            if (EquipButtonText != null)
                EquipButtonText.TextName = isEquipped ? "ItemUI_NotTake" : "ItemUI_Take";
            if (isEquipped)
            {
                Show(ButtonThrow, false);
                Show(ButtonCompose, false);
            }
        }
    }

    // The detail text of a record changes only with its level, count or the language: kept between
    // frames so an open screen does not build it anew every frame.
    private StorItem? _descOf;
    private int _descLevel = -1, _descCount = -1;
    private LangBase? _descLanguage;

    private bool DescriptionChanged(StorItem item)
    {
        var language = Language.CurrentIn(gameObject.Engine);
        if (item == _descOf && item.Level == _descLevel && item.StackedCount == _descCount && language == _descLanguage)
            return false;
        (_descOf, _descLevel, _descCount, _descLanguage) = (item, item.Level, item.StackedCount, language);
        return true;
    }

    /// <summary>The detail pane's text: the level's description, the level, the stack and the special line.</summary>
    public static string Describe(StorItem item)
    {
        var type = item.Type;
        int level = item.Level;
        string desc = type.ItemDescriptionTranslated(level);
        if (level != 0)
            desc += "\n" + lstr.Translate("LEVELTEXT", level.ToString(CultureInfo.InvariantCulture));
        if (type.CanStack)
            desc += "\n" + lstr.Translate("Stackable", item.StackedCount.ToString(CultureInfo.InvariantCulture));
        if (item.ItemExtra?.SpecDescription is { IsEmpty: false } special)
            desc += "\n\n* " + special.LocalizedString;
        return desc;
    }

    /// <summary>The selection, unless it has left the inventory.</summary>
    private StorItem? Selected => ptrShowingItem is { IsDisposed: false } item ? item : null;

    public void Open()
    {
        if (IsOpen)
            return;
        gameObject.SetActive(true);
        InterfaceSounds.BagOpened();
    }

    /// <summary>The close button: hides the screen; the first close on an island tells the story.</summary>
    public void Close()
    {
        if (IsOpen)
            InterfaceSounds.BagClosed();
        gameObject.SetActive(false);
        var player = SceneManager.IslandPlayer;
        if (!player.firstClosedItemManager)
        {
            player.firstClosedItemManager = true;
            PlotAllControl.OnFirstCloseItemManager();
        }
    }

    /// <summary>Only the healing item does something: it heals by its level's value, never above 100.</summary>
    public void Use()
    {
        if (Selected is not { ItemType: ItemIds.RedVial } item)
            return;
        var player = SceneManager.IslandPlayer;
        if (player.HP == 100f)
        {
            Tell(lstr.Translate("NOTACCEPTUSEBLOOD"), Color.White);
            return;
        }
        float before = player.HP;
        player.HP = Math.Clamp(player.HP + item.LevelReplaceds, 0f, 100f);
        item.DisposeFrom(_imgr);
        float gained = player.HP - before;
        Tell(lstr.Translate("ACCEPTUSEBLOOD", gained.ToString("G7", CultureInfo.InvariantCulture)), Color.White);
    }

    /// <summary>Equips the selection, or takes it off when it is the equipped record.</summary>
    public void Equip()
    {
        if (Selected is not { } item)
            return;
        if (item == gameObject.Engine.OpenedIsland.EquippedItem)
        {
            gameObject.Engine.OpenedIsland.EquippedItem = null;
            _imgr.EquipItemId = -1;
        }
        else
        {
            gameObject.Engine.OpenedIsland.EquippedItem = item;
            _imgr.EquipItemId = item.ItemId;
        }
    }

    /// <summary>Throws one unit of a stack away, or the whole record of a type that does not stack.</summary>
    public void Throw()
    {
        if (Selected is not { } item)
            return;
        if (!Prefs.HasKey(ThrowFirstKey))
        {
            Prefs.SetInt(ThrowFirstKey, 0);
            Prefs.Save();
            Tell(lstr.Translate("THROW_FIRST"), Color.Red);
        }
        if (item.Type.CanStack)
            _imgr.RemoveWithStacks(item, 1);
        else
            item.DisposeFrom(_imgr);
    }

    /// <summary>The merge button's click: one unit of the selection onto the merge panel.</summary>
    public void PushSelected()
    {
        if (ptrShowingItem is { } item)
            gameObject.Engine.Slot<MergeManager>()?.PushOne(item);
    }

    /// <summary>
    /// The merge button held: a stack goes onto the panel one unit per <see cref="pushperitem"/>
    /// seconds, and its last unit at once. True once the stack has no units left to push, so the
    /// caller ends the hold.
    /// </summary>
    public bool HeldPush()
    {
        if (Selected is not { } item || !item.Type.CanStack)
            return false;
        if (item.StackedCount <= 1)
        {
            if (item.StackedCount == 1)
            {
                _pushTime = 0;
                gameObject.Engine.Slot<MergeManager>()?.PushOne(item);
            }
            return true;
        }
        _pushTime += Time.deltaTime;
        if (_pushTime > pushperitem)
        {
            _pushTime = 0;
            gameObject.Engine.Slot<MergeManager>()?.PushOne(item);
        }
        return false;
    }

    private void ComposeHeld()
    {
        if (HeldPush())
            _composeHold?.OnPointerUp();
    }

    public void CloseHelp()
    {
        MergeHelp?.SetActive(false);
        Prefs.SetInt(HelpReadKey, 0);
        Prefs.Save();
    }

    public static StorItem AddItem(int type, StorItemExtra? extra = null) =>
        SceneManager.IslandItems.AddItem(type, extra);

    /// <summary>"Got …" in the message log: units, level and title of the record.</summary>
    public static void SayPlayerGot(StorItem item)
    {
        string units = item.Type.CanStack ? item.StackedCount.ToString(CultureInfo.InvariantCulture) : "1";
        string text = lstr.Translate("SAYPLAYERGOT", units, item.Level.ToString(CultureInfo.InvariantCulture), item.Type.ItemTitleTranslated);
        if (GameMessage.instance is { IsDestroyed: false } log)
            log.println(text);
    }

    /// <summary>
    /// A narration on the dark player; a scene without one (a test of something else) gets the text in
    /// the message log instead, so an action never fails for want of its notice.
    /// </summary>
    internal static void Tell(string text, Color colour)
    {
        if (DarkPlotUI.instance is { IsDestroyed: false })
            new Dialog(text, colour).ShowAsDarkPlot();
        else if (GameMessage.instance is { IsDestroyed: false } log)
            log.println(text);
    }

    private static void SetText(Text? t, string s)
    {
        if (t != null && t.text != s)
            t.text = s;
    }

    private static void Show(Component? c, bool shown)
    {
        if (c != null && c.gameObject.activeSelf != shown)
            c.gameObject.SetActive(shown);
    }
}
