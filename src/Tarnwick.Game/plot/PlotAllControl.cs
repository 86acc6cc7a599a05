using Tarnwick.Engine;
using Tarnwick.Game;
using Tarnwick.Island.Language;
using Tarnwick.Island.Player;

namespace Tarnwick.Island.Plot;

/// <summary>
/// The device-wide story: which chapter is current (kept in the preferences, so it is the same on
/// every island) and the hooks through which game events reach that chapter.
/// </summary>
public static class PlotAllControl
{
    public const string StateKey = "StoragedState";
    public const string EndKey = "GoodEndType";

    /// <summary>The chapter table: one, two and three. Built once per process by the first <c>PlotRunFirst</c>.</summary>
    public static PlotState[]? States
    {
        get => GameService<StoryState>.Current.Chapters;
        set => GameService<StoryState>.Current.Chapters = value;
    }

    public static int StoragedState
    {
        get => Prefs.GetInt(StateKey, 0);
        set
        {
            Prefs.SetInt(StateKey, value);
            // A story that starts again has not ended.
            if (value != 2)
                Prefs.DeleteKey(EndedKey);
            Prefs.Save();
        }
    }

    /// <summary>Present (1) once chapter three's ending has played, until the story starts again.</summary>
    public const string EndedKey = "story_ended";

    public static bool StoryEnded
    {
        get => Prefs.GetInt(EndedKey, 0) == 1;
        set
        {
            if (value)
                Prefs.SetInt(EndedKey, 1);
            else
                Prefs.DeleteKey(EndedKey);
            Prefs.Save();
        }
    }

    /// <summary>
    /// The chapter now in force, looked up on every access so a state change reaches the very next
    /// event. A stored state outside 0..2 (never written by the game) is read as chapter one.
    /// </summary>
    public static PlotState CurrentPlotState
    {
        get
        {
            var game = GameService<StoryState>.Current;
            var states = game.Chapters ?? throw new InvalidOperationException("the chapter table is not built yet");
            int state = StoragedState;
            if ((uint)state < (uint)states.Length)
            {
                game.ReportedBadChapter = null;
                return states[state];
            }
            if (game.ReportedBadChapter != state)
            {
                game.ReportedBadChapter = state;
                Log.Warning($"story: stored chapter state {state} is not a chapter; playing chapter one");
            }
            return states[0];
        }
    }

    /// <summary>Chapter two's reading of "GoodEndType": 1 means the massacre path.</summary>
    public static bool IsMassacreEnd
    {
        get => Prefs.GetInt(EndKey, 0) == 1;
        set
        {
            Prefs.SetInt(EndKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Chapter three's reading of the same key; repentance when absent.</summary>
    public static EndType GoodEndType
    {
        get => (EndType)Prefs.GetInt(EndKey, (int)EndType.EndWithRepentance);
        set
        {
            Prefs.SetInt(EndKey, (int)value);
            Prefs.Save();
        }
    }

    /// <summary>Dresses the lobby for the current chapter: its view, then the tip's key and the title's colour.</summary>
    public static void OnLoadIslandManager(URText? title, URText? tips)
    {
        var state = CurrentPlotState;
        state.OnLoadIslandManagerView();
        tips?.EarlyAwakeSet(state.TipText.NameString ?? "");
        title?.EarlyAwakeSet(state.TitleColor);
    }

    public static void OnFirstLoadItems(StorItems stor) => CurrentPlotState.OnFirstLoadItems(stor);

    public static void OnDied(PlayerInfo info) => CurrentPlotState.OnDied(info);

    public static void OnGameSceneLoaded(Template? grover_template, PlotDataStructure[] plots) =>
        CurrentPlotState.OnGameSceneLoaded(grover_template, plots);

    public static void OnGameSceneSave() => CurrentPlotState.OnGameSceneSave();

    public static void OnOpenGodBox() => CurrentPlotState.OnOpenGodBox();

    public static void OnFirstCloseItemManager() => CurrentPlotState.OnFirstCloseItemManager();

    public static void OnUpdate() => CurrentPlotState.OnUpdate();

    public static void OnZombieDied() => CurrentPlotState.OnZombieDied();
}
