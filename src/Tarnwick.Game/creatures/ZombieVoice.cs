using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// A zombie heard where it is: a growl now and then while it is within earshot (soon after it appears,
/// so one that comes from behind is noticed, and more often once it gives chase), and a snarl as it
/// rears back before a bite. Both are captioned with where they came from. It falls quiet while the
/// zombies hold off (a dialog, the player fallen) and once it is dying.
/// </summary>
public sealed class ZombieVoice : Component
{
    /// <summary>Farther from the player than this, it is not heard at all.</summary>
    public float Earshot = 45f;

    /// <summary>Seconds between growls while it wanders, and while it chases.</summary>
    public Vector2 WanderGap = new(7f, 14f), ChaseGap = new(3.5f, 7f);

    /// <summary>Its mouth above its feet: where the sound comes from.</summary>
    public float MouthHeight = 1.5f;

    /// <summary>Heard at full voice this near, and that much further off than a footstep would be.</summary>
    public const float NearDistance = 3f;

    public AudioClip[] Growls = [];
    public AudioClip? WindUpSnarl;

    private NPCZombie? _zombie;
    private float _untilGrowl;
    private bool _wasWindingUp;
    private SoundDraws _draw;

    /// <summary>Growls it has made.</summary>
    public int GrowlCount { get; private set; }

    protected override void OnFirstFrame()
    {
        _zombie = GetComponent<NPCZombie>();
        _draw = new SoundDraws(0x9E3779B9u ^ (uint)gameObject.GetHashCode());
        _untilGrowl = 0.4f + 0.8f * _draw.Next();
    }

    protected override void OnFrame()
    {
        if (_zombie is not { } zombie || zombie.stor.health <= 0 || gameObject.Engine.Slot<SceneManager>() is not { } island || NPCZombie.HeldBack(island))
        {
            _wasWindingUp = false;
            return;
        }
        var mouth = transform.position + new Vector3(0f, MouthHeight, 0f);
        bool windingUp = zombie.WindUp > 0f;
        if (windingUp && !_wasWindingUp && WindUpSnarl is { } snarl)
        {
            Speak(snarl, mouth, "CAPTION_ZOMBIE_WINDUP");
            // No growl on top of the snarl.
            _untilGrowl = MathF.Max(_untilGrowl, 1.5f);
        }
        _wasWindingUp = windingUp;

        _untilGrowl -= Time.deltaTime;
        if (_untilGrowl > 0f)
            return;
        var gap = zombie.stor.didZombieFollowPlayer ? ChaseGap : WanderGap;
        _untilGrowl = _draw.Within(gap);
        if (Growls.Length == 0 || Vector3.Distance(transform.position, island.transform.position) > Earshot)
            return;
        GrowlCount++;
        Speak(Growls[_draw.Below(Growls.Length)], mouth, "CAPTION_ZOMBIE_GROWL");
    }

    private static void Speak(AudioClip clip, Vector3 at, string caption)
    {
        AudioSource.PlayClipAtPoint(clip, at, 1f, NearDistance);
        Captions.Heard(caption, at);
    }
}
