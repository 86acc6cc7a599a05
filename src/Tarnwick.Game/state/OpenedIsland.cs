using Tarnwick.Island.Player;
using Tarnwick.Island.Storage;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game;

/// <summary>The island one game has open, what its store makes islands from, and the item in the player's hand.</summary>
public sealed class OpenedIsland
{
    /// <summary>The island most recently created or opened.</summary>
    public StoragedScene? Island;

    /// <summary>The noise stamps of this game's store; the shipped ones are decoded once per process and shared.</summary>
    public NoiseMap2D[]? Noisemaps;

    /// <summary>The item in the player's hand.</summary>
    public StorItem? EquippedItem;
}
