using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Animation;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Physics;
using Tarnwick.Game.World;
using Tarnwick.Island.Language;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>
/// The island's characters: a hunched, ragged zombie with glowing eyes, the companion, shorter and
/// stockier, in a green shirt, blue trousers, a straw hat and a pack, and the real world's three
/// survivors. Their looks are content (<see cref="CreatureShapes"/>); here they get their bodies and
/// behaviour. All face +Z, feet at their object's position; their meshes are built once per process and
/// shared by every copy.
/// </summary>
public static class CreatureTemplates
{
    private static readonly Lazy<FigureModel> ZombieModel = new(() => new FigureModel(CreatureShapes.Of("Zombie")));
    private static readonly Lazy<FigureModel> GroverModel = new(() => new FigureModel(CreatureShapes.Of("Grover")));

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

    /// <summary>
    /// The survivors of the real world, each a different person: a fisher in a yellow oilskin and a
    /// knitted cap, a medic in white with a red cross on the back, a child in a red jumper with a ponytail.
    /// </summary>
    private static readonly Lazy<FigureModel>[] SurvivorModels =
    [
        new(() => new FigureModel(CreatureShapes.Of("SurvivorFisher"))),
        new(() => new FigureModel(CreatureShapes.Of("SurvivorMedic"))),
        new(() => new FigureModel(CreatureShapes.Of("SurvivorChild"))),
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
}
