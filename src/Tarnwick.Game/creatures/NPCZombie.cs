using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.Dialogs;
using Tarnwick.Game.UI;
using Tarnwick.Game.World;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// One zombie: waits until hit or chases from its spawn, bites while in reach, is forgotten when the
/// player leaves it far behind, and dies once at zero health, falling over for a second before it goes.
/// A fight is made to be read: in reach it first rears back for <see cref="WindUpSeconds"/> before it
/// starts biting, a blow flashes it red, knocks it back a step and is heard, and it holds still while a
/// dialog holds the player's controls or the player lies fallen.
/// </summary>
public sealed class NPCZombie : Component
{
    public const int Attacking = 21;

    /// <summary>The animation while it rears back before biting.</summary>
    public const int WindingUp = 20;
    public const int Dying = 14;

    public float maxDist = 100f;
    public float AttackDist = 1.5f;
    public float DamagePerSecond = 10f;

    /// <summary>Seconds in reach before the biting starts; stepping out of reach starts it over.</summary>
    public float WindUpSeconds = 0.5f;

    /// <summary>How far a blow throws it back, and over how many seconds; it neither walks nor bites meanwhile.</summary>
    public float KnockBack = 0.5f;

    public float KnockSeconds = 0.15f;

    /// <summary>Heard where a blow lands.</summary>
    public AudioClip? HitSound;

    public ZombieManager? mgr;
    public NPCFollow? follow;
    public Animator? anim;
    public StorZombie stor = new();
    public bool firstDead;

    private Rigidbody? _body;
    private float _windUp;
    private float _knockLeft;
    private Vector3 _knockDirection;

    // The knock's last step has been given its speed; the step after takes it away again.
    private bool _knockEnding;

    /// <summary>Seconds it has been rearing back in reach; 0 while out of reach.</summary>
    public float WindUp => _windUp;

    /// <summary>Seconds between the death and the object's removal.</summary>
    public const float RemoveAfter = 1f;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        follow = GetComponent<NPCFollow>();
        _body = GetComponent<Rigidbody>();
        anim?.SetInteger(NPCFollow.AnimationParameter, NPCFollow.Standing);
    }

    protected override void OnFrame()
    {
        if (gameObject.Engine.Slot<SceneManager>() is not { } island)
            return;
        bool hasFollower = follow is { IsDestroyed: false };
        if (hasFollower)
            follow!.noAnim = false;
        var player = island.transform;
        float d = Vector3.Distance(transform.position, player.position);

        if (d > maxDist)
        {
            mgr?.DeleteZombie(stor);
            GameObject.Destroy(gameObject);
            return;
        }

        if (stor.health <= 0)
        {
            if (!firstDead)
            {
                firstDead = true;
                mgr?.DeleteZombie(stor);
                GameObject.Destroy(follow);
                follow = null;
                // The body keeps no walking speed of its own once nothing steers it.
                if (GetComponent<Rigidbody>() is { } _body)
                    _body.velocity = new Vector3(0, _body.velocity.Y, 0);
                StartRoutine(RemoveLater());
                PlotAllControl.OnZombieDied();
            }
            anim?.SetInteger(NPCFollow.AnimationParameter, Dying);
            return;
        }

        if (HeldBack(island))
        {
            // Our own rule: no one is hurt while unable to move, nor once fallen.
            _windUp = 0f;
            _knockEnding |= _knockLeft > 0f;
            _knockLeft = 0f;
            Stand(hasFollower);
            return;
        }

        if (_knockLeft > 0f || _knockEnding)
        {
            _windUp = 0f;
            if (hasFollower)
                follow!.Followed = null;
            return;
        }

        if (d < AttackDist && stor.didZombieFollowPlayer)
        {
            _windUp += Time.deltaTime;
            if (_windUp >= WindUpSeconds)
            {
                island.DamagePlayer(Time.deltaTime * DamagePerSecond);
                anim?.SetInteger(NPCFollow.AnimationParameter, Attacking);
            }
            else
            {
                anim?.SetInteger(NPCFollow.AnimationParameter, WindingUp);
            }
            if (hasFollower)
                follow!.noAnim = true;
        }
        else
        {
            _windUp = 0f;
        }

        if (hasFollower)
            follow!.Followed = stor.didZombieFollowPlayer ? player : null;
    }

    /// <summary>
    /// Zombies hold off while a dialog holds the player's controls (a remark, a question) and while the
    /// player lies fallen waiting on the death question.
    /// </summary>
    public static bool HeldBack(SceneManager island) => island.player.HP <= 0 || Holds(IngamePlotUI.instance) || Holds(DarkPlotUI.instance);

    /// <summary>
    /// The knock moves by the physics' own steps, so it goes the same way at any frame rate: each step
    /// gets its share of the distance as the speed for that step, the last one what is left of it, and
    /// the step after it stops again.
    /// </summary>
    protected override void OnFixedStep()
    {
        if (_body is null)
            return;
        if (_knockLeft > 0f)
        {
            float share = MathF.Min(EngineTime.FixedStep, _knockLeft);
            _knockLeft -= share;
            _body.MovePosition(_body.position + _knockDirection * (KnockBack * Prefs.Get(Settings.ComfortMotion) / 100f / KnockSeconds * share));
            _knockEnding = _knockLeft <= 0f;
        }
        else if (_knockEnding)
        {
            _knockEnding = false;
            _body.MovePosition(_body.position);
        }
    }

    private static bool Holds(PlotPlayer? dialog) => dialog is { IsDestroyed: false, canControl.canControl: false };

    private void Stand(bool hasFollower)
    {
        if (!hasFollower)
            return;
        follow!.Followed = null;
        // A body keeps the speed it was moved with: standing means being moved to where it is.
        _body?.MovePosition(_body.position);
    }

    /// <summary>The player struck it: it loses the health, starts chasing, and the bar shows what is left.</summary>
    public void Attack(float dmg)
    {
        bool alive = stor.health > 0;
        stor.health -= dmg;
        stor.didZombieFollowPlayer = true;
        gameObject.Engine.Slot<ZombieHPBar>()?.SetHealth(stor.health, stor.maxHealth);
        if (!alive || IsDestroyed)
            return;
        Tint.On(gameObject).Flash();
        if (HitSound is { } hit)
            AudioSource.PlayClipAtPoint(hit, transform.position);
        if (gameObject.Engine.Slot<SceneManager>() is { IsDestroyed: false } island)
        {
            var away = transform.position - island.transform.position;
            away.Y = 0;
            _knockDirection = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -transform.forward;
            _knockLeft = KnockSeconds;
        }
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(RemoveAfter);
        GameObject.Destroy(gameObject);
    }
}
