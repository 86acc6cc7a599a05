using Tarnwick.Engine.Imaging;

namespace Tarnwick.Engine.Terrain;

/// <summary>One kind of grass a terrain's detail layer places: its picture, size range and colour range.</summary>
public sealed class DetailPrototype
{
    public Picture? Picture;
    public float MinWidth = 1f;
    public float MaxWidth = 2f;
    public float MinHeight = 1f;
    public float MaxHeight = 2f;

    /// <summary>Frequency of the noise that picks size and colour, per world unit: small values give wide patches.</summary>
    public float NoiseSpread = 0.1f;

    public Color HealthyColor = new(0.26f, 0.98f, 0.16f);
    public Color DryColor = new(0.8f, 0.74f, 0.1f);

    /// <summary>Drawn as quads that turn to face the camera.</summary>
    public bool Billboard = true;
}
