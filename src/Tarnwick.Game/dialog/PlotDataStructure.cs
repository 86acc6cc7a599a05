using Tarnwick.Engine;
using Tarnwick.Game.Dialogs;
using Color = Tarnwick.Engine.Color;

/// <summary>
/// One dialogue script of a scene, found by the chapters through its <see cref="Name"/>. Once
/// <see cref="Run"/> it queues one plot up to its first entry with buttons, waits for the player to
/// finish, follows the chosen button's target, and stops on a target containing "__END__".
/// </summary>
public sealed class PlotDataStructure : Component
{
    /// <summary>A button target holding this ends the script.</summary>
    public const string End = "__END__";

    /// <summary>Which player shows the script.</summary>
    public enum OutputSource
    {
        Ingame = 0,
        Dark = 1,
    }

    /// <summary>One entry of a script; a plot is every entry of one <see cref="PlotName"/>, in order.</summary>
    [Serializable]
    public sealed class PlotDialog
    {
        public string PlotName = "";
        public LocalizedString DialogText = new();
        public LocalizedString? Button01, Button02, Button03, Button04;
        public string? Button01Goto, Button02Goto, Button03Goto, Button04Goto;
        public Color TextColor = Color.White;
        public int EachWordTime = 100;
        public int EndWaitingTime = 1000;
        public bool CanSkip = true;

        // A label needs both languages: one written in Chinese only is no button.
        public bool HasButton01 => Button01 is { IsNull: false };
        public bool HasButton02 => Button02 is { IsNull: false };
        public bool HasButton03 => Button03 is { IsNull: false };
        public bool HasButton04 => Button04 is { IsNull: false };

        /// <summary>The label of button 1 to 4, when present.</summary>
        public LocalizedString? Button(int id) => id switch
        {
            1 when HasButton01 => Button01,
            2 when HasButton02 => Button02,
            3 when HasButton03 => Button03,
            4 when HasButton04 => Button04,
            _ => null,
        };

        public string? Goto(int id) => id switch
        {
            1 => Button01Goto,
            2 => Button02Goto,
            3 => Button03Goto,
            4 => Button04Goto,
            _ => null,
        };
    }

    public string CurrentPlotName = "";
    public bool IsPlaying;

    /// <summary>Where buttons 1 to 4 of the last queued request with buttons lead; slots of absent buttons keep older targets.</summary>
    public string?[] gotolist = [];

    public string Name = "";
    public OutputSource Output;
    public PlotDialog[] Dialogs = [];

    private Action<int>? _finish;

    protected override void OnCreate()
    {
        gotolist = new string?[4];
        _finish = DialogFinish;
    }

    /// <summary>Starts the script at <paramref name="startplot"/>; false, with no change, while it plays.</summary>
    public bool Run(string startplot)
    {
        if (IsPlaying)
            return false;
        CurrentPlotName = startplot;
        IsPlaying = true;
        return true;
    }

    /// <summary>Every entry of the plot <paramref name="name"/>, in order.</summary>
    public PlotDialog[] Item(string? name)
    {
        int count = 0;
        foreach (var d in Dialogs)
        {
            if (d.PlotName == name)
                count++;
        }
        var found = new PlotDialog[count];
        int k = 0;
        foreach (var d in Dialogs)
        {
            if (d.PlotName == name)
                found[k++] = d;
        }
        return found;
    }

    private PlotPlayer? Player => Output == OutputSource.Dark ? gameObject.Engine.Slot<DarkPlotUI>() : gameObject.Engine.Slot<IngamePlotUI>();

    protected override void OnFrame()
    {
        if (!IsPlaying || Player is not { IsDestroyed: false } player || player.IsPlaying)
            return;
        foreach (var entry in Dialogs)
        {
            if (entry.PlotName != CurrentPlotName)
                continue;
            var dialog = Request(entry);
            if (Output == OutputSource.Dark)
                dialog.ShowAsDarkPlot();
            else
                dialog.ShowAsIngamePlot();
            if (dialog.HasQuestion)
                break;
        }
    }

    private Dialog Request(PlotDialog entry)
    {
        var dialog = new Dialog(entry.DialogText.ToString(), entry.TextColor, entry.EachWordTime, entry.EndWaitingTime);
        for (int id = 1; id <= 4; id++)
        {
            if (entry.Button(id) is not { } label)
                continue;
            string text = label.ToString();
            switch (id)
            {
                case 1:
                    dialog.Ques01 = text;
                    break;
                case 2:
                    dialog.Ques02 = text;
                    break;
                case 3:
                    dialog.Ques03 = text;
                    break;
                default:
                    dialog.Ques04 = text;
                    break;
            }
            gotolist[id - 1] = entry.Goto(id);
        }
        dialog.Action = _finish;
        // Scripts keep their colour's alpha: a translucent line is the writer's choice.
        dialog.Color = entry.TextColor;
        dialog.DisableSkip = !entry.CanSkip;
        return dialog;
    }

    private void DialogFinish(int choose)
    {
        if (choose < 1 || choose > gotolist.Length)
            return;
        CurrentPlotName = gotolist[choose - 1] ?? "";
        if (CurrentPlotName.Contains(End, StringComparison.Ordinal))
            IsPlaying = false;
    }
}
