using System.Collections;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;

/// <summary>
/// One zombie: waits until hit or chases from its spawn, bites while in reach, is forgotten when the
/// player leaves it far behind, and dies once at zero health, falling over for a second before it goes.
/// </summary>
public sealed class NPCZombie : Component
{
    public const int Attacking = 21;
    public const int Dying = 14;

    public float maxDist = 100f;
    public float AttackDist = 1.5f;
    public float DamagePerSecond = 10f;

    public ZombieManager? mgr;
    public NPCFollow? follow;
    public Animator? anim;
    public StorZombie stor = new();
    public bool firstDead;

    /// <summary>Seconds between the death and the object's removal.</summary>
    public const float RemoveAfter = 1f;

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        follow = GetComponent<NPCFollow>();
        anim?.SetInteger(NPCFollow.AnimationParameter, NPCFollow.Standing);
    }

    protected override void OnFrame()
    {
        if (SceneManager.instance is not { } island)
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
                if (GetComponent<Rigidbody>() is { } body)
                    body.velocity = new Vector3(0, body.velocity.Y, 0);
                StartRoutine(RemoveLater());
                PlotAllControl.OnZombieDied();
            }
            anim?.SetInteger(NPCFollow.AnimationParameter, Dying);
            return;
        }

        if (d < AttackDist && stor.didZombieFollowPlayer)
        {
            island.DamagePlayer(Time.deltaTime * DamagePerSecond);
            anim?.SetInteger(NPCFollow.AnimationParameter, Attacking);
            if (hasFollower)
                follow!.noAnim = true;
        }

        if (hasFollower)
            follow!.Followed = stor.didZombieFollowPlayer ? player : null;
    }

    /// <summary>The player struck it: it loses the health, starts chasing, and the bar shows what is left.</summary>
    public void Attack(float dmg)
    {
        stor.health -= dmg;
        stor.didZombieFollowPlayer = true;
        ZombieHPBar.instance?.SetHealth(stor.health, stor.maxHealth);
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(RemoveAfter);
        GameObject.Destroy(gameObject);
    }
}
