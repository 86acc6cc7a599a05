namespace Tarnwick.Engine.UI;

/// <summary>
/// A control the pointer presses: it tints its target graphic for the normal, highlighted, pressed and
/// disabled states. It is interactable when its own flag is set and no group above it forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected bool isPointerDown { get; private set; }
    protected bool isPointerInside { get; private set; }

    protected internal override void OnCreate()
    {
        RectTransform.Of(gameObject);
        targetGraphic ??= GetComponent<Graphic>();
        UpdateTint();
    }

    protected internal override void OnFrame() => UpdateTint();

    protected internal override void OnHidden()
    {
        isPointerDown = isPointerInside = false;
        UpdateTint();
    }

    /// <summary>Whether the control answers the pointer now (its flag and every group above it).</summary>
    public bool IsInteractable()
    {
        if (!interactable)
            return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is { enabled: true, interactable: false })
                return false;
        }
        return true;
    }

    protected void UpdateTint()
    {
        if (targetGraphic is null)
            return;
        targetGraphic.stateTint = !IsInteractable() ? disabledColor
            : isPointerDown && isPointerInside ? pressedColor
            : isPointerInside ? highlightedColor
            : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isPointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateTint();
    }
}
