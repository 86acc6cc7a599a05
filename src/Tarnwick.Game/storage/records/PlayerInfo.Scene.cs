using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Rendering;
using Tarnwick.Game.UI;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Island.Player;

/// <summary>Copies the player's state between the record and the running island scene.</summary>
public sealed partial class PlayerInfo
{
    public const string AllExpKey = "ALLEXPSTR";

    /// <summary>A record that has never been saved from a scene: the player has no place yet.</summary>
    public bool IsEmpty => IsZero(Position) && IsZero(Rotation);

    private static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;

    /// <summary>Experience gained on this device over every island, kept as decimal text in the preferences.</summary>
    public static long AllExp
    {
        get => long.TryParse(Prefs.GetString(AllExpKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
        set
        {
            Prefs.SetString(AllExpKey, value.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
        }
    }

    public void AddEXP(long expc)
    {
        EXP += expc;
        AllExp += expc;
    }

    /// <summary>
    /// Puts the body where the player was and facing the way they faced (the turn to the body, the tilt
    /// to the camera within the look's limits), with the weather and (unless the day is forced) the hour.
    /// </summary>
    public void ApplyToScene(SceneManager scene)
    {
        if (Body() is { } body)
        {
            body.position = Position;
            body.rotation = Euler.FromDegrees(0f, Rotation.y, 0f);
            var look = scene.gameObject.Engine.Slot<FirstPersonMovement>()?.mouseLook;
            Camera.main!.transform.localRotation = Euler.FromDegrees(Tilt(Rotation.x, look?.MinimumX ?? -90f, look?.MaximumX ?? 90f), 0f, 0f);
            // The look eases towards its own targets every frame: they start from the restored view.
            scene.gameObject.Engine.Slot<FirstPersonMovement>()?.ResyncLook();
        }
        if (scene.WeatherRandomizer is { } weather)
            weather.choice = Weather;
        if (!Prefs.Get(Settings.FixedDay) && scene.SkyController is { } sky)
            sky.timeOfDay = Time;
    }

    /// <summary>Reads the player back from the scene; a cut-scene's borrowed position is not kept.</summary>
    public void GetFromScene(SceneManager scene)
    {
        var camera = Camera.main;
        var body = Body();
        Rotation = new Vector3(camera?.transform.eulerAngles.X ?? 0, body?.eulerAngles.Y ?? 0, 0);
        if (!(scene.cgSystem?.IsPlaying ?? false) && body != null)
            Position = body.position;
        if (scene.WeatherRandomizer is { } weather)
            Weather = weather.choice;
        if (!Prefs.Get(Settings.FixedDay) && scene.SkyController is { } sky)
            Time = sky.timeOfDay;
    }

    private static Transform? Body() => Camera.main?.transform.parent;

    /// <summary>A saved tilt in degrees (0 to 360, as angles are read back) as −180 to 180, within the limits.</summary>
    internal static float Tilt(float saved, float min, float max)
    {
        float a = saved % 360f;
        if (a > 180f)
            a -= 360f;
        else if (a < -180f)
            a += 360f;
        return Math.Clamp(a, min, max);
    }
}
