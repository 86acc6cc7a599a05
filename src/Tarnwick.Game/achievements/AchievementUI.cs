using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>The achievements panel: its tiles and a line with how many are won.</summary>
public sealed class AchievementUI : Component
{
    public static AchievementUI? instance;

    public Button? Open;
    public Button? Close;
    public Text? UIDesc;
    public List<ACHVGrid> grids = [];

    protected override void OnCreate()
    {
        instance = this;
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
        int won = grids.Count(g => !g.IsDestroyed && g.IsAchieved);
        UIDesc.text = lstr.Translate("ACHV_GOT", won.ToString(), grids.Count.ToString());
    }
}
