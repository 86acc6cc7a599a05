using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Game;
using Tarnwick.Game.Lobby;
using Tarnwick.Island.Language;
using Tarnwick.Island.Plot;
using Tarnwick.Island.Storage;

/// <summary>The lobby's list of islands and its new-island button.</summary>
public sealed class IslandManager : Component
{
    public static IslandManager? instance
    {
        get => SceneSlots.Slot<IslandManager>();
        set => SceneSlots.SetSlot(value);
    }

    public Button? NewButton;
    public Template? IslandButtonTemplate;
    public GameObject? Content;
    public GameObject? BigCross;
    public GameObject? AddImage;
    public URText? NewIslandButtonTip;

    /// <summary>The hint shown while the list is empty: how to begin, or that nothing can be begun now.</summary>
    public URText? EmptyHint;

    /// <summary>The scroll view the entries are in; a new island is scrolled into view.</summary>
    public ScrollRect? Scroll;

    /// <summary>Shown in the list's place when the islands folder cannot be used, with its text.</summary>
    public GameObject? FolderProblem;
    public Text? FolderProblemText;

    /// <summary>One line over the list while the islands can be played but not saved.</summary>
    public GameObject? SavingOffLine;

    private List<IslandButton> _islandButtons = [];

    /// <summary>The entries now shown, in list order (an entry removed by a delayed deletion stays until the next rebuild).</summary>
    public IReadOnlyList<IslandButton> Entries => _islandButtons;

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
            EmptyHint?.EarlyAwakeSet(value ? "UI_ISLAND_LIST_EMPTY" : "UI_ISLAND_LIST_EMPTY_SHUT");
        }
    }

    protected override void OnCreate() => gameObject.Engine.SetSlot<IslandManager>(this);

    protected override void OnFirstFrame()
    {
        _islandButtons = [];
        NewButton?.onClick.AddListener(() =>
        {
            if (gameObject.Engine.Slot<CreateIslandUI>() is { IsDestroyed: false } dialog)
                dialog.gameObject.SetActive(true);
        });
        LoadAll();
        CanAddNew = PlotAllControl.CurrentPlotState.CanAdd;
    }

    /// <summary>Rebuilds the list from the island directories on disk.</summary>
    public void LoadAll()
    {
        foreach (var entry in _islandButtons)
        {
            if (entry.IsDestroyed)
                continue;
            // Hidden at once, so the new entries are laid out alone before the old ones go at the frame's end.
            entry.gameObject.SetActive(false);
            GameObject.Destroy(entry.gameObject);
        }
        _islandButtons.Clear();
        if (IslandButtonTemplate is null || Content is null)
            return;
        string[] dirs;
        var fault = IslandFolder.Check();
        // A folder that can be read but not written still holds islands to play: they are listed, and
        // played with saving off, which a line over the list says.
        bool savingOff = fault == IslandFolder.Fault.CannotWrite;
        Saves.Of(gameObject.Engine).SavingOff = savingOff;
        SavingOffLine?.SetActive(savingOff);
        if (savingOff)
        {
            Log.Warning($"lobby: the islands folder {IslandFolder.Path} cannot be written; islands are played with saving off");
            fault = IslandFolder.Fault.None;
        }
        try
        {
            dirs = fault == IslandFolder.Fault.None ? StorageManager.AllStoragedSceneFiles : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"lobby: the islands folder cannot be listed: {e.Message}");
            fault = IslandFolder.Fault.CannotRead;
            dirs = [];
        }
        ShowFolderProblem(fault);
        foreach (string dir in dirs)
        {
            var o = IslandButtonTemplate.Instantiate(Content.transform);
            o.transform.localScale = System.Numerics.Vector3.One;
            var entry = o.GetComponent<IslandButton>() ?? throw new InvalidOperationException("the island entry template has no IslandButton");
            entry.Dir = dir;
            _islandButtons.Add(entry);
        }
    }

    /// <summary>Scrolls the list so the entry of this island directory is in view.</summary>
    public void Reveal(string dir)
    {
        foreach (var entry in _islandButtons)
        {
            if (!entry.IsDestroyed && entry.Dir == dir)
            {
                Scroll?.ScrollIntoView(RectTransform.Of(entry.gameObject));
                return;
            }
        }
    }

    /// <summary>The islands folder cannot be used: say so and where it is, in the list's place. Nothing in it is touched.</summary>
    private void ShowFolderProblem(IslandFolder.Fault fault)
    {
        FolderProblem?.SetActive(fault != IslandFolder.Fault.None);
        if (fault != IslandFolder.Fault.None && FolderProblemText != null)
            FolderProblemText.text = lstr.Translate("UI_FOLDER_UNUSABLE", lstr.Translate(IslandFolder.ReasonKey(fault)), System.IO.Path.GetFullPath(IslandFolder.Path));
    }
}
