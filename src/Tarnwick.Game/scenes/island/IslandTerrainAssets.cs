using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Terrain;

namespace Tarnwick.Game.Scenes.Island;

/// <summary>The ground's five paint layers and the grass pictures, read once per process from the shipped assets.</summary>
public static class IslandTerrainAssets
{
    /// <summary>World units one layer picture covers before it repeats.</summary>
    public const float LayerTile = 8f;

    private static readonly Lazy<Picture[]> LayerPictures = new(() => Load("layer_", 5));
    private static readonly Lazy<Picture[]> GrassPictures = new(() => Load("grass_", 2));

    /// <summary>Middle heights, steep ground, shore, lowlands, heights: the order the painting weighs them in.</summary>
    public static TerrainLayer[] Layers() =>
        [.. LayerPictures.Value.Select(p => new TerrainLayer(p, new Vector2(LayerTile, LayerTile)))];

    public static Picture[] Grass() => GrassPictures.Value;

    private static Picture[] Load(string prefix, int count)
    {
        var pictures = new Picture[count];
        for (int k = 0; k < count; k++)
        {
            string path = Assets.Path($"terrain/{prefix}{k}.png");
            pictures[k] = Png.TryLoad(path) ?? throw new FileNotFoundException($"the game's terrain picture {path} is missing or damaged", path);
        }
        return pictures;
    }
}
