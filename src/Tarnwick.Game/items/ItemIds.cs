namespace Tarnwick.Game.Items;

/// <summary>
/// The item types the game's code names, by what they are. Their data (title, icon, stacking, levels)
/// is the catalogue's alone; a test checks that every name here is the catalogue's entry of that name,
/// so a new item is one catalogue entry and, when code uses it, one name here.
/// </summary>
public static class ItemIds
{
    /// <summary>Heals when used; its level sets how much.</summary>
    public const int RedVial = 104;

    /// <summary>Paid in stacks to live again after falling.</summary>
    public const int RevivalCharm = 111;

    public const int IronSword = 113;
    public const int StarsteelSword = 114;

    /// <summary>What a felled tree gives, many units at a time.</summary>
    public const int Wood = 116;

    /// <summary>Fells trees; the player holds it on screen.</summary>
    public const int Axe = 117;

    /// <summary>Every name with its number, in the catalogue's order.</summary>
    public static IReadOnlyList<(string Name, int Id)> All { get; } =
    [
        (nameof(RedVial), RedVial),
        (nameof(RevivalCharm), RevivalCharm),
        (nameof(IronSword), IronSword),
        (nameof(StarsteelSword), StarsteelSword),
        (nameof(Wood), Wood),
        (nameof(Axe), Axe),
    ];
}
