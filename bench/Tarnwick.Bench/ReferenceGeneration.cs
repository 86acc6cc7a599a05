using Tarnwick.Engine;
using Tarnwick.Engine.Noise;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Bench;

/// <summary>
/// Island generation written the plain way: one sample at a time through the whole-island indexer,
/// one thread, every step in its stated order. It is slow on purpose; the fast generator must give
/// the same heights to the bit for the same seed.
/// </summary>
internal static class ReferenceGeneration
{
    public static void Gen(TerrainScene scene, int seed)
    {
        int g = scene.GenSize;
        scene.Chunks = new Chunk[g, g];
        for (int i = 0; i < g; i++)
            for (int j = 0; j < g; j++)
                scene.Chunks[i, j] = new Chunk(scene, i, j);

        int w = scene.XZMax;
        for (int x = 0; x < w; x++)
            for (int z = 0; z < w; z++)
                scene[x, z] = Perlin.Noise(0.1f * z, 0.1f * x) * 0.002f;

        int count = g * g * scene.EditPerChunk;
        if (count > 0)
        {
            var rng = new Random(seed);
            int lo = scene.StampCornerMin, hi = w - scene.StampCornerMargin;
            for (int s = 0; s < count; s++)
            {
                int cx = rng.Next(lo, hi);
                int cz = rng.Next(lo, hi);
                int mapid = rng.Next(0, scene.NoiseMaps!.Length);
                scene.htaddp(new Vector2Int(cx, cz), mapid);
            }
        }

        var list = new List<(int X, int Z)>(8);
        for (int z = 0; z < w; z++)
            for (int x = 0; x < w; x++)
            {
                float s = scene[x, z];
                list.Clear();
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0)
                            continue;
                        var p = (Math.Clamp(x + dx, 0, w - 1), Math.Clamp(z + dz, 0, w - 1));
                        if (!list.Contains(p))
                            list.Add(p);
                    }
                foreach (var (px, pz) in list)
                    s += scene[px, pz];
                scene[x, z] = s / (list.Count + 1);
            }
    }
}
