using Tarnwick.Engine;

/// <summary>
/// The cut-scene player on the player's object. While <see cref="IsPlaying"/> is set the island is in
/// its cut-scene mode: saving keeps the position the player had before it began.
/// </summary>
public sealed class CGManager : Component
{
    public static CGManager? instance;

    public bool IsPlaying;

    protected override void OnCreate() => instance = this;
}
