using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game;

/// <summary>
/// The distance switch: shows the registered objects near its own object and hides the rest. The island's
/// trees use it, so only those around the player are drawn.
/// </summary>
public sealed class ExLodManager : Component
{
    public static ExLodManager? instance
    {
        get => SceneSlots.Slot<ExLodManager>();
        set => SceneSlots.SetSlot(value);
    }

    public List<ExLodUser> users = new();
    public float maxDist = 100f;

    /// <summary>
    /// A tree fades into its stand-in over this many units about <see cref="maxDist"/> from the eye (a
    /// dither, see <see cref="Material.fade"/>), so it is kept switched on to the fade's far end.
    /// </summary>
    public const float FadeWidth = 8f;

    // Switched on to the far end of the fade, with room to spare.
    private float SwitchDistance => maxDist + FadeWidth;

    /// <summary>The stand-ins drawn for the trees beyond <see cref="maxDist"/>, if the scene has them.</summary>
    public FarTrees? far;

    protected override void OnCreate() => gameObject.Engine.SetSlot<ExLodManager>(this);

    protected override void OnDestroyed()
    {
        gameObject.Engine.ClearSlot<ExLodManager>(this);
    }

    /// <summary>Takes an object on and switches it at once, so a far one is hidden before physics or drawing ever see it.</summary>
    public void Register(ExLodUser user)
    {
        users.Add(user);
        far?.Add(user);
        if (maxDist > 0f && user.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { material: { } look })
            (look.fade, look.fadeStart, look.fadeEnd) = (DistanceFade.Out, maxDist - FadeWidth / 2, maxDist + FadeWidth / 2);
        float reach = SwitchDistance;
        user.gameObject.SetActive(maxDist > 0f && Vector3.DistanceSquared(user.transform.position, transform.position) < reach * reach);
    }

    protected override void OnFrame() => SwitchAll();

    /// <summary>Shows the objects near this one and hides the rest; every frame, and at once after a jump to a far place.</summary>
    public void SwitchAll()
    {
        // Ten thousand trees pass here every frame: compare squared distances and compact the list in
        // place, so the walk allocates nothing and does no square roots.
        var centre = transform.position;
        // The trees' fade is measured from here too, so it always agrees with the switch.
        gameObject.Engine.Render.Settings.fadeCentre = centre;
        bool any = maxDist > 0f;
        float max2 = SwitchDistance * SwitchDistance;
        int kept = 0;
        for (int i = 0; i < users.Count; i++)
        {
            var user = users[i];
            if (user is null || user.IsDestroyed || user.gameObject.IsDestroyed)
            {
                if (user != null)
                    far?.Remove(user);
                continue;
            }
            users[kept++] = user;
            bool near = any && Vector3.DistanceSquared(user.transform.position, centre) < max2;
            user.gameObject.SetActive(near);
        }
        if (kept < users.Count)
            users.RemoveRange(kept, users.Count - kept);
    }
}

/// <summary>Marks an object for the distance switch of the scene.</summary>
public sealed class ExLodUser : Component
{
    protected override void OnFirstFrame() => gameObject.Engine.Slot<ExLodManager>()?.Register(this);
}
