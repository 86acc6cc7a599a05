namespace TarnwickServer.Terrain.Gen;

/// <summary>A noise stamp: a square map cut from a noise picture.</summary>
public sealed class NoiseMap2D
{
    public float[,] Map;
    public int MapSize;

    public NoiseMap2D(int mpsize)
    {
        MapSize = mpsize;
        Map = new float[mpsize, mpsize];
    }

    public float this[int x, int y]
    {
        get => Map[x, y];
        set => Map[x, y] = value;
    }
}
