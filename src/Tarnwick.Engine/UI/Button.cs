namespace Tarnwick.Engine.UI;

/// <summary>A button: a click while interactable fires <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly WidgetEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable() && isActiveAndEnabled)
        {
            InterfaceSystem.SoundPress(this);
            onClick.Invoke();
        }
    }
}
