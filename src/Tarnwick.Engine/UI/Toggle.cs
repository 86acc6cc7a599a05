/*
 * Routes state changes through SetIsOnWithoutNotify, which updates the flag and the graphic
 * together; the isOn setter adds the event on top.
 */
namespace Tarnwick.Engine.UI;

/// <summary>An on/off switch; a click flips it. <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public readonly WidgetEvent<bool> onValueChanged = new();
    private bool _isOn;

    public bool isOn
    {
        get => _isOn;
        set
        {
            // Assigning the current value stops here, so a listener writing the same value back
            // does not recurse.
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic != null)
            graphic.enabled = value;
    }

    protected internal override void OnCreate()
    {
        base.OnCreate();
        // Reapplies the stored state to a graphic assigned after it was set.
        SetIsOnWithoutNotify(_isOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            InterfaceSystem.SoundPress(this);
            isOn = !isOn;
        }
    }
}
