using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

/// <summary>
/// A name drawn over a character (and an optional line above it), growing as the camera comes near
/// and hidden beyond 35 metres, behind the camera, while a screen holds the controls, or while
/// something stands between the eye and the character's head (a zombie, a tree, the hill).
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

    private GuiSkin _skin = new();

    protected override void OnFirstFrame()
    {
        fixedFontSize = Screen.width * k + b;
        _skin = new GuiSkin();
    }

    protected override void OnInterface()
    {
        var camera = Camera.main;
        if (camera is null || !CanControl.AllowedIn(gameObject.Engine) || !InView(camera, transform.position))
            return;
        float distance = Vector3.Distance(camera.transform.position, transform.position);
        if (distance >= MaxDistance || Hidden(camera))
            return;
        var screen = camera.WorldToScreenPoint(transform.position + Vector3.UnitY * height);
        var anchor = new Vector2(screen.X, Screen.height - screen.Y);
        var style = new GuiStyle
        {
            fontSize = FontSizeAt(distance),
            normal = new GuiStyleState { textColor = NameColor },
        };
        _skin.customStyles = [style];

        // Measured in the plain label style, drawn in the sized one: the box is the plain size.
        var size = _skin.label.CalcSize(Name);
        var nameRect = new Rect(anchor.X - size.X / 2, anchor.Y - size.Y, size.X, size.Y);
        Gui.Label(nameRect, Name, style);
        if (ExtraText == "")
            return;
        var extra = _skin.label.CalcSize(ExtraText);
        style.normal.textColor = ExtraColor;
        Gui.Label(new Rect(anchor.X - extra.X / 2, nameRect.y - 10 - extra.Y, extra.X, extra.Y), ExtraText, style);
    }

    /// <summary>How far under the label the head is that must be in sight for the label to show.</summary>
    public const float HeadBelowLabel = 0.35f;

    /// <summary>
    /// Whether the line from the eye to the head meets anything but the character itself first: the
    /// label is drawn on top of the picture, so it must not show what the picture hides.
    /// </summary>
    private bool Hidden(Camera camera)
    {
        var eye = camera.transform.position;
        var head = transform.position + Vector3.UnitY * (height - HeadBelowLabel);
        var toHead = head - eye;
        float length = toHead.Length();
        // The eye stands inside the player's own body, which the line must not take for a wall.
        var self = camera.transform.parent?.gameObject;
        if (length < 1e-3f || !Tarnwick.Engine.Physics.Physics.Raycast(new Ray(eye, toHead), length, out var hit, self))
            return false;
        return hit.gameObject is not { } struck || !Within(struck.transform);
    }

    private bool Within(Transform t)
    {
        for (Transform? at = t; at != null; at = at.parent)
        {
            if (at == transform)
                return true;
        }
        return false;
    }

    public int FontSizeAt(float distance) => (int)((15f - distance / 6f) * fixedFontSize);

    private static bool InView(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f
               && Vector3.Dot(point - camera.transform.position, camera.transform.forward) > 0f;
    }
}
