namespace TarnwickServer.Terrain.Gen;

/// <summary>One chunk's heightmap: heights as fractions of the full terrain height, indexed [local z, local x].</summary>
public sealed class HeightmapData
{
    public float[,] HeightMap;
    public bool ReadOnly;

    public HeightmapData(int resolution)
    {
        HeightMap = new float[resolution, resolution];
    }

    public HeightmapData(float[,] map, bool readOnly)
    {
        HeightMap = map;
        ReadOnly = readOnly;
    }

    /// <summary>Reads and writes HeightMap[x, y] as given; the [z, x] swap is the whole-island grid's job.</summary>
    public float this[int x, int y]
    {
        get => HeightMap[x, y];
        set
        {
            if (ReadOnly)
                throw new InvalidOperationException("the heightmap is read-only");
            HeightMap[x, y] = value;
        }
    }
}
