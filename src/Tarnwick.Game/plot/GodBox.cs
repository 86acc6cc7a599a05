using Tarnwick.Engine;

/// <summary>The chest on the island's highest peak whose opening ends chapter one.</summary>
public sealed class GodBox : Component
{
    /// <summary>The box of the current island scene; a box destroyed with its scene counts as absent.</summary>
    public static GodBox? instance;

    protected override void OnCreate() => instance = this;
}
