using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

/// <summary>The lobby's list of islands and its new-island button.</summary>
public sealed class IslandManager : Component
{
    public static IslandManager? instance;

    public Button? NewButton;
    public Template? IslandButtonTemplate;
    public GameObject? Content;
    public GameObject? BigCross;
    public GameObject? AddImage;
    public URText? NewIslandButtonTip;

    private List<IslandButton> IslandButtons = [];

    /// <summary>The entries now shown, in list order (an entry removed by a delayed deletion stays until the next rebuild).</summary>
    public IReadOnlyList<IslandButton> Entries => IslandButtons;

    public bool CanAddNew
    {
        get => BigCross is null || !BigCross.activeSelf;
        set
        {
            BigCross?.SetActive(!value);
            AddImage?.SetActive(value);
            if (NewButton != null)
                NewButton.interactable = value;
            NewIslandButtonTip?.EarlyAwakeSet(value ? "NewIsland" : "NewIsland_DISABLE");
        }
    }

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        IslandButtons = [];
        NewButton?.onClick.AddListener(() =>
        {
            if (CreateIslandUI.instance is { IsDestroyed: false } dialog)
                dialog.gameObject.SetActive(true);
        });
        LoadAll();
        CanAddNew = PlotAllControl.CurrentPlotState.CanAdd;
    }

    /// <summary>Rebuilds the list from the island directories on disk.</summary>
    public void LoadAll()
    {
        foreach (var entry in IslandButtons)
        {
            if (!entry.IsDestroyed)
                GameObject.Destroy(entry.gameObject);
        }
        IslandButtons.Clear();
        if (IslandButtonTemplate is null || Content is null)
            return;
        foreach (string dir in StorageManager.AllStoragedSceneFiles)
        {
            var o = IslandButtonTemplate.Instantiate(Content.transform);
            o.transform.localScale = System.Numerics.Vector3.One;
            var entry = o.GetComponent<IslandButton>() ?? throw new InvalidOperationException("the island entry template has no IslandButton");
            entry.Dir = dir;
            IslandButtons.Add(entry);
        }
    }
}
