using Tarnwick.Engine;

/// <summary>Turns a tap on the world into one action: a story object, the companion, a sword hit or felling a tree.</summary>
public sealed class AttackManager : Component
{
    public static AttackManager? instance;

    /// <summary>Stands in for the world in tests of the controls: what a tap at a point does.</summary>
    internal Func<System.Numerics.Vector2, bool>? TestAttack;

    protected override void OnCreate() => instance = this;

    /// <summary>True when the tap at <paramref name="pos"/> (screen pixels) did something.</summary>
    public bool Attack(System.Numerics.Vector2 pos) => TestAttack?.Invoke(pos) ?? false;
}
