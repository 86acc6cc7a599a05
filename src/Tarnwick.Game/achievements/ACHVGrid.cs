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

    private Image? selfRender;

    public bool IsAchieved => ACHVManager.GetACHVProgress(ACHVName) >= ProgressMax;

    protected override void OnFirstFrame()
    {
        selfRender = GetComponent<Image>();
        ACHVManager.SetMax(ACHVName, ProgressMax);
        AchievementUI.instance?.grids.Add(this);
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        string desc = lstr.Translate("achv." + ACHVName + ".desc");
        if (UITitle != null)
            UITitle.text = lstr.Translate("achv." + ACHVName + ".title");
        if (UIDesc != null)
            UIDesc.text = HideDesc ? HiddenDescription : desc;
        if (selfRender != null)
            selfRender.color = Color;
        int progress = ACHVManager.GetACHVProgress(ACHVName);
        if (progress >= ProgressMax)
        {
            if (UIProgress != null)
                UIProgress.text = lstr.Translate("ACHVOK");
            if (UIDesc != null)
                UIDesc.text = desc;
        }
        else if (UIProgress != null)
        {
            UIProgress.text = progress + "/" + ProgressMax;
        }
    }
}
