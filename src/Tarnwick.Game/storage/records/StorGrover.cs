using Tarnwick.Island.Storage;

/// <summary>The companion's chapter-one state.</summary>
public sealed class StorGrover
{
    public Vector3s position;

    /// <summary>The plot dialogue to start when the island scene loads.</summary>
    public string? plot;
    public bool startPlot;

    /// <summary>How many times the player has tapped the companion.</summary>
    public int message;
    public bool didPlayerSaysHeIsGod;
    public bool didPlayerCutOneTree;
}
