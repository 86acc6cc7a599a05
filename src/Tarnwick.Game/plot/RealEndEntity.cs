using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Island.Plot;
using TarnwickServer.Terrain.Gen;
using static Tarnwick.Island.Plot.StoryDialog;
using EntityType = Tarnwick.Island.Plot.StorSaveableEntity.EntityType;

/// <summary>
/// A figure of chapter three: a lost one who stands where it appeared, or a survivor who walks after
/// the player. When its record changes kind the object hands the record to the right template's object.
/// </summary>
public sealed class RealEndEntity : Component
{
    public NPCFollow? follow;
    public StorSaveableEntity stor = new();
    public EntityType CurrentEntityType;
    public bool newed;

    protected override void OnFirstFrame()
    {
        follow = GetComponent<NPCFollow>();
        transform.position = stor.position;
        Vector3 angles = stor.eulerAngle;
        if (angles == Vector3.Zero)
            angles = new Vector3(0, Rng.FloatInclusive(0, 360), 0);
        transform.rotation = Euler.FromDegrees(angles);
    }

    protected override void OnFrame()
    {
        stor.position = transform.position;
        stor.eulerAngle = transform.eulerAngles;
        if (stor.Type == CurrentEntityType)
        {
            if (follow != null)
                follow.Followed = stor.Type == EntityType.Zombie ? null : gameObject.Engine.Slot<SceneManager>()?.transform;
            if (stor.needdel)
                GameObject.Destroy(gameObject);
            return;
        }
        if (newed)
            return;
        newed = true;
        StorRealEnd.AddZombieToScene(stor);
        GameObject.Destroy(gameObject);
    }

    /// <summary>A tap on the figure: a survivor cheers; a lost one can be called back.</summary>
    public void OnClick()
    {
        if (stor.Type != EntityType.Zombie)
        {
            Say("RE_CHEERFROMSAVED", Color.White).Ingame();
            return;
        }
        var record = stor;
        Say("RE_SHOUT", Color.White).Ask(_ =>
        {
            record.Type = (EntityType)Rng.IntInclusive(1, 3);
            Say("RE_SHOUT_SUCC", Color.White).Ingame();
        }, "RE_SHOUT_BUTTON").Ingame();
    }
}
