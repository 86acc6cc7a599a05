using Tarnwick.Engine;
using Tarnwick.Game.UI;

/// <summary>Device-wide achievement counters in the preferences, shared by every island.</summary>
public static class ACHVManager
{
    public static string ProgressKey(string achvname) => "achv." + achvname + ".progress";

    public static string MaxKey(string achvname) => "achv." + achvname + ".maxprogress";

    public static int GetACHVProgress(string achvname) => Prefs.GetInt(ProgressKey(achvname), 0);

    public static void SetACHVProgress(string achvname, int value)
    {
        Prefs.SetInt(ProgressKey(achvname), value);
        Prefs.Save();
    }

    /// <summary>The progress at which the achievement is won; 1 until a tile has set it.</summary>
    public static int GetMax(string achvname) => Prefs.GetInt(MaxKey(achvname), 1);

    public static void SetMax(string achvname, int max)
    {
        Prefs.SetInt(MaxKey(achvname), max);
        Prefs.Save();
    }

    /// <summary>Counts silently; true only on the call that wins it. Progress never passes the maximum.</summary>
    public static bool AddACHVProgress(string achvname, int add)
    {
        int p = GetACHVProgress(achvname), m = GetMax(achvname);
        if (p >= m)
            return false;
        if (p + add >= m)
        {
            SetACHVProgress(achvname, m);
            return true;
        }
        SetACHVProgress(achvname, p + add);
        return false;
    }

    /// <summary>Counts and, when this call wins it, cheers in the message log if the scene has one.</summary>
    public static void AddACHVFixed(string achvname, int add)
    {
        if (AddACHVProgress(achvname, add) && GameMessage.instance is { IsDestroyed: false } log)
        {
            log.println(AchievedCheerStr(achvname));
            InterfaceSounds.Achieved();
        }
    }

    public static string AchievedCheerStr(string achvname) =>
        lstr.Translate("ACHV_CHEER", lstr.Translate("achv." + achvname + ".title"));
}
