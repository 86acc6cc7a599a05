using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Island.Language;
using Color = Tarnwick.Engine.Color;

/// <summary>
/// The companion: follows the player (through its <see cref="NPCFollow"/>), cheers the first felled
/// tree, and gives the next of its hints at each tap, two of them with a question.
/// </summary>
public sealed class NPCGrover : Component
{
    public static NPCGrover? instance
    {
        get => SceneSlots.Slot<NPCGrover>();
        set => SceneSlots.SetSlot(value);
    }

    public StorGrover stor = new();

    /// <summary>Every speech types at this pace and stays this long once typed.</summary>
    public const int CharacterMs = 100;
    public const int EndPauseMs = 3000;

    protected override void OnCreate()
    {
        gameObject.Engine.SetSlot<NPCGrover>(this);
        gameObject.Engine.Slots.CompanionTreeCut += OnTreeCut;
    }

    protected override void OnDestroyed()
    {
        gameObject.Engine.Slots.CompanionTreeCut -= OnTreeCut;
        gameObject.Engine.ClearSlot<NPCGrover>(this);
    }

    protected override void OnFrame() => stor.position = transform.position;

    public void OnTreeCut()
    {
        if (stor.didPlayerCutOneTree)
            return;
        stor.didPlayerCutOneTree = true;
        Say("GROVER_CHEER_TREECUT");
        ACHVManager.AddACHVFixed("treecut", 1);
    }

    public void OnClick()
    {
        // A tap while the companion is still talking does not count (the in-game player holds the controls then).
        if (gameObject.Engine.Slot<IngamePlotUI>()?.IsPlaying == true)
            return;
        int m = ++stor.message;
        if (m >= 8)
        {
            Say(stor.didPlayerSaysHeIsGod ? "GROVER_HELP_EX2" : "GROVER_HELP_EX1");
            return;
        }
        string key = "GROVER_HELP_0" + m;
        switch (m)
        {
            case 2:
                Ask(key, "GROVER_HELP_02_A", "GROVER_HELP_02_B",
                    button => Say(button == 1 ? "GROVER_HELP_02_01" : "GROVER_HELP_02_02"));
                break;
            case 7:
                Ask(key, "GROVER_HELP_07_A", "GROVER_HELP_07_B", button =>
                {
                    stor.didPlayerSaysHeIsGod = button != 1;
                    if (button == 1)
                        Say("GROVER_HELP_07_01");
                    else
                        Say("GROVER_HELP_07_02", Color.Red);
                });
                break;
            default:
                Say(key);
                break;
        }
    }

    private static Dialog Speech(string key, Color color) =>
        new(lstr.Translate(key), color, CharacterMs, EndPauseMs) { Speaker = instance is { IsDestroyed: false } grover ? grover.transform : null };

    private static void Say(string key) => Say(key, Color.White);

    private static void Say(string key, Color color) => Speech(key, color).ShowAsIngamePlot();

    private static void Ask(string key, string first, string second, Action<int> answer)
    {
        var d = Speech(key, Color.White);
        d.Ques01 = lstr.Translate(first);
        d.Ques02 = lstr.Translate(second);
        d.Action = answer;
        d.ShowAsIngamePlot();
    }
}
