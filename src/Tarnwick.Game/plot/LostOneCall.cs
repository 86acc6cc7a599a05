using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Audio;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using TarnwickServer.Terrain.Gen;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

/// <summary>
/// A lost one of chapter three calling for help now and then from where it stands, so it can be found
/// by ear; captioned with the way to it. A survivor, once found, calls no more.
/// </summary>
public sealed class LostOneCall : Component
{
    /// <summary>Farther than this the call is not heard.</summary>
    public float Earshot = 160f;

    /// <summary>Seconds between calls.</summary>
    public Vector2 Gap = new(6f, 12f);

    public float MouthHeight = 1.6f;

    /// <summary>A cry carries: heard at full voice this far off, so it is heard across a valley.</summary>
    public const float NearDistance = 10f;

    public AudioClip[] Calls = [];

    private RealEndEntity? _figure;
    private float _untilCall;
    private SoundDraws _draw;

    /// <summary>Calls it has made.</summary>
    public int CallCount { get; private set; }

    protected override void OnFirstFrame()
    {
        _figure = GetComponent<RealEndEntity>();
        _draw = new SoundDraws(0x7F4A7C15u ^ (uint)gameObject.GetHashCode());
        _untilCall = 1f + 3f * _draw.Next();
    }

    protected override void OnFrame()
    {
        if (_figure?.stor is not { Type: EntityType.Zombie } || Calls.Length == 0 || gameObject.Engine.Slot<SceneManager>() is not { } island)
            return;
        _untilCall -= Time.deltaTime;
        if (_untilCall > 0f)
            return;
        _untilCall = _draw.Within(Gap);
        if (Vector3.Distance(transform.position, island.transform.position) > Earshot)
            return;
        CallCount++;
        var mouth = transform.position + new Vector3(0f, MouthHeight, 0f);
        AudioSource.PlayClipAtPoint(Calls[_draw.Below(Calls.Length)], mouth, 1f, NearDistance);
        Captions.Heard("CAPTION_LOST_CALL", mouth);
    }
}
