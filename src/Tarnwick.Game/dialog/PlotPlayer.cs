using Tarnwick.Engine;
using Tarnwick.Engine.Input;
using Tarnwick.Engine.UI;
using Color = Tarnwick.Engine.Color;

namespace Tarnwick.Game.Dialogs;

/// <summary>
/// What the two dialog players share. A worker thread types the request at the head of the queue,
/// waits its pauses and its button; it never touches the screen itself but hands the changes back to
/// the engine's scheduler, which runs them on the main thread at the start of the next frame, also
/// while the panel is hidden. Changes still waiting when the player is destroyed are dropped.
/// </summary>
public abstract class PlotPlayer : Component
{
    /// <summary>Milliseconds between two looks at the queue, and between two looks for a pressed button.</summary>
    public const int PollMs = 10;

    public Text? UIText;

    /// <summary>The queue; its first element is the request being shown. Guarded by its own lock.</summary>
    internal readonly List<Dialog> preShowingDialogs = [];

    public Button? btn01, btn02, btn03, btn04;
    public Text? txt01, txt02, txt03, txt04;

    /// <summary>This player's share of the input lock.</summary>
    public CanControl? canControl;

    // Shared with the worker. The typed characters and the colour are guarded by _charaLock; the
    // labels, the callback and the whole text are written by the worker before it queues the action
    // that reads them. What is typed is kept as the text being typed and how many of its characters
    // are typed so far: the label shows that many from the same string, so typing builds no string a
    // character.
    private string _typing = "";
    private int _typed;
    internal Color __sharedmemory_fontcolor = Color.White;
    internal string? __sharedmemory_btn01, __sharedmemory_btn02, __sharedmemory_btn03, __sharedmemory_btn04;
    internal string __sharedmemory_updall = "";
    internal Action<int>? __sharedmemory_onclick;
    internal volatile bool __sharedmemory_skip;
    internal volatile bool canContinue;

    private readonly object _charaLock = new();
    private Worker? _worker;
    private Scheduler? _scheduler;

    /// <summary>The typing thread, from the first frame on.</summary>
    public Worker? WorkerThread => _worker;

    // Made once, so typing queues no new delegates.
    private readonly Action _addChara, _updateAll, _setButtonInfo, _showButtons, _clearChara;

    protected PlotPlayer()
    {
        _addChara = AddChara;
        _updateAll = UpdateAll;
        _setButtonInfo = SetButtonInfo;
        _showButtons = ShowButtons;
        _clearChara = ClearChara;
    }

    /// <summary>The queue is not empty.</summary>
    public bool IsPlaying
    {
        get
        {
            lock (preShowingDialogs)
                return preShowingDialogs.Count > 0;
        }
    }

    /// <summary>The request being shown, if any.</summary>
    public Dialog? Current
    {
        get
        {
            lock (preShowingDialogs)
                return preShowingDialogs.Count > 0 ? preShowingDialogs[0] : null;
        }
    }

    internal void Enqueue(Dialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        lock (preShowingDialogs)
            preShowingDialogs.Add(dialog);
        _worker?.Nudge();
    }

    /// <summary>The button of a number from 1 to 4.</summary>
    public Button? ButtonOf(int id) => id switch
    {
        1 => btn01,
        2 => btn02,
        3 => btn03,
        4 => btn04,
        _ => null,
    };

    private Text? LabelOf(int id) => id switch
    {
        1 => txt01,
        2 => txt02,
        3 => txt03,
        4 => txt04,
        _ => null,
    };

    private string? SharedLabel(int id) => id switch
    {
        1 => __sharedmemory_btn01,
        2 => __sharedmemory_btn02,
        3 => __sharedmemory_btn03,
        _ => __sharedmemory_btn04,
    };

    /// <summary>Whether this player leaves the player in control while its panel is <paramref name="shown"/>.</summary>
    protected abstract bool AllowsControl(bool shown);

    /// <summary>Whether keys go to this player now (a dark panel on top takes them from the in-game one).</summary>
    protected virtual bool TakesKeys => true;

    /// <summary>The worker has taken a new request; the dark player copies its own fields here.</summary>
    protected virtual void OnTake(Dialog dialog)
    {
    }

    /// <summary>Main thread, when a new request starts; the dark player dresses its backdrop here.</summary>
    protected virtual void OnSetButtonInfo()
    {
    }

    protected override void OnFirstFrame()
    {
        canControl = CanControl.Create(gameObject.Engine, FrameStep);
        _scheduler = gameObject.Engine.Scheduler;
        _worker = gameObject.Engine.Workers.Start(GetType().Name, Work);
        for (int id = 1; id <= 4; id++)
        {
            int chosen = id;
            if (ButtonOf(id) is { } button)
            {
                button.onClick.AddListener(() => OnButtonClick(chosen));
                button.gameObject.SetActive(false);
            }
        }
    }

    /// <summary>The scene goes: the worker stops at its next wake, even while it waits for a button; what is queued is dropped.</summary>
    protected override void OnDestroyed()
    {
        _worker?.Stop();
    }

    /// <summary>A tap: complete the text at once, when the request allows it.</summary>
    public void OnPointerClick(PointerEventData? eventData) => __sharedmemory_skip = true;

    /// <summary>A button was chosen: its callback runs first, then the worker goes on.</summary>
    public void OnButtonClick(int id)
    {
        try
        {
            __sharedmemory_onclick?.Invoke(id);
        }
        finally
        {
            canContinue = true;
            HideButtons();
        }
    }

    private void Work(Worker worker)
    {
        while (true)
        {
            if (Current is { } dialog)
            {
                if (!Play(worker, dialog) || !worker.Sleep(PollMs))
                    return;
            }
            // An empty queue waits for the next request, looking at the pace it would poll at.
            else if (!worker.SleepUntilNudged(PollMs))
            {
                return;
            }
        }
    }

    /// <summary>Shows one request to its end; false when the worker must stop.</summary>
    private bool Play(Worker worker, Dialog dialog)
    {
        canContinue = false;
        lock (_charaLock)
            __sharedmemory_fontcolor = dialog.Color;
        __sharedmemory_btn01 = dialog.Ques01;
        __sharedmemory_btn02 = dialog.Ques02;
        __sharedmemory_btn03 = dialog.Ques03;
        __sharedmemory_btn04 = dialog.Ques04;
        __sharedmemory_onclick = dialog.Action;
        __sharedmemory_skip = false;
        OnTake(dialog);
        Post(_setButtonInfo);

        string text = dialog.Text ?? "";
        lock (_charaLock)
        {
            _typing = text;
            _typed = 0;
        }
        for (int i = 0; i < text.Length; i++)
        {
            lock (_charaLock)
                _typed = i + 1;
            Post(_addChara);
            if (!dialog.DisableSkip && __sharedmemory_skip)
            {
                __sharedmemory_updall = text;
                Post(_updateAll);
                break;
            }
            if (!worker.Sleep(dialog.EachCharacterDelayTime))
                return false;
        }
        // A tap once the text is complete means nothing, here or for the next request.
        __sharedmemory_skip = false;

        if (dialog.HasQuestion)
        {
            Post(_showButtons);
            while (!canContinue)
            {
                if (!worker.Sleep(PollMs))
                    return false;
            }
        }
        else if (!worker.Sleep(dialog.FramePlayEndDelayTime))
        {
            return false;
        }
        Post(_clearChara);
        lock (preShowingDialogs)
        {
            // Only the request just shown: the queue may have been emptied meanwhile.
            if (preShowingDialogs.Count > 0 && ReferenceEquals(preShowingDialogs[0], dialog))
                preShowingDialogs.RemoveAt(0);
        }
        return true;
    }

    /// <summary>Drops every request, the one showing included; their callbacks never run.</summary>
    internal void DropAll()
    {
        lock (preShowingDialogs)
            preShowingDialogs.Clear();
        __sharedmemory_skip = true;
        canContinue = true;
    }

    private void Post(Action action) => _scheduler!.Post(action, this);

    /// <summary>The frame step, run by the input-lock token every frame, the panel shown or not.</summary>
    private void FrameStep()
    {
        bool shown = IsPlaying;
        if (gameObject.activeSelf != shown)
            gameObject.SetActive(shown);
        if (canControl != null)
            canControl.canControl = AllowsControl(shown);
        if (shown && UIText != null)
        {
            lock (_charaLock)
                UIText.color = __sharedmemory_fontcolor;
        }

        if (shown)
            ReadKeys();
    }

    // Jump (Space, a pad's A) skips like a tap; the answer keys (1 to 4) press the visible button of that number.
    private void ReadKeys()
    {
        if (!TakesKeys || InputSystem.Current is not { } input)
            return;
        if (input.GetButtonDown("Jump"))
            OnPointerClick(null);
        for (int id = 1; id <= 4; id++)
        {
            if (input.Actions.Pressed(InputActions.Answer(id)) && ButtonOf(id) is { } b && b.gameObject.activeSelf)
            {
                OnButtonClick(id);
                return;
            }
        }
    }

    /// <summary>Shows what is typed so far; when the frame fell behind, one call shows several characters and the next ones none.</summary>
    private void AddChara()
    {
        string typing;
        int typed;
        lock (_charaLock)
            (typing, typed) = (_typing, _typed);
        if (UIText is not { } label || typed == 0)
            return;
        // Already showing as much of this text (or all of it, after a skip): nothing new is pending.
        if (ReferenceEquals(label.Source, typing) && label.ShownLength >= typed)
            return;
        label.Reveal(typing, typed);
    }

    private void UpdateAll()
    {
        if (UIText != null)
            UIText.text = __sharedmemory_updall;
    }

    private void SetButtonInfo()
    {
        for (int id = 1; id <= 4; id++)
        {
            if (SharedLabel(id) is { } label && LabelOf(id) is { } t)
                t.text = label;
        }
        HideButtons();
        OnSetButtonInfo();
    }

    private void ShowButtons()
    {
        for (int id = 1; id <= 4; id++)
        {
            if (SharedLabel(id) != null)
                ButtonOf(id)?.gameObject.SetActive(true);
        }
    }

    private void ClearChara()
    {
        if (UIText != null)
            UIText.text = "";
    }

    private void HideButtons()
    {
        for (int id = 1; id <= 4; id++)
            ButtonOf(id)?.gameObject.SetActive(false);
    }
}
