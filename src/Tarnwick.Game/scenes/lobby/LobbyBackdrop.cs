/*
 * Sets the lobby's fog and ambient light, builds a sun, an island, a sea and scattered trees, and
 * starts the camera on its orbit. Build makes one height grid and hands it to the terrain, the
 * colour map and the tree scatter, so shore colours and tree feet follow the same ground. Colours
 * and Trees both turn a grid value into world height as value times Height minus 4, which must
 * stay in step with the island object's own offset.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Terrain;
using Tarnwick.Game.UI;

namespace Tarnwick.Game.Scenes.Lobby;

/// <summary>
/// The world behind the lobby's interface: a small island in a calm sea under the sun, seen by the
/// main camera as it circles. In the god world the camera's view shrinks to nothing and only red is left.
/// </summary>
internal static class LobbyBackdrop
{
    /// <summary>
    /// Grid points per side, so 128 intervals; across Size each one covers 240 / 128 = 1.875 world
    /// units.
    /// </summary>
    private const int Samples = 129;
    private const float Size = 240f;
    private const float Height = 46f;

    public static void Build(GameObject camera)
    {
        var settings = RenderWorld.Current.Settings;
        settings.fog = true;
        settings.fogColor = MainSceneBuilder.Sky;
        settings.fogStartDistance = 220f;
        settings.fogEndDistance = 900f;
        settings.ambientLight = new Color(0.45f, 0.5f, 0.58f);

        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        var heights = Heights();
        var island = new GameObject("Island");
        // Shifting by half of Size centres the terrain on the world origin. The 4 units down put
        // grid values below 4 / 46, about 0.087, under the sea, which stays at height 0.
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
            // The terrain's corners lie about 170 from the centre, so a radius of 190 keeps the
            // path outside them; at 4 degrees a second one circle takes 90 seconds.
            o.Radius = 190f;
            o.Height = 70f;
            o.DegreesPerSecond = 4f;
        });
    }

    /// <summary>A round island: rolling noise under a falloff to the shore.</summary>
    private static float[,] Heights() => new RoundIsland(1.15f, 1.45f, 0.25f, 0.045f, 0.7f, 3.1f, 7.7f, 0.13f, 0.3f).Heights(Samples);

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
                // The bands meet without a jump: 12.8 is 14 minus 1.2, so the first blend runs
                // from 0 to 1 unclamped, while the second needs the clamp above 24. A grid value
                // of 0.5 gives y = 19, halfway from forest to rock.
                var c = y < 1.2f ? sand
                    : y < 14f ? Color.Lerp(grass, forest, (y - 1.2f) / 12.8f)
                    : Color.Lerp(forest, rock, Math.Clamp((y - 14f) / 10f, 0f, 1f));
                // The grid is indexed row first, [z, x], but the picture takes x first.
                map.SetPixel(x, z, c);
            }
        }
        return map;
    }

    /// <summary>A scatter of low trees on the green: one mesh (trunk and crown), one instanced draw.</summary>
    private static void Trees(float[,] heights)
    {
        var trees = new GameObject("Trees").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = TreeMesh();
            g.material = new Material(Color.White);
        });
        var random = new GameRandom(11);
        // The limit of 400 tries ends the loop even when few spots qualify, so there may be fewer
        // than 90 trees.
        for (int i = 0; i < 400 && trees.instances.Count < 90; i++)
        {
            int x = random.IntExclusive(8, Samples - 8), z = random.IntExclusive(8, Samples - 8);
            float y = heights[z, x] * Height - 4f;
            // Keeps trees above the sand, which ends at 1.2, and below the barer heights: at 18
            // the ground is already 40% rock.
            if (y < 2.5f || y > 18f)
                continue;
            // Maps a grid index to the centred terrain: 64 gives 64 / 128 * 240 - 120 = 0. The
            // float cast prevents an integer division that would drop the fraction.
            var foot = new Vector3(x / (float)(Samples - 1) * Size - Size / 2, y, z / (float)(Samples - 1) * Size - Size / 2);
            float s = random.FloatInclusive(0.9f, 1.6f);
            // Numerics matrices apply left to right, so the tree is scaled and turned about its
            // own foot before it is moved; translating first would scale and swing its position
            // too.
            trees.instances.Add(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(random.FloatInclusive(0, MathF.Tau)) * Matrix4x4.CreateTranslation(foot));
        }
    }

    /// <summary>A six-sided trunk under a six-sided cone, coloured per vertex: 30 triangles.</summary>
    private static Mesh TreeMesh()
    {
        const int Sides = 6;
        var bark = new Color(0.45f, 0.32f, 0.2f);
        var leaf = new Color(0.2f, 0.5f, 0.24f);
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        // Appends one ring of Sides vertices. The calls' order fixes the indices used below: trunk
        // foot from 0, trunk top from 6, crown rim from 12, then the tip at 18.
        void Ring(float radius, float y, Color c)
        {
            for (int k = 0; k < Sides; k++)
            {
                float a = k * MathF.Tau / Sides;
                vertices.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                colours.Add(c);
            }
        }
        Ring(0.35f, 0f, bark);
        Ring(0.35f, 2.2f, bark);
        Ring(2.2f, 1.6f, leaf);
        vertices.Add(new Vector3(0, 7.5f, 0));
        colours.Add(leaf);
        int tip = vertices.Count - 1;
        for (int k = 0; k < Sides; k++)
        {
            // Wraps the last side back to the first vertex: for k = 5, n is 0.
            int n = (k + 1) % Sides;
            // Clockwise seen from outside, as the renderer's front faces are.
            triangles.AddRange([k, Sides + k, Sides + n, k, Sides + n, n]);
            triangles.AddRange([2 * Sides + k, tip, 2 * Sides + n]);
        }
        // Closes the crown's underside with a fan of four triangles from vertex 12. It sits at
        // 1.6, below the trunk's top at 2.2, so the trunk's open end is hidden inside the cone.
        for (int k = 1; k < Sides - 1; k++)
            triangles.AddRange([2 * Sides, 2 * Sides + k, 2 * Sides + k + 1]);
        var mesh = new Mesh { name = "LobbyTree", vertices = [.. vertices], colors = [.. colours], triangles = [.. triangles] };
        mesh.RecalculateNormals();
        return mesh;
    }
}
