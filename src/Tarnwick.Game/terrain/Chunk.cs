using System.Numerics;

namespace TarnwickServer.Terrain.Gen;

/// <summary>One terrain chunk of the island's 3 x 3 grid.</summary>
public sealed class Chunk
{
    public int X;
    public int Z;
    public HeightmapData Heights;
    public bool _isfinal;
    public float ChunkRealSize;
    public int HeightMapResolution;

    public Chunk(TerrainScene scene, int x, int z)
    {
        ChunkRealSize = scene.ChunkRealSize;
        HeightMapResolution = scene.HeightMapResolution;
        Heights = new HeightmapData(HeightMapResolution);
        X = x;
        Z = z;
    }

    /// <summary>For readers that rebuild a chunk from its stored members.</summary>
    public Chunk(int x, int z, HeightmapData heights, bool isFinal, float chunkRealSize, int heightMapResolution)
    {
        X = x;
        Z = z;
        Heights = heights;
        _isfinal = isFinal;
        ChunkRealSize = chunkRealSize;
        HeightMapResolution = heightMapResolution;
    }

    /// <summary>The chunk's corner in terrain-local units, before the island is centred.</summary>
    public Vector2 RealPosition => new(X * ChunkRealSize, Z * ChunkRealSize);

    public bool IsFinal
    {
        get => _isfinal;
        set
        {
            _isfinal = value;
            Heights.ReadOnly = value;
        }
    }
}
