/*
 * Removes the first entry of the needed type from the player's items, or returns false when none
 * matches.
 */
namespace Tarnwick.Island.Player;

public readonly record struct TypeNeeds(int NeedType, int NeedCount, bool RestrictionLevel, int RequestLevel)
{
    public bool Remove()
    {
        var items = TarnwickServer.Terrain.Gen.SceneManager.instance!.player.Items!;
        // A lambda in a struct cannot use its instance members, hence this local.
        int t = NeedType;
        var it = items.Items.FirstOrDefault(i => i.ItemType == t);
        if (it is null)
            return false;
        items.Items.Remove(it);
        return true;
    }
}

public static class TempItemOps
{
    public static void InitOldItems(this StorItems items) { }
}
