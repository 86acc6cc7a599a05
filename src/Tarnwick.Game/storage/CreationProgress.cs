using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Storage;

/// <summary>
/// How far an island creation has come, 0 to 1, readable from another thread while the creation
/// runs: the lobby draws its progress bar from it.
/// </summary>
public sealed class CreationProgress
{
    // Generation is most of the work; writing the 38 MB terrain file is the rest.
    private const float GenerationShare = 0.9f;

    private volatile TerrainScene? _terrain;
    private volatile int _stage;

    public float Fraction => _stage switch
    {
        0 => (_terrain?.Progress ?? 0f) * GenerationShare,
        1 => GenerationShare,
        _ => 1f,
    };

    internal void Generating(TerrainScene terrain) => _terrain = terrain;

    internal void Writing() => _stage = 1;

    internal void Done() => _stage = 2;
}
