using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Animation;

/// <summary>The six pieces a character is made of; each turns about its own joint.</summary>
public enum FigurePart
{
    Body,
    Head,
    ArmLeft,
    ArmRight,
    LegLeft,
    LegRight,
}

/// <summary>A box of one piece, in the piece's own space (its joint at the origin); the top may be narrower.</summary>
public readonly record struct FigureBox(Vector3 Centre, Vector3 Size, Color Color, float TopScale = 1f);

/// <summary>One piece of a character: where its joint sits on the figure (feet at the origin, +Z forward) and its boxes.</summary>
public sealed class FigurePartShape
{
    public Vector3 Joint;
    public readonly List<FigureBox> Boxes = [];

    public FigurePartShape Box(Vector3 centre, Vector3 size, Color color, float topScale = 1f)
    {
        Boxes.Add(new FigureBox(centre, size, color, topScale));
        return this;
    }
}

/// <summary>How a character moves: its stride, how far its limbs swing, how it carries its arms and leans.</summary>
public readonly record struct FigureGait(
    float StrideHz = 1.7f,
    float LegSwing = 32f,
    float ArmSwing = 28f,
    float ArmRaise = 0f,
    float Lean = 0f,
    float Bob = 0.05f);

/// <summary>A character's look, as content: six pieces and a gait. Built once into a <see cref="FigureModel"/>.</summary>
public sealed class FigureShape
{
    public const int PartCount = 6;

    public string Name = "figure";
    public FigureGait Gait = new(StrideHz: 1.7f);
    private readonly FigurePartShape[] _parts = [new(), new(), new(), new(), new(), new()];

    public FigurePartShape this[FigurePart part] => _parts[(int)part];
}

/// <summary>
/// The shared meshes of one kind of character, one per piece, with their joints. Every copy of the
/// character draws the same six meshes with one material, so a crowd costs six instanced draws.
/// </summary>
public sealed class FigureModel
{
    private readonly Mesh[] _meshes = new Mesh[FigureShape.PartCount];
    private readonly Vector3[] _joints = new Vector3[FigureShape.PartCount];

    public FigureModel(FigureShape shape)
    {
        Name = shape.Name;
        Gait = shape.Gait;
        for (int i = 0; i < FigureShape.PartCount; i++)
        {
            var part = shape[(FigurePart)i];
            var builder = new LowPolyMesh();
            foreach (var box in part.Boxes)
                builder.TaperedBox(box.Centre, box.Size, box.TopScale, box.Color);
            _meshes[i] = builder.Build(shape.Name + "." + (FigurePart)i);
            _joints[i] = part.Joint;
        }
    }

    public string Name { get; }
    public FigureGait Gait { get; }

    /// <summary>Vertex colours carry the look; the material stays white.</summary>
    public Material Material { get; } = new(Color.White);

    public Mesh MeshOf(FigurePart part) => _meshes[(int)part];

    /// <summary>The joint of a piece on the standing figure (feet at the origin).</summary>
    public Vector3 JointOf(FigurePart part) => _joints[(int)part];
}

/// <summary>
/// A character's pose: the whole figure's lift and turn about its feet, and each piece's turn about its
/// joint. Head and arms ride on the body.
/// </summary>
public struct FigurePose
{
    public Vector3 RootOffset;
    public Quaternion Root;
    public Quaternion Body;
    public Quaternion Head;
    public Quaternion ArmLeft;
    public Quaternion ArmRight;
    public Quaternion LegLeft;
    public Quaternion LegRight;

    public static FigurePose Identity => new()
    {
        Root = Quaternion.Identity,
        Body = Quaternion.Identity,
        Head = Quaternion.Identity,
        ArmLeft = Quaternion.Identity,
        ArmRight = Quaternion.Identity,
        LegLeft = Quaternion.Identity,
        LegRight = Quaternion.Identity,
    };

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t) => new()
    {
        RootOffset = Vector3.Lerp(a.RootOffset, b.RootOffset, t),
        Root = Quaternion.Slerp(a.Root, b.Root, t),
        Body = Quaternion.Slerp(a.Body, b.Body, t),
        Head = Quaternion.Slerp(a.Head, b.Head, t),
        ArmLeft = Quaternion.Slerp(a.ArmLeft, b.ArmLeft, t),
        ArmRight = Quaternion.Slerp(a.ArmRight, b.ArmRight, t),
        LegLeft = Quaternion.Slerp(a.LegLeft, b.LegLeft, t),
        LegRight = Quaternion.Slerp(a.LegRight, b.LegRight, t),
    };
}

/// <summary>The movements a figure knows.</summary>
public enum FigureMotion
{
    Stand,
    Walk,
    Attack,
    Die,

    /// <summary>Rearing back with both arms up before a blow: the moment to step away.</summary>
    WindUp,
}

/// <summary>
/// Poses of each movement at a time into it, from a few sines: pure arithmetic, no state, nothing
/// allocated. Angles about X tip a hanging limb forward when negative (the world is left-handed, +Z ahead).
/// </summary>
public static class FigurePoser
{
    /// <summary>Seconds a figure takes to fall over; it then lies still.</summary>
    public const float FallSeconds = 0.7f;

    private const float Deg = MathF.PI / 180f;

    public static FigurePose Evaluate(FigureMotion motion, float t, in FigureGait gait)
    {
        var p = FigurePose.Identity;
        switch (motion)
        {
            case FigureMotion.Walk:
                {
                    float phase = 2f * MathF.PI * gait.StrideHz * t;
                    float s = MathF.Sin(phase);
                    p.LegLeft = X(s * gait.LegSwing);
                    p.LegRight = X(-s * gait.LegSwing);
                    p.ArmLeft = X(-gait.ArmRaise - s * gait.ArmSwing);
                    p.ArmRight = X(-gait.ArmRaise + s * gait.ArmSwing);
                    p.Body = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s * 5f * Deg) * X(gait.Lean);
                    p.Head = X(-gait.Lean * 0.5f);
                    p.RootOffset = new Vector3(0, gait.Bob * MathF.Abs(MathF.Cos(phase)), 0);
                    break;
                }
            case FigureMotion.Attack:
                {
                    // Both arms forward, chopping down in turn, the body leaning into the blows.
                    float s = MathF.Sin(2f * MathF.PI * 2.5f * t);
                    p.ArmLeft = X(-95f + s * 35f);
                    p.ArmRight = X(-95f - s * 35f);
                    p.Body = X(12f + s * 4f);
                    p.Head = X(-6f);
                    p.LegLeft = X(-12f);
                    p.LegRight = X(10f);
                    break;
                }
            case FigureMotion.WindUp:
                {
                    // Arms drawn up and back, the body rearing, with a tremble that says the blow is coming.
                    float tremble = MathF.Sin(2f * MathF.PI * 9f * t) * 3f;
                    p.ArmLeft = X(-150f + tremble);
                    p.ArmRight = X(-150f - tremble);
                    p.Body = X(-10f);
                    p.Head = X(-12f);
                    p.LegLeft = X(-8f);
                    p.LegRight = X(12f);
                    break;
                }
            case FigureMotion.Die:
                {
                    // Tips over backwards about the feet, gathering speed, and lies on its back.
                    float k = Math.Clamp(t / FallSeconds, 0f, 1f);
                    float fall = k * k;
                    p.Root = X(-90f * fall);
                    p.RootOffset = new Vector3(0, 0.15f * fall, 0);
                    p.ArmLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -40f * k * Deg) * X(-60f * k);
                    p.ArmRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 40f * k * Deg) * X(-60f * k);
                    p.LegLeft = X(-10f * k);
                    p.LegRight = X(8f * k);
                    p.Head = X(-20f * k);
                    break;
                }
            default:
                {
                    // Standing: a slow sway of the body, the head answering it, the arms breathing.
                    float sway = MathF.Sin(2f * MathF.PI * 0.45f * t);
                    float breath = MathF.Sin(2f * MathF.PI * 0.3f * t);
                    p.Body = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway * 3f * Deg) * X(gait.Lean * 0.6f);
                    p.Head = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -sway * 2f * Deg) * X(breath * 3f);
                    p.ArmLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(4f + breath * 2f) * Deg) * X(-gait.ArmRaise * 0.6f);
                    p.ArmRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (4f + breath * 2f) * Deg) * X(-gait.ArmRaise * 0.6f);
                    p.RootOffset = new Vector3(0, 0.01f * breath, 0);
                    break;
                }
        }
        return p;
    }

    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
}

/// <summary>
/// The posed pieces of one character under its object: a model node at the feet, the body and legs on
/// it, head and arms on the body. Made once per copy; <see cref="Apply"/> only writes transforms.
/// </summary>
public sealed class FigureRig : Component
{
    public FigureModel Model { get; private set; } = null!;

    /// <summary>The node the whole figure turns and lifts with; its pieces hang below it.</summary>
    public Transform Root { get; private set; } = null!;

    private readonly Transform[] _parts = new Transform[FigureShape.PartCount];

    public Transform PartOf(FigurePart part) => _parts[(int)part];

    /// <summary>Builds the pieces under <paramref name="owner"/> and the rig that poses them; the figure stands at rest.</summary>
    public static FigureRig Attach(GameObject owner, FigureModel model)
    {
        var root = new GameObject(model.Name, owner.transform);
        var parts = new Transform[FigureShape.PartCount];
        var body = parts[(int)FigurePart.Body] = Piece(root.transform, model, FigurePart.Body, Vector3.Zero);
        var bodyJoint = model.JointOf(FigurePart.Body);
        foreach (var part in (ReadOnlySpan<FigurePart>)[FigurePart.Head, FigurePart.ArmLeft, FigurePart.ArmRight])
            parts[(int)part] = Piece(body, model, part, bodyJoint);
        foreach (var part in (ReadOnlySpan<FigurePart>)[FigurePart.LegLeft, FigurePart.LegRight])
            parts[(int)part] = Piece(root.transform, model, part, Vector3.Zero);
        return owner.AddComponent<FigureRig>(r =>
        {
            r.Model = model;
            r.Root = root.transform;
            parts.CopyTo(r._parts, 0);
        });
    }

    private static Transform Piece(Transform parent, FigureModel model, FigurePart part, Vector3 parentJoint)
    {
        var o = new GameObject(model.Name + "." + part, parent);
        o.transform.localPosition = model.JointOf(part) - parentJoint;
        MeshRenderer.Add(o, model.MeshOf(part), model.Material);
        return o.transform;
    }

    public void Apply(in FigurePose pose)
    {
        Root.localPosition = pose.RootOffset;
        Root.localRotation = pose.Root;
        _parts[(int)FigurePart.Body].localRotation = pose.Body;
        _parts[(int)FigurePart.Head].localRotation = pose.Head;
        _parts[(int)FigurePart.ArmLeft].localRotation = pose.ArmLeft;
        _parts[(int)FigurePart.ArmRight].localRotation = pose.ArmRight;
        _parts[(int)FigurePart.LegLeft].localRotation = pose.LegLeft;
        _parts[(int)FigurePart.LegRight].localRotation = pose.LegRight;
    }
}
