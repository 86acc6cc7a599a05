using Tarnwick.Engine.Sky;

namespace TarnwickServer.Terrain.Gen;

public sealed partial class SceneManager
{
    /// <summary>The island's weather; its choice is saved as the player's Weather.</summary>
    public WeatherSystem? WeatherRandomizer;

    /// <summary>The island's sky clock; its hour is saved as the player's Time.</summary>
    public SkySystem? SkyController;
}
