using Tarnwick.Island.Storage;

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

    /// <summary>Writes the map alone (no class around it) as one record message.</summary>
    public void Save(string file) => RecordFile.Save(file, Map);

    /// <summary>Reads a map written by <see cref="Save"/>; the file's root must be a square float grid.</summary>
    public static NoiseMap2D Open(string file)
    {
        var map = RecordFile.Load<float[,]>(file);
        if (map.GetLength(0) != map.GetLength(1))
            throw new RecordFileException($"a noise map must be square, not {map.GetLength(0)} x {map.GetLength(1)}");
        return new NoiseMap2D(0) { Map = map, MapSize = map.GetLength(0) };
    }

    public float this[int x, int y]
    {
        get => Map[x, y];
        set => Map[x, y] = value;
    }
}
