using Tarnwick.Island.Storage;

/// <summary>The island's zombies as saved in "npcdata_zombies".</summary>
public partial class ZombieManager
{
    public List<StorZombie> zombies = new();

    /// <summary>Set once the island scene has placed its zombies.</summary>
    public bool inited;
}

/// <summary>One saved zombie.</summary>
public sealed class StorZombie
{
    public Vector3s position;
    public Vector3s eulerAngle;
    public bool didZombieFollowPlayer;
    public float health;
    public float maxHealth;
}
