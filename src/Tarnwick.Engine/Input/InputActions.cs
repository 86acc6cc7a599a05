namespace Tarnwick.Engine.Input;

/// <summary>An action the player can bind: its name (as in "bind.NAME" and "pad.NAME"), its default keys or mouse buttons, and its default pad buttons.</summary>
public sealed record InputAction(string Name, Key[] Keys, PadButton[] Pad);

/// <summary>
/// The one table of the game's actions and their default bindings. Menus keep their own fixed keys
/// beside these (Enter or A to press, Escape or B to go back, the arrows and the D-pad to move).
/// </summary>
public static class InputActions
{
    public const string Forward = "forward", Back = "back", Left = "left", Right = "right", Sprint = "sprint", Jump = "jump";
    public const string Act = "act", Bag = "bag", Use = "use", Equip = "equip", Throw = "throw", Merge = "merge", Help = "help";
    public const string Answer1 = "answer1", Answer2 = "answer2", Answer3 = "answer3", Answer4 = "answer4";
    public const string Pause = "pause", FullScreen = "fullscreen", Screenshot = "screenshot", FrameRate = "fps";
    public const string NextItem = "next_item", PreviousItem = "previous_item";

    public static readonly IReadOnlyList<InputAction> All =
    [
        new(Forward, [Key.W, Key.UpArrow], []),
        new(Back, [Key.S, Key.DownArrow], []),
        new(Left, [Key.A, Key.LeftArrow], []),
        new(Right, [Key.D, Key.RightArrow], []),
        new(Sprint, [Key.LeftShift, Key.RightShift], [PadButton.LeftStick]),
        new(Jump, [Key.Space], [PadButton.A]),
        new(Act, [Key.MouseLeft], [PadButton.RightTrigger, PadButton.X]),
        new(Bag, [Key.I, Key.Tab], [PadButton.Y]),
        new(Use, [Key.U], []),
        new(Equip, [Key.E], []),
        new(Throw, [Key.Q], []),
        new(Merge, [Key.M], []),
        new(Help, [Key.H], []),
        new(NextItem, [Key.WheelDown], [PadButton.RightShoulder]),
        new(PreviousItem, [Key.WheelUp], [PadButton.LeftShoulder]),
        new(Answer1, [Key.Alpha1], []),
        new(Answer2, [Key.Alpha2], []),
        new(Answer3, [Key.Alpha3], []),
        new(Answer4, [Key.Alpha4], []),
        new(Pause, [Key.Escape], [PadButton.Start]),
        new(FullScreen, [Key.F11], []),
        new(Screenshot, [Key.F12], []),
        new(FrameRate, [Key.F3], []),
    ];

    /// <summary>The answers' actions by number, 1 to 4.</summary>
    public static string Answer(int number) => number switch
    {
        1 => Answer1,
        2 => Answer2,
        3 => Answer3,
        4 => Answer4,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };
}
