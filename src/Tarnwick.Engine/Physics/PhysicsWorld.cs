using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Physics;

/// <summary>
/// The physics of one running scene: bodies, fixed shapes, the island's ground and the casts. One
/// deterministic, single-threaded step per fixed step, so the same inputs give the same positions.
/// A scene without shapes never builds a world.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private World? _world;
    private IslandGround? _ground;
    private bool _groundInTree;
    private readonly List<BodyBinding> _moving = [];
    private readonly Dictionary<Collider, RigidBody> _fixed = [];
    private readonly HashSet<Collider> _pendingFixed = [];
    private readonly List<Arbiter> _arbiters = [];

    // Capsules of hidden objects: a capsule shown for the first time takes one of their bodies over
    // (every tree trunk is one), so a walk into a part of the island not seen yet makes no new ones.
    private readonly List<CapsuleCollider> _parkedCapsules = [];
    private GameObject? _ignore;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;

    public PhysicsWorld()
    {
        _rayPre = Accept;
        _sweepPre = Accept;
        // A shape the sphere already overlaps where it starts (the caster's own body, a neighbour) is no ground under it.
        _sweepPost = static r => r.Lambda > 0;
    }

    /// <summary>The library keeps bodies and contacts in unmanaged buffers that only this frees; the scene's end calls it.</summary>
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
        _ground = null;
        _moving.Clear();
        _fixed.Clear();
        _pendingFixed.Clear();
        _parkedCapsules.Clear();
    }

    private World World
    {
        get
        {
            if (_world != null)
                return _world;
            var world = new World { SubstepCount = 1, SolveMode = SolveMode.Deterministic };
            // The ground takes its grip from the body on it: a body's own friction is what it gets.
            world.NullBody.Friction = 0f;
            _ground = new IslandGround();
            var filter = new GroundFilter(world, _ground);
            world.BroadPhaseFilter = filter;
            world.NarrowPhaseFilter = filter;
            MakeCollisionScratch();
            return _world = world;
        }
    }

    /// <summary>
    /// The library's contact test keeps its working polytope per thread and makes it on first use, some
    /// 35 KB: one test here, while the scene is built, keeps the first landing of a body from paying it
    /// in the middle of play.
    /// </summary>
    private static void MakeCollisionScratch()
    {
        var ground = new GroundTriangle(new JVector(-1, 0, -1), new JVector(1, 0, -1), new JVector(0, 0, 1));
        NarrowPhase.MprEpa(ground, new SphereShape(0.5f), JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0, 0.25f, 0),
            out _, out _, out _, out float _);
    }

    // ---- terrains ----

    internal void AddGround(TerrainCollider c)
    {
        var world = World;
        var h = c.heights;
        int columns = h.GetLength(1), rows = h.GetLength(0);
        if (columns < 2 || rows < 2)
            throw new ArgumentException("a terrain collider needs at least 2 × 2 samples");
        var corner = c.transform.position;
        var (baseId, _) = Jitter2.World.RequestId(2 * (columns - 1) * (rows - 1));
        SetGroundInTree(false);
        _ground!.Add(new IslandGround.Patch(c, corner.X, corner.Z, c.size.X / (columns - 1), h, c.size.Y, baseId));
        SetGroundInTree(true);
    }

    internal void RemoveGround(TerrainCollider c)
    {
        if (_ground == null)
            return;
        SetGroundInTree(false);
        _ground.Remove(c);
        SetGroundInTree(!_ground.IsEmpty);
    }

    private void SetGroundInTree(bool inTree)
    {
        if (inTree == _groundInTree || _ground == null)
            return;
        // The ground never moves, so it sits in the tree as an inactive proxy that every active body is paired with.
        if (inTree)
            World.DynamicTree.AddProxy(_ground, false);
        else
            World.DynamicTree.RemoveProxy(_ground);
        _groundInTree = inTree;
    }

    // ---- shapes and bodies ----

    /// <summary>
    /// A fixed shape joins the world when physics next runs (a step or a cast), where its object stands
    /// then: objects made from templates are placed only after their parts are created.
    /// </summary>
    internal void Add(Collider c)
    {
        if (c.isTrigger || c.GetComponent<Rigidbody>() != null || !c.gameObject.activeInHierarchy)
            return;
        if (_fixed.TryGetValue(c, out var parked))
        {
            if (c.Parked)
                Unpark(c, parked);
            return;
        }
        _pendingFixed.Add(c);
    }

    /// <summary>
    /// A fixed shape's object was hidden. Its body stays in the world but takes part in no contact and
    /// no cast until the object is shown again: trees far from the player are hidden and shown as he
    /// walks, and making and dropping their bodies each time left garbage behind every step.
    /// </summary>
    internal void Hide(Collider c)
    {
        _pendingFixed.Remove(c);
        if (c.Parked || !_fixed.TryGetValue(c, out var body))
            return;
        c.Parked = true;
        if (c is CapsuleCollider cap)
        {
            cap.ParkedAt = _parkedCapsules.Count;
            _parkedCapsules.Add(cap);
        }
        // Contacts made while it was there go with it, as they would with the body.
        _arbiters.Clear();
        foreach (var a in body.Contacts)
            _arbiters.Add(a);
        foreach (var a in _arbiters)
            _world!.Remove(a);
        _arbiters.Clear();
    }

    private void Unpark(Collider c, RigidBody body)
    {
        LeaveParked(c);
        if (c.transform.lossyScale != c.PlacedScale)
        {
            // Another size needs another shape: made as a new one would be.
            Remove(c);
            _pendingFixed.Add(c);
            return;
        }
        var offset = Vector3.Transform(c.center * c.PlacedScale, c.transform.rotation);
        var position = ToJ(c.transform.position + offset);
        var orientation = ToJ(c.transform.rotation);
        if (body.Position != position)
            body.Position = position;
        if (body.Orientation != orientation)
            body.Orientation = orientation;
    }

    private void PlacePending()
    {
        if (_pendingFixed.Count == 0)
            return;
        foreach (var c in _pendingFixed)
        {
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy && !_fixed.ContainsKey(c))
                Place(c);
        }
        _pendingFixed.Clear();
    }

    /// <summary>Takes a collider out of the parked ones (its body stays with it).</summary>
    private void LeaveParked(Collider c)
    {
        if (!c.Parked)
            return;
        c.Parked = false;
        if (c is not CapsuleCollider { ParkedAt: >= 0 } cap)
            return;
        int i = cap.ParkedAt;
        var last = _parkedCapsules[^1];
        _parkedCapsules[i] = last;
        last.ParkedAt = i;
        _parkedCapsules.RemoveAt(_parkedCapsules.Count - 1);
        cap.ParkedAt = -1;
    }

    private void Place(Collider c)
    {
        if (c is CapsuleCollider capsule && _parkedCapsules.Count > 0)
        {
            TakeOver(capsule);
            return;
        }
        var body = World.CreateRigidBody();
        var (shape, offset) = ShapeOf(c);
        body.AddShape(shape);
        body.Position = ToJ(c.transform.position + offset);
        body.Orientation = ToJ(c.transform.rotation);
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.PlacedScale = c.transform.lossyScale;
        _fixed[c] = body;
    }

    /// <summary>
    /// Gives a newly shown capsule the body of a hidden one, resized and put in its place. The hidden one
    /// is left without a body, and is given one (its own kind of hand-me-down) when it is shown again.
    /// </summary>
    private void TakeOver(CapsuleCollider c)
    {
        var donor = _parkedCapsules[^1];
        LeaveParked(donor);
        _fixed.Remove(donor, out var body);
        var shape = (CapsuleShape)body!.Shapes[0];
        var (radius, length, offset) = CapsuleOf(c);
        shape.Radius = radius;
        shape.Length = length;
        body.Position = ToJ(c.transform.position + offset);
        body.Orientation = ToJ(c.transform.rotation);
        body.Tag = c;
        c.PlacedScale = c.transform.lossyScale;
        _fixed[c] = body;
    }

    internal void Remove(Collider c)
    {
        LeaveParked(c);
        _pendingFixed.Remove(c);
        if (_fixed.Remove(c, out var body))
            _world?.Remove(body);
    }

    internal void Add(Rigidbody rb)
    {
        if (rb.Binding != null || !rb.gameObject.activeInHierarchy)
            return;
        var collider = rb.GetComponent<Collider>();
        if (collider == null || collider.isTrigger)
            return;
        // A shape made before its body was added stood as a fixed obstacle until now.
        Remove(collider);
        var body = World.CreateRigidBody();
        var (shape, offset) = ShapeOf(collider);
        body.AddShape(shape);
        body.SetMassInertia(rb.mass);
        // Characters stay upright: contacts never turn them, and they never fall asleep mid-walk.
        body.AllowedMotion = MotionAxes.Linear;
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Tag = collider;
        var binding = new BodyBinding(rb, body, offset);
        binding.Apply();
        binding.Velocity = rb.velocity;
        if (rb.isKinematic)
            binding.SetKinematic(true);
        rb.Binding = binding;
        _moving.Add(binding);
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Binding is not { } binding)
            return;
        _moving.Remove(binding);
        _world?.Remove(binding.Body);
        rb.Binding = null;
    }

    private static (RigidBodyShape Shape, Vector3 Offset) ShapeOf(Collider c)
    {
        var scale = c.transform.lossyScale;
        float across = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        RigidBodyShape shape = c switch
        {
            CapsuleCollider cap => Capsule(cap),
            BoxCollider box => new BoxShape(MathF.Max(1e-3f, box.size.X * MathF.Abs(scale.X)),
                MathF.Max(1e-3f, box.size.Y * MathF.Abs(scale.Y)), MathF.Max(1e-3f, box.size.Z * MathF.Abs(scale.Z))),
            SphereCollider sphere => new SphereShape(MathF.Max(1e-3f, sphere.radius * MathF.Max(across, MathF.Abs(scale.Y)))),
            _ => throw new NotSupportedException(c.GetType().Name),
        };
        var offset = Vector3.Transform(c.center * scale, c.transform.rotation);
        return (shape, offset);
    }

    private static CapsuleShape Capsule(CapsuleCollider c)
    {
        var (radius, length, _) = CapsuleOf(c);
        return new CapsuleShape(radius, length);
    }

    /// <summary>A capsule's radius and straight length at its object's scale, and its centre's offset from the object.</summary>
    private static (float Radius, float Length, Vector3 Offset) CapsuleOf(CapsuleCollider c)
    {
        var scale = c.transform.lossyScale;
        float radius = MathF.Max(1e-3f, c.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float height = c.height * MathF.Abs(scale.Y);
        // The library's length is the straight part only.
        return (radius, MathF.Max(0f, height - 2f * radius), Vector3.Transform(c.center * scale, c.transform.rotation));
    }

    // ---- stepping ----

    /// <summary>Moves every body by one step: objects moved by the game since the last step carry their bodies along first.</summary>
    public void Step(float dt)
    {
        PlacePending();
        if (_world == null || _moving.Count == 0)
            return;
        foreach (var b in _moving)
            b.BeforeStep(dt);
        _world.Step(dt, false);
        foreach (var b in _moving)
            b.AfterStep();
    }

    // ---- casts ----

    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy == _ground || (proxy is RigidBodyShape { RigidBody.Tag: Collider { Parked: false } c } && (_ignore == null || c.gameObject != _ignore));

    /// <summary>Casts a ray of at most <paramref name="maxDistance"/> units; triggers and <paramref name="ignore"/>'s shapes are skipped.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, GameObject? ignore = null)
    {
        hit = default;
        PlacePending();
        if (_world == null || ray.direction.LengthSquared() < 1e-12f)
            return false;
        float distance = float.IsFinite(maxDistance) ? maxDistance : 5000f;
        var dir = ToJ(Vector3.Normalize(ray.direction) * distance);
        var origin = ToJ(ray.origin);
        _ignore = ignore;
        bool found = _world.DynamicTree.RayCast(origin, dir, IslandGround.MaxLambda, _rayPre, null, out var proxy, out var normal, out float lambda);
        _ignore = null;
        if (!found)
            return false;
        hit = new RaycastHit(ColliderOf(proxy), ToV(origin + dir * lambda), Vector3.Normalize(ToV(normal)), lambda * distance);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere along <paramref name="direction"/>. Shapes it already overlaps at the start,
    /// triggers and <paramref name="ignore"/>'s shapes are skipped; the normal points out of the surface hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, GameObject? ignore = null)
    {
        hit = default;
        PlacePending();
        if (_world == null || direction.LengthSquared() < 1e-12f || maxDistance <= 0)
            return false;
        var sweep = ToJ(Vector3.Normalize(direction) * maxDistance);
        var start = ToJ(origin);
        _ignore = ignore;
        bool found = _world.DynamicTree.SweepCastSphere(radius, start, sweep, IslandGround.MaxLambda, _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        _ignore = null;
        if (!found)
            return false;
        // Sweep normals point from the sphere into what it hit.
        var n = -ToV(normal);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        hit = new RaycastHit(ColliderOf(proxy), ToV(pointB), n, lambda * maxDistance);
        return true;
    }

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy) => (proxy as RigidBodyShape)?.RigidBody.Tag as Collider;

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>
/// A moving body and its object. The object stands <see cref="_offset"/> below the shape's centre
/// (a character's object is at its feet); it follows the body after each step, and a move of the
/// object by the game between steps puts the body there.
/// </summary>
internal sealed class BodyBinding(Rigidbody owner, RigidBody body, Vector3 offset)
{
    public readonly RigidBody Body = body;
    private readonly Vector3 _offset = offset;
    private Vector3 _written = owner.transform.position;
    private float _drag = float.NaN;

    public Vector3 Position => PhysicsWorld.ToV(Body.Position) - _offset;

    public Vector3 Velocity
    {
        get => PhysicsWorld.ToV(Body.Velocity);
        set => Body.Velocity = PhysicsWorld.ToJ(value);
    }

    /// <summary>Puts the body where its object is.</summary>
    public void Apply()
    {
        _written = owner.transform.position;
        Body.Position = PhysicsWorld.ToJ(_written + _offset);
    }

    public void SetKinematic(bool kinematic)
    {
        Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Switching keeps the velocity, and a kinematic body would go on gliding with it.
        if (kinematic)
            Body.Velocity = JVector.Zero;
    }

    public void ApplyImpulse(Vector3 impulse) => Body.ApplyImpulse(PhysicsWorld.ToJ(impulse));

    public void MoveTowards(Vector3 target, float dt)
    {
        var at = Position;
        var v = Body.Velocity;
        Body.Velocity = new JVector((target.X - at.X) / dt, v.Y, (target.Z - at.Z) / dt);
    }

    public void Teleport(Vector3 position)
    {
        owner.transform.position = position;
        Apply();
    }

    public void BeforeStep(float dt)
    {
        if (owner.transform.position != _written)
            Apply();
        if (owner.drag != _drag)
        {
            _drag = owner.drag;
            // The library damps once per step by a factor; the game's drag divides the speed by (1 + drag · dt).
            Body.Damping = (1f - 1f / (1f + MathF.Max(0f, _drag) * dt), 0f);
        }
        Body.AffectedByGravity = owner.useGravity;
        Body.Friction = owner.friction;
    }

    public void AfterStep()
    {
        _written = Position;
        owner.transform.position = _written;
    }
}
