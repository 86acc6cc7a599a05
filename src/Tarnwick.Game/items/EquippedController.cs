using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game.Items;
using Tarnwick.Island.Language;

/// <summary>
/// The box in the play view with the equipped item: its icon and name; a tap opens the inventory. It
/// hides while anything holds the controls and during cut-scenes, and keeps itself current through its
/// token, so it notices that from its hidden state too. When another item is taken into the hand (the
/// wheel, the shoulder buttons) it swells for a moment and settles, so the change is seen at a glance.
/// </summary>
public sealed class EquippedController : Component
{
    public Image? EquippedImage;
    public Image? EquippedAura;
    public Text? ItemText;
    public Button? btnOpenManager;

    /// <summary>Seconds the box stays swollen after the item in hand changed, and how much it swells.</summary>
    public const float PopSeconds = 0.6f, PopScale = 0.18f;

    private CanControl? _canControl;
    private StorItemShown _shown;
    private bool _seenOnce;
    private float _popUntil = float.NegativeInfinity;

    /// <summary>Whether the box is swollen now, showing a change of the item in hand.</summary>
    public bool Popping => Time.unscaledTime < _popUntil;

    private readonly record struct StorItemShown(object? Item, int Level, LangBase? Language);

    protected override void OnFirstFrame()
    {
        btnOpenManager?.onClick.AddListener(() => gameObject.Engine.Slot<ItemManager>()?.Open());
        _canControl = CanControl.Create(gameObject.Engine, Refresh);
    }

    private void Refresh()
    {
        var item = gameObject.Engine.OpenedIsland.EquippedItem is { IsDisposed: false } e ? e : null;
        var shown = new StorItemShown(item, item?.ItemExtra?.Level ?? 0, Language.CurrentIn(gameObject.Engine));
        if (shown != _shown)
        {
            if (_seenOnce && !ReferenceEquals(shown.Item, _shown.Item) && shown.Item != null)
                _popUntil = Time.unscaledTime + PopSeconds;
            _seenOnce = true;
            _shown = shown;
            if (item is null)
            {
                if (EquippedImage != null)
                    EquippedImage.sprite = gameObject.Engine.Slot<ItemTypeStructure>()?.DefaultSprite;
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
        bool visible = CanControl.AllowedIn(gameObject.Engine) && !CGManager.PlayingIn(gameObject.Engine);
        if (gameObject.activeSelf != visible)
            gameObject.SetActive(visible);
        float left = (_popUntil - Time.unscaledTime) / PopSeconds;
        float scale = left > 0f ? 1f + PopScale * MathF.Sin(MathF.PI * MathF.Min(1f, left * 1.4f)) : 1f;
        if (transform.localScale.X != scale)
            transform.localScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
