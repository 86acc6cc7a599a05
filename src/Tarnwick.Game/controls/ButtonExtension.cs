using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>
/// Sits on a button and tells a hold from a click and a click from a double click. A single click is
/// only reported once the gathering time has passed without a second one.
/// </summary>
public sealed class ButtonExtension : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    public float pressDurationTime = 1f;
    public bool responseOnceByPress;
    public float doubleClickIntervalTime = 0.5f;

    public readonly WidgetEvent onDoubleClick = new();
    public readonly WidgetEvent onPress = new();
    public readonly WidgetEvent onClick = new();

    private bool _isDown;
    private bool _isPress;
    private float _downTime;
    private float _clickIntervalTime;
    private int _clickTimes;

    protected override void OnFrame()
    {
        float dt = GameEngine.Current.Time.DeltaTime;
        if (_isDown && !(responseOnceByPress && _isPress))
        {
            _downTime += dt;
            if (_downTime > pressDurationTime)
            {
                _isPress = true;
                onPress.Invoke();
            }
        }
        else if (_isDown)
            return;

        if (_clickTimes > 0)
        {
            _clickIntervalTime += dt;
            if (_clickIntervalTime >= doubleClickIntervalTime)
            {
                if (_clickTimes == 1)
                    onClick.Invoke();
                else
                    onDoubleClick.Invoke();
                _clickIntervalTime = 0;
                _clickTimes = 0;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isDown = true;
        _downTime = 0;
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    /// <summary>Ends a hold from code, as a lifted pointer would.</summary>
    public void OnPointerUp() => _isDown = false;

    public void OnPointerExit(PointerEventData eventData)
    {
        _isDown = false;
        _isPress = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_isPress)
            _isPress = false;
        else
            _clickTimes++;
    }
}
