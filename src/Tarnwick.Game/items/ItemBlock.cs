/*
 * Mirrors one inventory record by polling it each frame, while the selection itself stays in
 * ItemManager: a tap writes the tile's record there, and OnFrame compares the two to switch the
 * highlight.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Island.Player;

/// <summary>One tile of the inventory grid: the record's icon, level badge and units; a tap selects it.</summary>
public sealed class ItemBlock : Component
{
    public Text? UIItemCount;
    public TextLevel? LevelCount;
    public GameObject? HoldBg;
    public Image? UIImage;
    public Image? Aura;
    public Button? selfbtn;
    public StorItem? ptrShowingItem;

    /// <summary>
    /// Starts at -1 so that even a blank count, 0, is written to the label the first time.
    /// </summary>
    private int _countShown = -1;

    protected override void OnCreate()
    {
        UIImage ??= GetComponent<Image>();
        selfbtn ??= GetComponent<Button>();
        // The record is read at the tap, so one assigned after this listener was added is still
        // selected.
        selfbtn?.onClick.AddListener(() =>
        {
            if (gameObject.Engine.Slot<ItemManager>() is { } screen)
                screen.ptrShowingItem = ptrShowingItem;
        });
    }

    protected override void OnFrame()
    {
        if (gameObject.Engine.Slot<ItemManager>() is not { IsDestroyed: false } screen || ptrShowingItem is not { } item)
            return;
        // Tiles remove themselves here, so code that disposes a record need not find its tile.
        if (item.IsDisposed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        var type = item.Type;
        if (LevelCount != null)
            LevelCount.Level = item.Level;
        // 0 means no number: a stack of 5 shows "5", a single unit nothing.
        int count = type.CanStack && item.StackedCount != 1 ? item.StackedCount : 0;
        if (UIItemCount != null && count != _countShown)
        {
            _countShown = count;
            UIItemCount.text = count == 0 ? "" : count.ToString(CultureInfo.InvariantCulture);
        }
        if (UIImage != null)
            UIImage.sprite = type.ItemSprite;
        LevelLook.Dress(Aura, item.Level);
        bool held = item == screen.ptrShowingItem;
        if (HoldBg != null && HoldBg.activeSelf != held)
            HoldBg.SetActive(held);
    }
}
