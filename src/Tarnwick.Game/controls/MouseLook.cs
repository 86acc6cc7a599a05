using System.Numerics;

/// <summary>Turns look input into the body's yaw and the camera's pitch.</summary>
[Serializable]
public sealed class MouseLook
{
    /// <summary>Look input: x turns the body, y tilts the camera; used up by each turn.</summary>
    public static Vector2 MobileInput;

    public static MouseLook? defaultMouseLook;

    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth = true;
    public float smoothTime = 10f;
    public bool lockCursor = true;
}
