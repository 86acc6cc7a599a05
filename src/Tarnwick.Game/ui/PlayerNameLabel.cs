using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

/// <summary>
/// A name drawn over a character (and an optional line above it), growing as the camera comes near
/// and hidden beyond 35 metres, behind the camera, or while a screen holds the controls.
/// </summary>
public sealed class PlayerNameLabel : Component
{
    public const float k = 0.0007142f;
    public const float b = 0.5f;
    public const float MaxDistance = 35f;

    public float height = 1.8f;
    public string Name = "";
    public string ExtraText = "";
    public Color NameColor = Color.Cyan;
    public Color ExtraColor = Color.Yellow;
    public float fixedFontSize;

    private GuiSkin skin = new();

    protected override void OnFirstFrame()
    {
        fixedFontSize = Screen.width * k + b;
        skin = new GuiSkin();
    }

    protected override void OnInterface()
    {
        var camera = Camera.main;
        if (camera is null || !CanControl.CurrentCanControl || !InView(camera, transform.position))
            return;
        float distance = Vector3.Distance(camera.transform.position, transform.position);
        if (distance >= MaxDistance)
            return;
        var screen = camera.WorldToScreenPoint(transform.position + Vector3.UnitY * height);
        var anchor = new Vector2(screen.X, Screen.height - screen.Y);
        var style = new GuiStyle
        {
            fontSize = FontSizeAt(distance),
            normal = new GuiStyleState { textColor = NameColor },
        };
        skin.customStyles = [style];

        // Measured in the plain label style, drawn in the sized one: the box is the plain size.
        var size = skin.label.CalcSize(Name);
        var nameRect = new Rect(anchor.X - size.X / 2, anchor.Y - size.Y, size.X, size.Y);
        Gui.Label(nameRect, Name, style);
        if (ExtraText == "")
            return;
        var extra = skin.label.CalcSize(ExtraText);
        style.normal.textColor = ExtraColor;
        Gui.Label(new Rect(anchor.X - extra.X / 2, nameRect.y - 10 - extra.Y, extra.X, extra.Y), ExtraText, style);
    }

    public int FontSizeAt(float distance) => (int)((15f - distance / 6f) * fixedFontSize);

    private static bool InView(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f
               && Vector3.Dot(point - camera.transform.position, camera.transform.forward) > 0f;
    }
}
