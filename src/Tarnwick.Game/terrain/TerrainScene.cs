namespace TarnwickServer.Terrain.Gen;

/// <summary>The whole island's terrain: GenSize x GenSize chunks read and written through one sample grid.</summary>
public sealed class TerrainScene
{
    public int HeightMapResolution = 1025;
    public float ChunkRealSize = 2000;
    public int GenSize = 3;
    public int EditPerChunk = 10;
    public NoiseMap2D[]? NoiseMaps;
    public Chunk[,]? Chunks;

    public float RealSize => ChunkRealSize * GenSize;
    public int XZMax => HeightMapResolution * GenSize;

    public void Init(NoiseMap2D[] nmaps)
    {
        Chunks = new Chunk[GenSize, GenSize];
        if (nmaps.Length == 0)
            throw new ArgumentException("at least one noise stamp is needed", nameof(nmaps));
        NoiseMaps = nmaps;
    }

    public void Init(Chunk[,] chunks) => Chunks = chunks;

    public void Gen() => throw new NotImplementedException();
}
