using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Island.Language;

/// <summary>
/// The box in the play view with the equipped item: its icon and name; a tap opens the inventory. It
/// hides while anything holds the controls and during cut-scenes, and keeps itself current through its
/// token, so it notices that from its hidden state too.
/// </summary>
public sealed class EquippedController : Component
{
    public Image? EquippedImage;
    public Image? EquippedAura;
    public Text? ItemText;
    public Button? btnOpenManager;

    private CanControl? canControl;
    private StorItemShown _shown;

    private readonly record struct StorItemShown(object? Item, int Level, LangBase? Language);

    protected override void OnFirstFrame()
    {
        btnOpenManager?.onClick.AddListener(() => ItemManager.instance?.Open());
        canControl = CanControl.Create(Refresh);
    }

    private void Refresh()
    {
        var item = ItemManager.EquippedItem is { IsDisposed: false } e ? e : null;
        var shown = new StorItemShown(item, item?.ItemExtra?.Level ?? 0, Language.CurrentLanguage);
        if (shown != _shown)
        {
            _shown = shown;
            if (item is null)
            {
                if (EquippedImage != null)
                    EquippedImage.sprite = ItemTypeStructure.instance?.DefaultSprite;
                if (ItemText != null)
                    ItemText.text = lstr.Translate("TEXT_NONE");
                LevelLook.Dress(EquippedAura, 0);
            }
            else
            {
                var type = item.Type;
                int level = shown.Level;
                if (EquippedImage != null)
                    EquippedImage.sprite = type.ItemSprite;
                if (ItemText != null)
                    ItemText.text = level != 0 ? "(+" + level + ") " + type.ItemTitleTranslated : type.ItemTitleTranslated;
                LevelLook.Dress(EquippedAura, level);
            }
        }
        bool visible = CanControl.CurrentCanControl && !CGManager.Playing;
        if (gameObject.activeSelf != visible)
            gameObject.SetActive(visible);
    }
}
