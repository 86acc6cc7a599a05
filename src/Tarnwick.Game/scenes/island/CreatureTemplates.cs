using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Physics;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island's two characters as content: a hunched, ragged zombie with glowing eyes, and the
/// companion, shorter and stockier, in a green shirt, blue trousers, a straw hat and a pack. Both face +Z, feet at
/// their object's position; their meshes are built once per process and shared by every copy.
/// </summary>
public static class CreatureTemplates
{
    private static readonly Lazy<FigureModel> ZombieModel = new(() => new FigureModel(ZombieShape()));
    private static readonly Lazy<FigureModel> GroverModel = new(() => new FigureModel(GroverShape()));

    public static Template Zombie() => new("Zombie", root =>
    {
        FigureRig.Attach(root, ZombieModel.Value);
        Body(root, radius: 0.32f, height: 1.8f);
        // It closes in to arm's length: within its reach of 1.5 it bites, so it must not stop short of it.
        root.AddComponent<NPCFollow>(f =>
        {
            f.Near = 1.0f;
            f.FollowNear = 1.3f;
            f.IdealSpeed = 5.5f;
        });
        root.AddComponent<NPCZombie>();
        Animate(root);
    });

    public static Template Grover() => new("Grover", root =>
    {
        FigureRig.Attach(root, GroverModel.Value);
        Body(root, radius: 0.33f, height: 1.7f);
        root.AddComponent<NPCFollow>(f => f.IdealSpeed = 7f);
        root.AddComponent<NPCGrover>();
        root.AddComponent<PlayerNameLabel>(l =>
        {
            l.Name = lstr.Translate("GROVER_NAME");
            l.height = 2.05f;
        });
        Animate(root);
    });

    /// <summary>A capsule standing on the feet; no friction, so characters pressing together slide apart instead of climbing each other.</summary>
    private static void Body(GameObject root, float radius, float height)
    {
        root.AddComponent<Rigidbody>(b =>
        {
            b.mass = 1f;
            b.friction = 0f;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = radius;
            c.height = height;
            c.center = new Vector3(0, height * 0.5f, 0);
        });
    }

    /// <summary>Added last, so it poses after the follower and the behaviour have set this frame's state.</summary>
    private static void Animate(GameObject root) => root.AddComponent<Animator>(a => a
        .AddState(NPCFollow.Standing, FigureMotion.Stand)
        .AddState(NPCFollow.Walking, FigureMotion.Walk)
        .AddState(NPCZombie.Attacking, FigureMotion.Attack)
        .AddState(NPCZombie.Dying, FigureMotion.Die));

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Color C(float r, float g, float b) => new(r, g, b);

    public static FigureShape ZombieShape()
    {
        var skin = C(0.56f, 0.74f, 0.44f);
        var deadSkin = C(0.46f, 0.62f, 0.38f);
        var shirt = C(0.38f, 0.46f, 0.66f);
        var rag = C(0.3f, 0.36f, 0.52f);
        var trousers = C(0.5f, 0.4f, 0.3f);
        var shoe = C(0.22f, 0.18f, 0.16f);
        var eye = C(1f, 0.25f, 0.12f);
        var dark = C(0.12f, 0.07f, 0.07f);
        var hair = C(0.2f, 0.22f, 0.16f);

        var s = new FigureShape
        {
            Name = "Zombie",
            // A slow shamble, arms held out in front, the back bent.
            Gait = new FigureGait(StrideHz: 1.35f, LegSwing: 24f, ArmSwing: 12f, ArmRaise: 78f, Lean: 14f, Bob: 0.04f),
        };
        s[FigurePart.Body].Joint = V(0, 0.9f, 0);
        s[FigurePart.Body]
            .Box(V(0, 0.33f, 0), V(0.5f, 0.66f, 0.28f), shirt, 1.08f)
            .Box(V(0.1f, 0.22f, 0.145f), V(0.16f, 0.2f, 0.02f), deadSkin) // torn open
            .Box(V(-0.12f, 0.02f, 0.01f), V(0.2f, 0.1f, 0.3f), rag) // a flap hanging off the hem
            .Box(V(0, 0.04f, 0), V(0.52f, 0.07f, 0.3f), dark); // belt
        s[FigurePart.Head].Joint = V(0, 1.56f, 0.02f);
        s[FigurePart.Head]
            .Box(V(0, 0.05f, 0), V(0.13f, 0.1f, 0.13f), deadSkin) // neck
            .Box(V(0, 0.2f, 0.01f), V(0.33f, 0.32f, 0.32f), skin, 0.94f)
            .Box(V(-0.075f, 0.23f, 0.17f), V(0.075f, 0.055f, 0.02f), eye)
            .Box(V(0.075f, 0.23f, 0.17f), V(0.075f, 0.055f, 0.02f), eye)
            .Box(V(0, 0.12f, 0.17f), V(0.15f, 0.045f, 0.02f), dark) // mouth
            .Box(V(0.04f, 0.37f, -0.02f), V(0.26f, 0.05f, 0.26f), hair);
        foreach (var (part, x) in new[] { (FigurePart.ArmLeft, -0.31f), (FigurePart.ArmRight, 0.31f) })
        {
            s[part].Joint = V(x, 1.49f, 0);
            s[part]
                .Box(V(0, -0.14f, 0), V(0.16f, 0.3f, 0.16f), shirt)
                .Box(V(0, -0.43f, 0), V(0.12f, 0.3f, 0.12f), skin)
                .Box(V(0, -0.62f, 0.01f), V(0.13f, 0.1f, 0.14f), deadSkin);
        }
        foreach (var (part, x) in new[] { (FigurePart.LegLeft, -0.13f), (FigurePart.LegRight, 0.13f) })
        {
            s[part].Joint = V(x, 0.9f, 0);
            s[part]
                .Box(V(0, -0.38f, 0), V(0.19f, 0.76f, 0.21f), trousers, 1.08f)
                .Box(V(0, -0.84f, 0.04f), V(0.2f, 0.1f, 0.3f), shoe);
        }
        return s;
    }

    public static FigureShape GroverShape()
    {
        var skin = C(1f, 0.86f, 0.7f);
        var shirt = C(0.38f, 0.76f, 0.36f);
        var trousers = C(0.36f, 0.5f, 0.78f);
        var boot = C(0.45f, 0.3f, 0.18f);
        var straw = C(0.98f, 0.84f, 0.48f);
        var band = C(0.78f, 0.22f, 0.18f);
        var ink = C(0.12f, 0.1f, 0.1f);
        var cheek = C(0.96f, 0.6f, 0.55f);
        var pack = C(0.78f, 0.54f, 0.28f);

        var s = new FigureShape
        {
            Name = "Grover",
            // A brisk, bouncy walk with swinging arms.
            Gait = new FigureGait(StrideHz: 1.9f, LegSwing: 30f, ArmSwing: 32f, ArmRaise: 0f, Lean: 0f, Bob: 0.06f),
        };
        s[FigurePart.Body].Joint = V(0, 0.72f, 0);
        s[FigurePart.Body]
            .Box(V(0, 0.27f, 0), V(0.54f, 0.56f, 0.34f), shirt, 0.88f)
            .Box(V(0, 0.03f, 0), V(0.56f, 0.08f, 0.36f), trousers) // waistband
            .Box(V(0, 0.31f, -0.23f), V(0.36f, 0.4f, 0.14f), pack)
            .Box(V(-0.13f, 0.31f, 0.03f), V(0.05f, 0.52f, 0.38f), pack, 0.9f) // straps
            .Box(V(0.13f, 0.31f, 0.03f), V(0.05f, 0.52f, 0.38f), pack, 0.9f);
        s[FigurePart.Head].Joint = V(0, 1.27f, 0);
        s[FigurePart.Head]
            .Box(V(0, 0.21f, 0), V(0.4f, 0.38f, 0.38f), skin)
            .Box(V(-0.085f, 0.24f, 0.195f), V(0.05f, 0.06f, 0.02f), ink)
            .Box(V(0.085f, 0.24f, 0.195f), V(0.05f, 0.06f, 0.02f), ink)
            .Box(V(-0.13f, 0.16f, 0.192f), V(0.06f, 0.04f, 0.02f), cheek)
            .Box(V(0.13f, 0.16f, 0.192f), V(0.06f, 0.04f, 0.02f), cheek)
            .Box(V(0, 0.12f, 0.195f), V(0.12f, 0.03f, 0.02f), ink) // smile
            .Box(V(0, 0.2f, 0.205f), V(0.06f, 0.07f, 0.04f), cheek) // nose
            .Box(V(0, 0.41f, 0), V(0.7f, 0.035f, 0.7f), straw) // brim
            .Box(V(0, 0.5f, 0), V(0.38f, 0.16f, 0.38f), straw, 0.86f)
            .Box(V(0, 0.45f, 0), V(0.39f, 0.05f, 0.39f), band);
        foreach (var (part, x) in new[] { (FigurePart.ArmLeft, -0.33f), (FigurePart.ArmRight, 0.33f) })
        {
            s[part].Joint = V(x, 1.2f, 0);
            s[part]
                .Box(V(0, -0.12f, 0), V(0.16f, 0.26f, 0.16f), shirt)
                .Box(V(0, -0.36f, 0), V(0.13f, 0.24f, 0.13f), skin)
                .Box(V(0, -0.52f, 0), V(0.14f, 0.1f, 0.14f), skin);
        }
        foreach (var (part, x) in new[] { (FigurePart.LegLeft, -0.13f), (FigurePart.LegRight, 0.13f) })
        {
            s[part].Joint = V(x, 0.72f, 0);
            s[part]
                .Box(V(0, -0.3f, 0), V(0.2f, 0.6f, 0.22f), trousers)
                .Box(V(0, -0.66f, 0.04f), V(0.22f, 0.13f, 0.3f), boot);
        }
        return s;
    }
}
