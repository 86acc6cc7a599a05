using Tarnwick.Island.Storage;

namespace Tarnwick.Island.Player;

/// <summary>The player of one island, saved as the "player" record file.</summary>
public sealed partial class PlayerInfo
{
    // Member order is the file's member order.
    public TreeInfo? Trees;
    public StorItems? Items;
    public long EXP;
    public Vector3s Position;
    public Vector3s Rotation;
    public int Weather;
    public float Time = 11.8f;
    public float HP = 80;
    public bool firstClosedItemManager;
    public int plot1Killed;
    public int plot2Killed;
    public int plot3Killed;
}
