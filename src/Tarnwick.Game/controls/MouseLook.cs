using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Game;

/// <summary>
/// Turns look input into the body's yaw and the camera's pitch, eased towards their targets. Touch
/// and mouse drags write <see cref="MobileInput"/>; each written value turns the view once.
/// </summary>
[Serializable]
public sealed class MouseLook
{
    /// <summary>Look input: x turns the body, y tilts the camera; used up by each turn.</summary>
    public static Vector2 MobileInput
    {
        get => GameService<ControlState>.Current.LookInput;
        set => GameService<ControlState>.Current.LookInput = value;
    }

    /// <summary>The look component set up last.</summary>
    public static MouseLook? defaultMouseLook
    {
        get => GameService<SceneSlots>.Current.DefaultMouseLook;
        set => GameService<SceneSlots>.Current.DefaultMouseLook = value;
    }

    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth = true;
    public float smoothTime = 10f;
    public bool lockCursor = true;

    private Quaternion _characterTargetRot = Quaternion.Identity;
    private Quaternion _cameraTargetRot = Quaternion.Identity;

    public Quaternion CharacterTargetRot => _characterTargetRot;
    public Quaternion CameraTargetRot => _cameraTargetRot;

    public void Init(Transform character, Transform camera)
    {
        Resync(character, camera);
        defaultMouseLook = this;
    }

    /// <summary>Starts the targets again from where the body and camera stand now (after the game turns the body itself).</summary>
    public void Resync(Transform character, Transform camera)
    {
        _characterTargetRot = character.localRotation;
        _cameraTargetRot = camera.localRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        float yaw, pitch;
        if (character.gameObject.Engine.Controls.IsPCMode)
        {
            yaw = GameInput.GetAxis("Mouse X") * XSensitivity;
            pitch = GameInput.GetAxis("Mouse Y") * YSensitivity;
        }
        else
        {
            yaw = MobileInput.X * XSensitivity * 0.5f;
            pitch = MobileInput.Y * YSensitivity * 0.5f;
            MobileInput = Vector2.Zero;
        }

        _characterTargetRot *= Euler.FromDegrees(0f, yaw, 0f);
        _cameraTargetRot *= Euler.FromDegrees(-pitch, 0f, 0f);
        if (clampVerticalRotation)
            _cameraTargetRot = ClampRotationAroundXAxis(_cameraTargetRot, MinimumX, MaximumX);

        if (smooth)
        {
            float t = Math.Clamp(smoothTime * Time.deltaTime, 0f, 1f);
            character.localRotation = Quaternion.Slerp(character.localRotation, _characterTargetRot, t);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, _cameraTargetRot, t);
        }
        else
        {
            character.localRotation = _characterTargetRot;
            camera.localRotation = _cameraTargetRot;
        }
        UpdateCursorLock();
    }

    /// <summary>In desktop mode a click holds the cursor for looking and Escape lets it go.</summary>
    public void UpdateCursorLock()
    {
        if (!FirstPersonMovement.IsPCMode || !lockCursor || InputSystem.Current is not { } input || PointerCapture.Current is not { } capture)
            return;
        if (input.GetKeyUp(Key.Escape))
            capture.Release();
        else if (input.GetMouseButtonUp(0))
            capture.Capture();
    }

    /// <summary>Limits the tilt: the angle about x is read as 2·atan(x / w) and written back clamped.</summary>
    public static Quaternion ClampRotationAroundXAxis(Quaternion q, float minimumX, float maximumX)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angleX = 2f * MathF.Atan(q.X) * (180f / MathF.PI);
        angleX = Math.Clamp(angleX, minimumX, maximumX);
        q.X = MathF.Tan(0.5f * angleX * (MathF.PI / 180f));
        return Quaternion.Normalize(q);
    }
}
