/*
 * Copies the block that MergeManager puts in BlockInfo onto the tile's widgets every frame, so a
 * changed block needs no notification.
 */
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;

/// <summary>One tile of the merge panel: the icon, level badge and units of one block.</summary>
public sealed class MergeBlock : Component
{
    public Text? UICount;
    public TextLevel? UILevel;
    public Image? img;
    public Image? Aura;
    public StorMergeBlock? BlockInfo;

    /// <summary>
    /// Starts at -1 so that even a count of 0 differs and gets written once.
    /// </summary>
    private int _countShown = -1;

    protected override void OnFirstFrame() => img ??= GetComponent<Image>();

    protected override void OnFrame()
    {
        if (BlockInfo is not { } block)
            return;
        if (UICount != null && block.Count != _countShown)
        {
            _countShown = block.Count;
            UICount.text = block.Count.ToString(CultureInfo.InvariantCulture);
        }
        if (UILevel != null)
            UILevel.Level = block.Level;
        // An unknown type yields the catalogue's fallback entry and its sprite; without a
        // catalogue the previous sprite stays.
        if (img != null && gameObject.Engine.Slot<ItemTypeStructure>() is { } catalogue)
            img.sprite = catalogue[block.Type].ItemSprite;
        LevelLook.Dress(Aura, block.Level);
    }
}
