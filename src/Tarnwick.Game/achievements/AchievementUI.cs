/*
 * Counts the won tiles among those that add themselves to grids, finding this panel through the
 * scene slot it fills on creation. It hides itself on its first frame, until Open is clicked.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;

/// <summary>The achievements panel: its tiles and a line with how many are won.</summary>
public sealed class AchievementUI : Component
{
    public static AchievementUI? instance
    {
        get => SceneSlots.Slot<AchievementUI>();
        set => SceneSlots.SetSlot(value);
    }

    public Button? Open;
    public Button? Close;
    public Text? UIDesc;
    public List<ACHVGrid> grids = [];

    /// <summary>
    /// No real count is negative, so the first comparison fails and even "0 of 0" gets written.
    /// </summary>
    private (int Won, int All) _shown = (-1, -1);

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<AchievementUI>(this);
        grids = [];
    }

    protected override void OnFirstFrame()
    {
        Open?.onClick.AddListener(() => gameObject.SetActive(true));
        Close?.onClick.AddListener(() => gameObject.SetActive(false));
        gameObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (UIDesc is null)
            return;
        int won = 0;
        foreach (var g in grids)
        {
            if (!g.IsDestroyed && g.IsAchieved)
                won++;
        }
        // Leaving before the translation and number formatting spares frames where neither count
        // moved that work.
        if ((won, grids.Count) == _shown)
            return;
        _shown = (won, grids.Count);
        UIDesc.text = lstr.Translate("ACHV_GOT", won.ToString(), grids.Count.ToString());
    }
}
