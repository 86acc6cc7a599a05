using Tarnwick.Engine;
using Tarnwick.Engine.UI;

/// <summary>One tile of the achievements panel: title, description (maybe hidden until won) and progress.</summary>
public sealed class ACHVGrid : Component
{
    public const string HiddenDescription = "???";

    public string ACHVName = "";
    public Color Color = Color.White;
    public Text? UITitle;
    public Text? UIDesc;
    public Text? UIProgress;
    public int ProgressMax = 1;
    public bool HideDesc;

    private Image? _selfRender;

    // Texts are looked up once (the language never changes while the game runs) and the progress
    // line is rebuilt only when the progress moves, so a frame allocates nothing.
    private string _title = "", _desc = "";
    private int _shownProgress = -1;

    public bool IsAchieved => ACHVManager.GetACHVProgress(ACHVName) >= ProgressMax;

    protected override void OnFirstFrame()
    {
        _title = lstr.Translate("achv." + ACHVName + ".title");
        _desc = lstr.Translate("achv." + ACHVName + ".desc");
        _selfRender = GetComponent<Image>();
        ACHVManager.SetMax(ACHVName, ProgressMax);
        gameObject.Engine.Slot<AchievementUI>()?.grids.Add(this);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (UITitle != null)
            UITitle.text = _title;
        if (_selfRender != null)
            _selfRender.color = Color;
        int progress = ACHVManager.GetACHVProgress(ACHVName);
        bool won = progress >= ProgressMax;
        if (UIDesc != null)
            UIDesc.text = HideDesc && !won ? HiddenDescription : _desc;
        if (UIProgress != null && progress != _shownProgress)
            UIProgress.text = won ? lstr.Translate("ACHVOK") : progress + "/" + ProgressMax;
        _shownProgress = progress;
    }
}
