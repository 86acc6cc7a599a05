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

    private bool isDown;
    private bool isPress;
    private float downTime;
    private float clickIntervalTime;
    private int clickTimes;

    protected override void OnFrame()
    {
        float dt = GameEngine.Current.Time.DeltaTime;
        if (isDown && !(responseOnceByPress && isPress))
        {
            downTime += dt;
            if (downTime > pressDurationTime)
            {
                isPress = true;
                onPress.Invoke();
            }
        }
        else if (isDown)
            return;

        if (clickTimes > 0)
        {
            clickIntervalTime += dt;
            if (clickIntervalTime >= doubleClickIntervalTime)
            {
                if (clickTimes == 1)
                    onClick.Invoke();
                else
                    onDoubleClick.Invoke();
                clickIntervalTime = 0;
                clickTimes = 0;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        isDown = true;
        downTime = 0;
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    /// <summary>Ends a hold from code, as a lifted pointer would.</summary>
    public void OnPointerUp() => isDown = false;

    public void OnPointerExit(PointerEventData eventData)
    {
        isDown = false;
        isPress = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isPress)
            isPress = false;
        else
            clickTimes++;
    }
}
