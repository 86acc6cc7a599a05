using Tarnwick.Engine;
using Tarnwick.Engine.UI;
using Tarnwick.Island.Language;
using Tarnwick.Island.Storage;

/// <summary>
/// The new-island dialog: a name and a difficulty, then the waiting view while the island is made.
/// The generation runs on a worker thread so the window keeps drawing and the progress bar moves;
/// everything the player sees changes on the main thread.
/// </summary>
public sealed class CreateIslandUI : Component
{
    public static CreateIslandUI? instance;

    public InputField? NameInput;
    public Slider? Difficulty;
    public Button? Create;
    public Button? Cancel;
    public GameObject? InformationView;
    public GameObject? WaitingView;
    public URText? GeneratingText;

    /// <summary>The waiting view's bar (0..1) and its percentage line.</summary>
    public Slider? Progress;
    public Text? ProgressText;

    /// <summary>The form's line for a creation that failed.</summary>
    public Text? ErrorText;

    private Shakeable? inputs;
    private bool nextnextframe_create;
    private bool nextframe_create;
    private CreationProgress? _progress;
    private Task<StoragedScene>? _job;
    private int _shownPercent = -1;

    /// <summary>The running creation, for tests that wait for the worker instead of a clock.</summary>
    public Task<StoragedScene>? CreationJob => _job;

    private bool Generating
    {
        get => WaitingView?.activeSelf ?? false;
        set
        {
            WaitingView?.SetActive(value);
            InformationView?.SetActive(!value);
        }
    }

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        inputs = NameInput?.GetComponent<Shakeable>();
        Create?.onClick.AddListener(OnCreateClicked);
        Cancel?.onClick.AddListener(() => gameObject.SetActive(false));
        Generating = false;
        gameObject.SetActive(false);
        nextnextframe_create = false;
        nextframe_create = false;
        GeneratingText?.InitWithNotActive();
    }

    private void OnCreateClicked()
    {
        if (_job != null)
            return;
        if (ErrorText != null)
            ErrorText.text = "";
        if ((NameInput?.text ?? "") == "")
        {
            inputs?.Shake();
            return;
        }
        Generating = true;
        ShowProgress(0f);
        nextnextframe_create = true;
    }

    protected override void OnFrame()
    {
        if (nextframe_create)
        {
            nextframe_create = false;
            StartCreation(NameInput?.text ?? "", (int)Math.Truncate(Difficulty?.value ?? 0));
        }
        if (nextnextframe_create)
        {
            nextnextframe_create = false;
            nextframe_create = true;
        }
        if (_job != null)
            FollowCreation();
    }

    protected override void OnDestroyed()
    {
        // The window may close while an island is being made: let it finish, so it is whole on disk.
        if (_job is { IsCompleted: false } job)
        {
            Log.Info("lobby: finishing the island being made before leaving");
            job.ContinueWith(static _ => { }).Wait();
        }
    }

    private void StartCreation(string name, int difficulty)
    {
        // The stamps are built here, on the main thread, so the worker only reads them.
        StorageManager.instance?.LoadNoisemaps();
        _progress = new CreationProgress();
        var progress = _progress;
        _job = Task.Run(() => new StoragedScene(name, difficulty, progress));
    }

    private void FollowCreation()
    {
        var job = _job!;
        if (!job.IsCompleted)
        {
            ShowProgress(_progress?.Fraction ?? 0f);
            return;
        }
        _job = null;
        Generating = false;
        if (job.IsCompletedSuccessfully)
        {
            StorageManager.OpenedStoragedScene = job.Result;
            gameObject.SetActive(false);
        }
        else
        {
            var error = job.Exception?.GetBaseException();
            Log.Error($"lobby: creating an island failed: {error}");
            // The form comes back with the name as typed, so the player can try again.
            if (ErrorText != null)
                ErrorText.text = lstr.Translate("UI_CREATE_FAILED", error?.Message ?? "");
        }
        IslandManager.instance?.LoadAll();
    }

    private void ShowProgress(float fraction)
    {
        if (Progress != null)
            Progress.SetValueWithoutNotify(fraction);
        int percent = (int)(fraction * 100);
        if (ProgressText != null && (percent != _shownPercent || ProgressText.text == ""))
            ProgressText.text = lstr.Translate("UI_GENERATING_PROGRESS", percent.ToString());
        _shownPercent = percent;
    }
}
