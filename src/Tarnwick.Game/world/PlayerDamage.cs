using Tarnwick.Game.Items;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;

namespace Tarnwick.Game.World;

/// <summary>What harm does to the island's player: health falls to nothing, and a revival charm, when the player has one, turns that death into full health.</summary>
public sealed class PlayerDamage(SceneManager island)
{
    public void Take(float dmg)
    {
        var player = island.player;
        // A fallen player takes no more harm, and breaks no charm, while the death question waits.
        if (player.HP <= 0)
            return;
        player.HP -= dmg;
        if (player.HP > 0)
            return;
        // Health stops at nothing: a save taken now keeps 0, never a debt of bites.
        player.HP = 0;
        if (new TypeNeeds(ItemIds.RevivalCharm, 1, false, 0).Remove())
        {
            player.HP = 100;
            island.gameObject.Engine.Slot<GameMessage>()?.println(lstr.Translate("XMW_USE"));
        }
    }
}
