using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Sky;
using Tarnwick.Engine.Terrain;
using Tarnwick.Engine.UI;
using Anchor = Tarnwick.Engine.UI.RectTransform.Anchor;

namespace Tarnwick.Desktop.Gallery;

/// <summary>
/// A developer's view of the sky and sea: a small island in the open sea, seen from its hilltop
/// towards the sun (the moon at night), with buttons for the hour, the weather and the speed of the
/// clock. Run it with <c>--scene SkyPreview</c>; a script can press the buttons by name
/// ("Dawn", "Noon", "Dusk", "Night", "Earlier", "Later", "Clear", "Mist", "Rain", "Pause", "Play", "Fast").
/// </summary>
public static class SkyPreviewScene
{
    public const string Name = "SkyPreview";

    private const int Samples = 129;
    private const float Size = 700f;
    private const float Height = 70f;
    private const float Sink = 8f;


    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.14f, 0.62f);

    public static void Build(Scene scene)
    {
        var skyObject = new GameObject("Sky");
        var weather = skyObject.AddComponent<WeatherSystem>();
        var sky = skyObject.AddComponent<SkySystem>(s =>
        {
            s.timeOfDay = 17.6f;
            s.fogStart = 700f;
            s.fogEnd = 2400f;
        });

        var heights = Heights();
        var island = new GameObject("Island");
        island.transform.position = new Vector3(-Size / 2, -Sink, -Size / 2);
        island.AddComponent<TerrainRenderer>(t =>
        {
            t.heights = heights;
            t.size = new Vector3(Size, Height, Size);
            t.colorMap = Colours(heights);
            t.lodDistance = 20;
        });
        Trees(heights);

        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camObject.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60;
            c.nearClipPlane = 0.3f;
            c.farClipPlane = 2500f;
        });
        var look = camObject.AddComponent<FaceTheLight>(f =>
        {
            f.sky = sky;
            f.ground = p => HeightAt(heights, p.X, p.Y);
        });

        var canvas = Widgets.Canvas("SkyCanvas");
        var panel = Widgets.Panel(canvas, "Controls", PanelColor);
        panel.rectTransform.Place(Anchor.BottomLeft, new Vector2(744, 158), new Vector2(16, 16));
        var status = Widgets.Label(panel, "Status", "", 22, TextAnchor.MiddleLeft);
        status.color = Color.White;
        status.rectTransform.Set(new(0, 1), new(1, 1), new(0, 1), new(-24, 36), new(12, -6));
        var grid = Widgets.Element(panel, "Buttons");
        grid.Set(new(0, 0), new(1, 0), new(0, 0), new(-16, 112), new(8, 6));
        grid.gameObject.AddComponent<GridLayout>(g =>
        {
            g.cellSize = new Vector2(116, 48);
            g.spacing = new Vector2(6, 6);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 6;
        });

        void Add(string name, string label, Action act)
        {
            var b = Widgets.Button(grid, name, label, 19);
            b.onClick.AddListener(() => act());
        }
        void SetHour(float h)
        {
            sky.timeOfDay = h;
            look.Snap();
        }
        Add("Dawn", "Dawn 黎明", () => SetHour(6.4f));
        Add("Noon", "Noon 正午", () => SetHour(12.5f));
        Add("Dusk", "Dusk 黄昏", () => SetHour(18.7f));
        Add("Night", "Night 午夜", () => SetHour(0f));
        Add("Earlier", "−1 h", () => SetHour(sky.timeOfDay - 1f));
        Add("Later", "+1 h", () => SetHour(sky.timeOfDay + 1f));
        // Settled at once here, to judge each look; the island blends between them.
        void SetWeather(int choice)
        {
            weather.choice = choice;
            weather.Settle();
        }
        Add("Clear", "Clear 晴", () => SetWeather(WeatherSystem.Clear));
        Add("Mist", "Mist 雾", () => SetWeather(WeatherSystem.Overcast));
        Add("Rain", "Rain 雨", () => SetWeather(WeatherSystem.Rain));
        Add("Pause", "Pause 停", () => sky.timeSpeed = 0f);
        Add("Play", "×1", () => sky.timeSpeed = SkySystem.DefaultTimeSpeed);
        Add("Fast", "×60", () => sky.timeSpeed = 60f);

        new GameObject("SkyReadout").AddComponent<SkyReadout>(r =>
        {
            r.sky = sky;
            r.weather = weather;
            r.label = status;
        });
    }

    /// <summary>A round island whose top stands near the middle and whose shore runs down under the sea.</summary>
    private static float[,] Heights() => new RoundIsland(1.1f, 1.5f, 0.3f, 0.05f, 0.55f, 1.3f, 4.1f, 0.14f, 0.25f).Heights(Samples);

    private static float HeightAt(float[,] h, float wx, float wz)
    {
        int x = Math.Clamp((int)((wx + Size / 2) / Size * (Samples - 1)), 0, Samples - 1);
        int z = Math.Clamp((int)((wz + Size / 2) / Size * (Samples - 1)), 0, Samples - 1);
        return h[z, x] * Height - Sink;
    }

    private static Picture Colours(float[,] heights)
    {
        var map = new Picture(Samples, Samples);
        var wetSand = new Color(0.62f, 0.55f, 0.4f);
        var sand = new Color(0.86f, 0.79f, 0.58f);
        var grass = new Color(0.36f, 0.6f, 0.27f);
        var forest = new Color(0.2f, 0.42f, 0.2f);
        var rock = new Color(0.52f, 0.5f, 0.47f);
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float y = heights[z, x] * Height - Sink;
                var c = y < 0.3f ? wetSand
                    : y < 2.5f ? Color.Lerp(wetSand, sand, y / 2.5f)
                    : y < 4f ? Color.Lerp(sand, grass, (y - 2.5f) / 1.5f)
                    : y < 20f ? Color.Lerp(grass, forest, (y - 4f) / 16f)
                    : Color.Lerp(forest, rock, Math.Clamp((y - 20f) / 12f, 0f, 1f));
                map.SetPixel(x, z, c);
            }
        }
        map.Apply();
        return map;
    }

    private static void Trees(float[,] heights)
    {
        var trunks = new GameObject("Trunks").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Cylinder;
            g.material = new Material(new Color(0.42f, 0.3f, 0.18f));
        });
        var crowns = new GameObject("Crowns").AddComponent<InstancedGroup>(g =>
        {
            g.mesh = Primitives.Sphere;
            g.material = new Material(new Color(0.2f, 0.46f, 0.2f));
        });
        var random = new GameRandom(23);
        for (int i = 0; i < 600 && trunks.instances.Count < 140; i++)
        {
            float x = random.FloatInclusive(-Size / 2, Size / 2), z = random.FloatInclusive(-Size / 2, Size / 2);
            float y = HeightAt(heights, x, z);
            // None on the ring the camera walks round, so no trunk stands in front of the lens.
            float r = MathF.Sqrt(x * x + z * z);
            if (y < 5f || y > 26f || r is > 125f and < 175f)
                continue;
            float s = random.FloatInclusive(0.8f, 1.5f);
            trunks.instances.Add(Matrix4x4.CreateScale(0.7f * s, 2.4f * s, 0.7f * s) * Matrix4x4.CreateTranslation(x, y + 2.2f * s, z));
            crowns.instances.Add(Matrix4x4.CreateScale(5f * s, 4.5f * s, 5f * s) * Matrix4x4.CreateTranslation(x, y + 6f * s, z));
        }
    }
}

/// <summary>
/// Stands on the island's slope away from the sun by day (the moon by night) and looks across the
/// island and the sea towards it, a little to the side, so the light, the land and the water share the picture.
/// </summary>
internal sealed class FaceTheLight : Component
{
    private const float FromCentre = 150f;

    public SkySystem sky = null!;
    public Func<Vector2, float> ground = _ => 0f;
    private float _yaw, _pitch;
    private bool _snap = true;

    public void Snap() => _snap = true;

    protected override void OnFrame()
    {
        // From the model, not last frame's settings, so a jump of the hour turns the camera at once.
        var toward = SkyModel.SunDirection(sky.timeOfDay);
        if (toward.Y < -0.08f)
            toward = SkyModel.MoonDirection(sky.timeOfDay);
        float yaw = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
        // Look up towards a high sun or moon, but keep the sea in the lower part of the picture.
        float pitch = -6f - Math.Clamp(MathF.Asin(Math.Clamp(toward.Y, -1f, 1f)) * 180f / MathF.PI * 0.5f, 0f, 10f);
        float delta = ((yaw - _yaw) % 360f + 540f) % 360f - 180f;
        float k = _snap ? 1f : Math.Min(1f, Time.deltaTime * 0.8f);
        _yaw += delta * k;
        _pitch += (pitch - _pitch) * k;
        _snap = false;
        float a = _yaw * MathF.PI / 180f;
        var spot = -new Vector2(MathF.Sin(a), MathF.Cos(a)) * FromCentre;
        transform.position = new Vector3(spot.X, ground(spot) + 16f, spot.Y);
        transform.eulerAngles = new Vector3(_pitch, _yaw + 24f, 0f);
    }
}

/// <summary>Writes the day, the hour, the weather and the clock's speed above the buttons.</summary>
internal sealed class SkyReadout : Component
{
    private static readonly string[] WeatherNames = ["clear 晴", "overcast, mist 阴有雾", "rain 雨"];
    public SkySystem sky = null!;
    public WeatherSystem weather = null!;
    public Text label = null!;
    private int _shown = -1;

    protected override void OnFrame()
    {
        int minute = (int)(sky.timeOfDay * 60f);
        int key = ((sky.day * 1440 + minute) * 4 + Math.Clamp(weather.choice, 0, 2)) * 3 + (sky.timeSpeed == 0 ? 0 : sky.timeSpeed <= 1 ? 1 : 2);
        if (key == _shown)
            return;
        _shown = key;
        string speed = sky.timeSpeed == 0 ? "paused" : $"{sky.timeSpeed:0.#} h/min";
        label.text = $"Day {sky.day} · {minute / 60:00}:{minute % 60:00} · {WeatherNames[Math.Clamp(weather.choice, 0, 2)]} · {speed}";
    }
}
