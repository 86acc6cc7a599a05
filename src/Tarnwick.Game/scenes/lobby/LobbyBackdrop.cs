using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Noise;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>
/// The world behind the lobby's interface: a small island in a calm sea under the sun, seen by the
/// main camera as it circles. In the god world the camera's view shrinks to nothing and only red is left.
/// </summary>
internal static class LobbyBackdrop
{
    private const int Samples = 129;
    private const float Size = 240f;
    private const float Height = 46f;

    public static void Build(GameObject camera)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogColor = MainSceneBuilder.Sky;
        RenderSettings.fogStartDistance = 220f;
        RenderSettings.fogEndDistance = 900f;
        RenderSettings.ambientLight = new Color(0.45f, 0.5f, 0.58f);

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var heights = Heights();
        var island = new GameObject("Island");
        island.transform.position = new Vector3(-Size / 2, -4f, -Size / 2);
        island.AddComponent<TerrainRenderer>(t =>
        {
            t.heights = heights;
            t.size = new Vector3(Size, Height, Size);
            t.colorMap = Colours(heights);
        });

        var sea = new GameObject("Sea");
        sea.transform.localScale = new Vector3(400, 1, 400);
        MeshRenderer.Add(sea, Primitives.Plane, new Material(new Color(0.2f, 0.5f, 0.72f)));

        Trees(heights);

        camera.AddComponent<SlowOrbit>(o =>
        {
            o.Centre = new Vector3(0, 6, 0);
            o.Radius = 190f;
            o.Height = 70f;
            o.DegreesPerSecond = 4f;
        });
    }

    /// <summary>A round island: rolling noise under a falloff to the shore.</summary>
    private static float[,] Heights()
    {
        var h = new float[Samples, Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float u = x / (float)(Samples - 1) * 2 - 1, v = z / (float)(Samples - 1) * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                float falloff = Math.Clamp(1.15f - r * 1.45f, 0f, 1f);
                float hills = Perlin.Noise(x * 0.045f + 3.1f, z * 0.045f + 7.7f) * 0.7f + Perlin.Noise(x * 0.13f, z * 0.13f) * 0.3f;
                h[z, x] = falloff * falloff * (0.25f + hills);
            }
        }
        return h;
    }

    private static Picture Colours(float[,] heights)
    {
        var map = new Picture(Samples, Samples);
        var sand = new Color(0.86f, 0.8f, 0.6f);
        var grass = new Color(0.35f, 0.62f, 0.28f);
        var forest = new Color(0.22f, 0.45f, 0.22f);
        var rock = new Color(0.55f, 0.53f, 0.5f);
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float y = heights[z, x] * Height - 4f;
                var c = y < 1.2f ? sand
                    : y < 14f ? Color.Lerp(grass, forest, (y - 1.2f) / 12.8f)
                    : Color.Lerp(forest, rock, Math.Clamp((y - 14f) / 10f, 0f, 1f));
                map.SetPixel(x, z, c);
            }
        }
        return map;
    }

    /// <summary>A scatter of round trees on the green, two draws for all of them.</summary>
    private static void Trees(float[,] heights)
    {
        var trunks = new GameObject("Trunks").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Cylinder;
            g.material = new Material(new Color(0.45f, 0.32f, 0.2f));
        });
        var crowns = new GameObject("Crowns").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Sphere;
            g.material = new Material(new Color(0.2f, 0.5f, 0.24f));
        });
        var random = new GameRandom(11);
        for (int i = 0; i < 400 && trunks.instances.Count < 90; i++)
        {
            int x = random.IntExclusive(8, Samples - 8), z = random.IntExclusive(8, Samples - 8);
            float y = heights[z, x] * Height - 4f;
            if (y < 2.5f || y > 18f)
                continue;
            var foot = new Vector3(x / (float)(Samples - 1) * Size - Size / 2, y, z / (float)(Samples - 1) * Size - Size / 2);
            float s = random.FloatInclusive(0.8f, 1.4f);
            trunks.instances.Add(Matrix4x4.CreateScale(0.5f * s, 1.2f * s, 0.5f * s) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 1.2f * s, 0)));
            crowns.instances.Add(Matrix4x4.CreateScale(3.2f * s) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 3.6f * s, 0)));
        }
    }
}
