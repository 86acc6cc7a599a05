using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// The cut-scene player on the player's object. While <see cref="IsPlaying"/> is set the island is in
/// its cut-scene mode: the body is held at a fixed viewpoint under a fixed sky, the controls are put
/// away, and saving keeps the position the player had before it began.
/// </summary>
public sealed class CGManager : Component
{
    public static CGManager? instance
    {
        get => SceneSlots.Slot<CGManager>();
        set => SceneSlots.SetSlot(value);
    }

    /// <summary>Whether the scene's cut-scene mode is on.</summary>
    public static bool Playing => instance is { IsDestroyed: false, IsPlaying: true };

    /// <summary>Whether a cut-scene plays in the scene of <paramref name="engine"/>.</summary>
    public static bool PlayingIn(GameEngine engine) => engine.Slot<CGManager>() is { IsDestroyed: false, IsPlaying: true };

    public bool IsPlaying;

    /// <summary>Where the body is held during the mode.</summary>
    public Vector3 FixedPosition;

    public int FixedDay;
    public float FixedHour;

    /// <summary>The sky's time speed given back when the mode ends.</summary>
    public float SrcSpeed = 1f;

    public static readonly Vector3 ViewAngles = new(0, 135, 0);

    public SceneManager? sm;
    public bool lastisplay;

    protected override void OnCreate()
    {
        lastisplay = IsPlaying;
        gameObject.Engine.SetSlot<CGManager>(this);
    }

    protected override void OnFrame()
    {
        sm ??= GetComponent<SceneManager>() ?? gameObject.Engine.Slot<SceneManager>();
        if (sm is null)
            return;
        var sky = sm.SkyController;
        if (IsPlaying != lastisplay)
        {
            lastisplay = IsPlaying;
            if (IsPlaying)
            {
                // The real place first: saving during the mode keeps it.
                sm.player.Position = transform.position;
                if (sky != null)
                    sky.timeSpeed = 0f;
                transform.rotation = Euler.FromDegrees(ViewAngles);
                // The eased look would turn the body back to where it last aimed; it starts from the view instead.
                GetComponent<FirstPersonMovement>()?.ResyncLook();
            }
            else
            {
                transform.position = sm.player.Position;
                if (sky != null)
                    sky.timeSpeed = SrcSpeed;
            }
        }
        gameObject.Engine.Controls.IdleMode = IsPlaying;
        if (!IsPlaying)
            return;
        transform.position = FixedPosition;
        if (sky != null)
        {
            sky.timeOfDay = FixedHour;
            sky.day = FixedDay;
        }
    }
}
