using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Items;
using Tarnwick.Game.UI;
using Tarnwick.Island.Player;
using TarnwickServer.Terrain.Gen;
using Color = Tarnwick.Engine.Color;

/// <summary>
/// The merge panel beside the inventory grid. Units pushed onto it leave the inventory and pile up in
/// blocks of one type, level and special-description object; merging turns every block into
/// experience, each 20 wood into a random tool and each pair of equal weapons or axes into one of the
/// next level; giving back returns the units. The blocks are part of the saved inventory.
/// </summary>
public sealed class MergeManager : Component
{
    public const string MergeFirstKey = "MERGE_FIRST";

    /// <summary>Wood units that make one random tool.</summary>
    public const int WoodPerTool = 20;


    /// <summary>Weapons and axes of this level and below merge in pairs into the next level.</summary>
    public const int TopMergeLevel = 8;

    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f);

    public static MergeManager? instance
    {
        get => SceneSlots.Slot<MergeManager>();
        set => SceneSlots.SetSlot(value);
    }

    public RectTransform? MergeBlockController;
    public Template? MergeBlockTemplate;
    public GameObject? MergeTitle;
    public readonly List<MergeBlock> Blocks = [];
    public Button? ButtonReset;
    public Button? ButtonMerge;
    public RectTransform? RCTFItemController;

    private StorItems _imgr = new();
    private CanControl? _fxUpdater;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<MergeManager>(this);
        Blocks.Clear();
        ButtonReset?.onClick.AddListener(ResetAll);
        ButtonMerge?.onClick.AddListener(Merge);
        ButtonReset?.gameObject.SetActive(false);
        ButtonMerge?.gameObject.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        gameObject.Engine.ClearSlot<MergeManager>(this);
    }

    protected override void OnFirstFrame()
    {
        _imgr = SceneManager.IslandItems;
        _fxUpdater = CanControl.Create(gameObject.Engine, Refresh);
        foreach (var block in _imgr.MergeBlocks.Blocks)
            Blocks.Add(MakeTile(block));
    }

    /// <summary>Keeps the panel's buttons, its visibility and the grid's room in step with the blocks.</summary>
    private void Refresh()
    {
        bool any = Blocks.Count > 0;
        Show(ButtonReset?.gameObject, any);
        Show(ButtonMerge?.gameObject, any);
        if (RCTFItemController != null)
        {
            RCTFItemController.sizeDelta = any ? new Vector2(-300, -95.2945f) : new Vector2(-300, 0);
            RCTFItemController.anchoredPosition = any ? new Vector2(-150, 47.6f) : new Vector2(-150, 0);
        }
        Show(gameObject, any);
        Show(MergeTitle, any);
    }

    /// <summary>Moves one unit of <paramref name="stor"/> onto the panel; a disposed record moves nothing.</summary>
    public void PushOne(StorItem stor)
    {
        if (stor.IsDisposed)
            return;
        if (stor.Type.CanStack && stor.StackedCount > 1)
            stor.StackedCount--;
        else
            stor.DisposeFrom(_imgr);

        int level = stor.ItemExtra?.Level ?? 0;
        var special = stor.ItemExtra?.SpecDescription;
        foreach (var tile in Blocks)
        {
            var b = tile.BlockInfo!;
            if (b.Type == stor.ItemType && b.Level == level && ReferenceEquals(b.SpecDesc, special))
            {
                b.Count++;
                return;
            }
        }
        var block = new StorMergeBlock { Type = stor.ItemType, Level = level, Count = 1, SpecDesc = special };
        Blocks.Add(MakeTile(block));
        _imgr.MergeBlocks.Blocks.Add(block);
    }

    /// <summary>The reset button: every unit on the panel goes back into the inventory.</summary>
    public void ResetAll()
    {
        foreach (var tile in Blocks)
        {
            var block = tile.BlockInfo!;
            int units = block.Count == 0 && !ItemTypeStructure.Current[block.Type].CanStack ? 1 : block.Count;
            for (int i = 0; i < units; i++)
                _imgr.AddItem(block.Type, new StorItemExtra(block.Level, block.SpecDesc));
            _imgr.MergeBlocks.Blocks.Remove(block);
            GameObject.Destroy(tile.gameObject);
        }
        Blocks.Clear();
    }

    /// <summary>The merge button: experience for everything, tools from wood, pairs into the next level.</summary>
    public void Merge()
    {
        var maps = new[] { new LevelCounts(), new LevelCounts(), new LevelCounts() };
        int wood = 0;
        long total = 0;
        var player = SceneManager.IslandPlayer;
        foreach (var tile in Blocks)
        {
            var block = tile.BlockInfo!;
            int units = block.Count == 0 ? 1 : block.Count;
            long exp = GetLevelExp(ItemTypeStructure.Current[block.Type].MergeExp, block.Level) * units;
            player.AddEXP(exp);
            total += exp;
            _imgr.MergeBlocks.Blocks.Remove(block);
            GameObject.Destroy(tile.gameObject);
            if (block.Count == 0)
                block.Count = 1;
            if (block.Type == ItemIds.Wood)
                wood += block.Count;
            if (block.Level <= TopMergeLevel && MapIndex(block.Type) is int m and >= 0)
                maps[m].Add(block.Level, block.Count);
        }
        Blocks.Clear();

        if (wood >= WoodPerTool)
        {
            var random = GameEngine.Current.Random;
            for (int i = 0; i < wood / WoodPerTool; i++)
            {
                float a = random.FloatInclusive(0, 100), b = random.FloatInclusive(0, 100);
                int level = b > 95 ? 3 : b > 80 ? 2 : 1;
                int type = a > 95 ? ItemIds.StarsteelSword : a > 80 ? ItemIds.IronSword : ItemIds.Axe;
                _imgr.AddItem(type, new StorItemExtra(level, null));
                Show("MERGE_ITEM_ONLYONE", type == ItemIds.Axe ? Color.Cyan : Yellow,
                    level.ToString(CultureInfo.InvariantCulture), ItemTypeStructure.Current[type].ItemTitleTranslated);
            }
        }

        for (int m = 0; m < maps.Length; m++)
        {
            int type = MergedTypes[m];
            foreach (var (level, count) in maps[m].Entries)
            {
                int made = count / 2;
                int next = level + 1;
                for (int i = 0; i < made; i++)
                    _imgr.AddItem(type, new StorItemExtra(next, null));
                if (made <= 0)
                    continue;
                Show("MERGE_ITEM_PART", type == ItemIds.Axe ? Color.Cyan : Yellow, made.ToString(CultureInfo.InvariantCulture),
                    next.ToString(CultureInfo.InvariantCulture), ItemTypeStructure.Current[type].ItemTitleTranslated);
                if (AchievementFor(type, next) is { } achievement)
                    ACHVManager.AddACHVFixed(achievement, 1);
            }
        }

        if (!Prefs.HasKey(MergeFirstKey))
        {
            Prefs.SetInt(MergeFirstKey, 0);
            Prefs.Save();
            Show("MERGE_FIRST", Color.White);
        }
        Show("MERGE_SUCC", Color.White, total.ToString(CultureInfo.InvariantCulture));
        InterfaceSounds.Merged();
    }

    /// <summary>Experience one unit of a level gives: the type's merge experience, times level² + 1 from level 1 on.</summary>
    public static long GetLevelExp(long srcExp, int lvl) => lvl < 1 ? srcExp : srcExp * (lvl * lvl + 1);

    /// <summary>The achievement a freshly merged item earns, if any.</summary>
    public static string? AchievementFor(int type, int level) => (type, level) switch
    {
        (ItemIds.IronSword, 8) => "gotlv8nsword",
        (ItemIds.IronSword, 9) => "gotlv9nsword",
        (ItemIds.StarsteelSword, 9) => "gotlv9ssword",
        (ItemIds.Axe, 8) => "gotlv8axe",
        (ItemIds.Axe, 9) => "gotlv9axe",
        _ => null,
    };

    private static readonly int[] MergedTypes = [ItemIds.IronSword, ItemIds.StarsteelSword, ItemIds.Axe];

    private static int MapIndex(int type) => Array.IndexOf(MergedTypes, type);

    /// <summary>Units per level, in the order the levels first came.</summary>
    private sealed class LevelCounts
    {
        public readonly List<(int Level, int Count)> Entries = [];

        public void Add(int level, int count)
        {
            int i = Entries.FindIndex(e => e.Level == level);
            if (i < 0)
                Entries.Add((level, count));
            else
                Entries[i] = (level, Entries[i].Count + count);
        }
    }

    private MergeBlock MakeTile(StorMergeBlock block)
    {
        var template = MergeBlockTemplate ?? throw new InvalidOperationException("the merge panel has no tile template");
        var o = template.Instantiate(MergeBlockController?.transform ?? transform);
        o.transform.localScale = Vector3.One;
        var tile = o.GetComponent<MergeBlock>() ?? o.AddComponent<MergeBlock>();
        tile.BlockInfo = block;
        return tile;
    }

    private static void Show(string key, Color colour, params string[] args) =>
        ItemManager.Tell(lstr.Translate(key, args), colour);

    private static void Show(GameObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown)
            o.SetActive(shown);
    }
}
