using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.World;

/// <summary>
/// The player's body heard: a step every <see cref="StrideLength"/> of ground covered (so a sprint
/// quickens them as it quickens the walk), sounding of the ground under the feet; strokes while
/// swimming; the push of a jump; and a landing that is louder and heavier the further the body fell.
/// The sounds are the body's own, so they come from the middle, each foot a touch to its side.
/// </summary>
public sealed class BodySounds : Component
{
    /// <summary>Ground covered between two steps.</summary>
    public const float StrideLength = 3.2f;

    /// <summary>Ground covered between two strokes in the water.</summary>
    public const float StrokeLength = 3.6f;

    /// <summary>Slower than this across the ground, the body is standing.</summary>
    public const float StillSpeed = 0.8f;

    /// <summary>A fall shorter than this is a step down, not a landing.</summary>
    public const float LeastFall = 0.4f;

    /// <summary>From this fall on a landing is the heavy one at full loudness.</summary>
    public const float HeavyFall = 3f;

    public float StepVolume = 0.5f;
    public float StrokeVolume = 0.45f;

    /// <summary>The steps of each ground, indexed by <see cref="Ground"/>.</summary>
    public AudioClip[][] Steps = [];
    public AudioClip[] Strokes = [];
    public AudioClip? Jump;
    public AudioClip? LightLanding;
    public AudioClip? HeavyLanding;

    private FirstPersonMovement? _body;
    private float _covered;
    private int _foot;
    private bool _wasJumping, _airborne;
    private float _highest;
    private SoundDraws _draw = new(0x2F6B1D3u);
    private int _last;

    /// <summary>The ground the last step was heard on.</summary>
    public Ground LastGround { get; private set; }

    protected override void OnFirstFrame() => _body = GetComponent<FirstPersonMovement>();

    protected override void OnFrame()
    {
        if (_body is not { } body || AudioSystem.Current is not { } audio || gameObject.Engine.Controls.IdleMode)
            return;
        var v = body.Velocity;
        float across = new Vector2(v.X, v.Z).Length();
        float feet = transform.position.Y;

        if (body.Jumping && !_wasJumping && Jump is { } jump)
            audio.Play(new PlayRequest(jump, 0.6f, 0f));
        _wasJumping = body.Jumping;

        if (body.Swimming)
        {
            _airborne = false;
            if (Stride(across, StrokeLength))
                PlayStep(audio, Pick(Strokes), StrokeVolume);
            return;
        }
        if (!body.Grounded)
        {
            _highest = _airborne ? MathF.Max(_highest, feet) : feet;
            _airborne = true;
            return;
        }
        if (_airborne)
        {
            _airborne = false;
            Land(audio, _highest - feet);
        }
        if (!Stride(across, StrideLength))
            return;
        LastGround = Footing.Of(feet, Footing.SlopeDegrees(body.GroundContactNormal), body.SeaLevel);
        if ((int)LastGround < Steps.Length)
            PlayStep(audio, Pick(Steps[(int)LastGround]), StepVolume);
    }

    /// <summary>Counts the ground covered; true each time a stride is full. Standing starts the count over.</summary>
    private bool Stride(float speed, float stride)
    {
        if (speed < StillSpeed)
        {
            // The first step comes soon after setting off, not a whole stride later.
            _covered = stride * 0.7f;
            return false;
        }
        _covered += speed * Time.deltaTime;
        if (_covered < stride)
            return false;
        _covered -= stride;
        return true;
    }

    /// <summary>One step (or stroke), each foot a touch to its own side.</summary>
    private void PlayStep(AudioSystem audio, AudioClip? clip, float volume)
    {
        _foot ^= 1;
        if (clip != null)
            audio.Play(new PlayRequest(clip, volume, _foot == 0 ? -0.12f : 0.12f));
    }

    private void Land(AudioSystem audio, float fall)
    {
        if (fall < LeastFall)
            return;
        float weight = Math.Clamp((fall - LeastFall) / (HeavyFall - LeastFall), 0f, 1f);
        var clip = weight > 0.5f ? HeavyLanding : LightLanding;
        if (clip != null)
            audio.Play(new PlayRequest(clip, 0.35f + 0.65f * weight, 0f));
        // The first step after a landing is a whole stride away.
        _covered = 0f;
    }

    /// <summary>One of the clips, never the last one again.</summary>
    private AudioClip? Pick(AudioClip[] clips)
    {
        if (clips.Length == 0)
            return null;
        _last = clips.Length == 1 ? 0 : (_last + 1 + _draw.Below(clips.Length - 1)) % clips.Length;
        return clips[_last];
    }
}
