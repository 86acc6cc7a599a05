using Tarnwick.Island.Storage;

namespace Tarnwick.Island.Plot;

/// <summary>Chapter two's saved state.</summary>
public sealed class StorRealWorld
{
    public int revivalCost;
}

/// <summary>Chapter three's saved state.</summary>
public sealed partial class StorRealEnd
{
    public List<StorSaveableEntity> saveablezombies = new();
    public bool isfinal;
}

/// <summary>One figure of chapter three: a zombie or one of the people.</summary>
public sealed class StorSaveableEntity
{
    public bool needdel;
    public Vector3s position;
    public Vector3s eulerAngle;
    public EntityType Type;

    public enum EntityType
    {
        Zombie = 0,
        People0 = 1,
        People1 = 2,
        People2 = 3,
    }
}
