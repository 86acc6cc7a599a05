using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.World;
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
        // It closes in to arm's length: within its reach of 1.5 it bites, so it must not stop short of it,
        // yet it stays far enough for the player to see it and the blade in hand: its hunched head and
        // outstretched arms come half a unit ahead of its feet, so it backs off when pressed closer than 1.2.
        root.AddComponent<NPCFollow>(f =>
        {
            f.Near = 1.35f;
            f.FollowNear = 1.45f;
            f.IdealSpeed = 5.5f;
            f.KeepAway = 1.2f;
        });
        root.AddComponent<NPCZombie>(z => z.HitSound = HitSound.Value);
        root.AddComponent<ZombieVoice>(v =>
        {
            v.Growls = VoiceClips.Growls;
            v.WindUpSnarl = VoiceClips.WindUpSnarl;
        });
        // Every zombie is aimed at and struck: its lit-up looks are made with it, not at the first blow.
        root.AddComponent<Tarnwick.Game.World.Tint>();
        Animate(root);
    });

    private static readonly Lazy<AudioClip> HitSound = new(() => BlowSound());

    /// <summary>
    /// A blade landing on a zombie: a dull, low thump under a short scrape of noise that falls in pitch,
    /// a tenth of a second long, so a quick run of blows stays a run of separate hits.
    /// </summary>
    public static AudioClip BlowSound(int sampleRate = 22050)
    {
        float low = 0;
        double phase = 0;
        return StruckSound.Make("ZombieHit", 0.16f, 0x9E3779B9u, 0.85f, sampleRate, (t, white) =>
        {
            phase += 2 * Math.PI * (95 + 60 * MathF.Exp(-t * 40)) / sampleRate;
            // A one-pole low-pass whose corner sinks with time: the scrape darkens as it dies.
            float k = 0.5f * MathF.Exp(-t * 25f) + 0.05f;
            low += k * (white - low);
            return (float)Math.Sin(phase) * MathF.Exp(-t * 28f) + 0.7f * low * MathF.Exp(-t * 35f);
        });
    }

    public static Template Grover() => new("Grover", root =>
    {
        FigureRig.Attach(root, GroverModel.Value);
        Body(root, radius: 0.33f, height: 1.7f);
        root.AddComponent<NPCFollow>(f =>
        {
            f.IdealSpeed = 7f;
            f.KeepAway = 1.6f;
        });
        root.AddComponent<NPCGrover>();
        root.AddComponent<CompanionVoice>(v => v.Syllables = VoiceClips.Syllables);
        root.AddComponent<PlayerNameLabel>(l =>
        {
            l.Name = lstr.Translate("GROVER_NAME");
            l.height = 2.05f;
        });
        Animate(root);
    });

    /// <summary>The survivors of the real world, each a different person, and the lost one still wandering among them.</summary>
    private static readonly Lazy<FigureModel>[] SurvivorModels =
    [
        new(() => new FigureModel(SurvivorShape(Survivor.Fisher))),
        new(() => new FigureModel(SurvivorShape(Survivor.Medic))),
        new(() => new FigureModel(SurvivorShape(Survivor.Child))),
    ];

    /// <summary>
    /// One figure of the real world: <paramref name="survivor"/> −1 is a lost one (the zombie's figure),
    /// 0 to 2 the three survivors. The story's entity behaviour is added by the caller.
    /// </summary>
    public static Template RealWorldFigure(string name, int survivor, Action<GameObject> behaviour) => new(name, root =>
    {
        var model = survivor < 0 ? ZombieModel.Value : SurvivorModels[survivor].Value;
        FigureRig.Attach(root, model);
        Body(root, radius: 0.32f, height: survivor == (int)Survivor.Child ? 1.3f : 1.75f);
        root.AddComponent<NPCFollow>(f =>
        {
            f.IdealSpeed = 6f;
            f.KeepAway = 1.6f;
        });
        behaviour(root);
        Animate(root);
    });

    private enum Survivor
    {
        Fisher,
        Medic,
        Child,
    }

    /// <summary>
    /// A fisher in a yellow oilskin and a knitted cap, a medic in white with a red cross on the back and
    /// dark hair, a child in a red jumper with a ponytail: shapes and colours read apart at a distance.
    /// </summary>
    private static FigureShape SurvivorShape(Survivor who)
    {
        var skin = who == Survivor.Medic ? C(0.78f, 0.58f, 0.42f) : C(0.98f, 0.82f, 0.68f);
        var (top, bottom, shoe, hair) = who switch
        {
            Survivor.Fisher => (C(0.95f, 0.78f, 0.18f), C(0.22f, 0.3f, 0.42f), C(0.16f, 0.18f, 0.2f), C(0.2f, 0.36f, 0.5f)),
            Survivor.Medic => (C(0.94f, 0.95f, 0.96f), C(0.42f, 0.62f, 0.64f), C(0.3f, 0.3f, 0.32f), C(0.12f, 0.09f, 0.08f)),
            _ => (C(0.86f, 0.26f, 0.24f), C(0.3f, 0.32f, 0.5f), C(0.9f, 0.9f, 0.92f), C(0.55f, 0.33f, 0.16f)),
        };
        var ink = C(0.12f, 0.1f, 0.1f);
        var accent = C(0.85f, 0.15f, 0.15f);
        // The child is a smaller person, not a squashed one: its limbs and trunk are each scaled down.
        float k = who == Survivor.Child ? 0.74f : 1f;
        float hip = 0.86f * k, shoulder = hip + 0.62f * k;

        var s = new FigureShape
        {
            Name = "Survivor" + who,
            Gait = new FigureGait(StrideHz: who == Survivor.Child ? 2.2f : 1.7f, LegSwing: 28f, ArmSwing: 26f, ArmRaise: 0f, Lean: 2f, Bob: 0.05f),
        };
        s[FigurePart.Body].Joint = V(0, hip, 0);
        var body = s[FigurePart.Body]
            .Box(V(0, 0.32f * k, 0), V(0.48f * k, 0.64f * k, 0.27f * k), top, 0.95f)
            .Box(V(0, 0.03f * k, 0), V(0.5f * k, 0.07f * k, 0.29f * k), bottom);
        if (who == Survivor.Medic)
        {
            body.Box(V(0, 0.4f, -0.14f), V(0.2f, 0.06f, 0.02f), accent)
                .Box(V(0, 0.4f, -0.14f), V(0.06f, 0.2f, 0.02f), accent);
        }
        if (who == Survivor.Fisher)
            body.Box(V(0, 0.58f, 0), V(0.52f, 0.08f, 0.31f), top, 1.05f); // the oilskin's collar

        s[FigurePart.Head].Joint = V(0, shoulder + 0.05f * k, 0);
        var head = s[FigurePart.Head]
            .Box(V(0, 0.05f * k, 0), V(0.12f * k, 0.1f * k, 0.12f * k), skin)
            .Box(V(0, 0.21f * k, 0), V(0.32f * k, 0.31f * k, 0.31f * k), skin)
            .Box(V(-0.07f * k, 0.24f * k, 0.16f * k), V(0.045f * k, 0.05f * k, 0.02f), ink)
            .Box(V(0.07f * k, 0.24f * k, 0.16f * k), V(0.045f * k, 0.05f * k, 0.02f), ink)
            .Box(V(0, 0.14f * k, 0.16f * k), V(0.1f * k, 0.025f * k, 0.02f), ink);
        switch (who)
        {
            case Survivor.Fisher:
                head.Box(V(0, 0.39f, 0), V(0.35f, 0.12f, 0.34f), hair, 0.85f)
                    .Box(V(0, 0.47f, 0), V(0.1f, 0.06f, 0.1f), hair); // the cap's bobble
                break;
            case Survivor.Medic:
                head.Box(V(0, 0.37f, -0.02f), V(0.34f, 0.09f, 0.34f), hair)
                    .Box(V(0, 0.25f, -0.15f), V(0.32f, 0.22f, 0.05f), hair);
                break;
            default:
                head.Box(V(0, 0.37f * k, 0), V(0.34f * k, 0.08f * k, 0.33f * k), hair)
                    .Box(V(0, 0.22f * k, -0.2f * k), V(0.1f * k, 0.26f * k, 0.1f * k), hair); // ponytail
                break;
        }
        foreach (var (part, x) in new[] { (FigurePart.ArmLeft, -0.3f * k), (FigurePart.ArmRight, 0.3f * k) })
        {
            s[part].Joint = V(x, shoulder, 0);
            s[part]
                .Box(V(0, -0.15f * k, 0), V(0.15f * k, 0.3f * k, 0.15f * k), top)
                .Box(V(0, -0.42f * k, 0), V(0.12f * k, 0.26f * k, 0.12f * k), who == Survivor.Medic ? top : skin)
                .Box(V(0, -0.6f * k, 0), V(0.12f * k, 0.1f * k, 0.13f * k), skin);
        }
        foreach (var (part, x) in new[] { (FigurePart.LegLeft, -0.12f * k), (FigurePart.LegRight, 0.12f * k) })
        {
            s[part].Joint = V(x, hip, 0);
            s[part]
                .Box(V(0, -0.37f * k, 0), V(0.18f * k, 0.74f * k, 0.2f * k), bottom)
                .Box(V(0, -0.8f * k, 0.04f * k), V(0.19f * k, 0.1f * k, 0.28f * k), shoe);
        }
        return s;
    }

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
        .AddState(NPCZombie.WindingUp, FigureMotion.WindUp)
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
