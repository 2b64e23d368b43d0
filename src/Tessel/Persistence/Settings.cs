using Tessel.Engine;

namespace Tessel.Persistence;

/// <summary>
/// Every key the game keeps between runs, with its type and default. Reading a key that does not
/// exist yet writes its default first, so a first read creates the key.
/// </summary>
public static class Settings
{
    private static int ReadInt(string key, int defaultValue, Action<int> set)
    {
        if (!Prefs.HasKey(key)) set(defaultValue);
        return Prefs.GetInt(key);
    }

    private static string ReadString(string key, string defaultValue, Action<string> set)
    {
        if (!Prefs.HasKey(key)) set(defaultValue);
        return Prefs.GetString(key);
    }

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>Holds back the file's writes until <see cref="ReleaseWrites"/>, which writes what changed as one content.</summary>
    public static void HoldWrites() => Prefs.Hold();

    /// <summary>Ends <see cref="HoldWrites"/>.</summary>
    public static void ReleaseWrites() => Prefs.Release();

    /// <summary>
    /// What is wrong with a stored value the game would never have written (a count below zero, a
    /// switch other than 0 or 1, a text where a number belongs), or null when it is fine. Keys the
    /// game does not know are left alone. A key found wrong is dropped on its own: a bad sound
    /// switch or statistics text starts that key at its default and costs nothing else, not the
    /// best score and the saved game beside it. What a text says is otherwise its reader's to
    /// judge: a promotion date that is no date only costs the promotion its schedule.
    /// </summary>
    public static string? Check(string key, object value)
    {
        if (key is "continuedata" or "continueskins" or "date" or "leaderboard" or "stats")
        {
            if (value is not string text) return "should be a text";
            return key == "stats" && PlayerStats.Parse(text) is null ? "is not a statistics text" : null;
        }

        var isInt = key is "best" or "sound" or "timeplay" or "continue" or "click" or "show" or "maxlevel" or "level"
            or "soundbg" or "music" or "name" or "typemove" or "time"
            || (key.StartsWith("star", StringComparison.Ordinal) && key.Length > 4 && key[4..].All(char.IsAsciiDigit));
        if (!isInt) return null;
        if (value is not int n) return "should be a whole number";
        return key switch
        {
            "sound" or "continue" or "soundbg" or "music" when n is not (0 or 1) => "should be 0 or 1",
            "best" or "timeplay" or "click" or "show" when n < 0 => "should not be negative",
            _ => null,
        };
    }

    public static void SetBest(int value) => Prefs.SetInt("best", value);
    public static int GetBest => ReadInt("best", 0, SetBest);

    public static void SetSound(int value) => Prefs.SetInt("sound", value);
    public static int GetSound => ReadInt("sound", 1, SetSound);

    public static void SetTimePlay(int value) => Prefs.SetInt("timeplay", value);
    public static int GetTimePlay => ReadInt("timeplay", 0, SetTimePlay);

    public static void SetContinue(int value) => Prefs.SetInt("continue", value);
    public static int GetContinue => ReadInt("continue", 0, SetContinue);

    public static void SetContinueData(string value) => Prefs.SetString("continuedata", value);
    public static string GetContinueData => ReadString("continuedata", "", SetContinueData);

    /// <summary>
    /// The skins of the saved game's tray pieces and the skin cycle's place, "s0+s1+s2+count"
    /// (-1 for an empty slot), so a resumed tray keeps its colours; kept beside the saved-game
    /// text, whose form stays as it is.
    /// </summary>
    public static void SetContinueSkins(string value) => Prefs.SetString("continueskins", value);
    public static string GetContinueSkins => Prefs.GetString("continueskins");

    /// <summary>The player's statistics as <see cref="PlayerStats"/> writes them; empty (no games yet) until the first counted game.</summary>
    public static void SetStats(string value) => Prefs.SetString("stats", value);
    public static string GetStats => Prefs.GetString("stats");

    public static void SetDate(string value) => Prefs.SetString("date", value);
    public static string GetDate => ReadString("date", "637134336000000000", SetDate);

    public static void SetClick(int value) => Prefs.SetInt("click", value);
    public static int GetClick => ReadInt("click", 0, SetClick);

    public static void SetShow(int value) => Prefs.SetInt("show", value);
    public static int GetShow => ReadInt("show", 0, SetShow);

    public static void SetMaxLevel(int value) => Prefs.SetInt("maxlevel", value);
    public static int GetMaxLevel => ReadInt("maxlevel", 1, SetMaxLevel);

    public static void SetStar(int value, int index) => Prefs.SetInt($"star{index}", value);
    public static int GetStar(int index) => ReadInt($"star{index}", 1, v => SetStar(v, index));

    public static void SetLevel(int value) => Prefs.SetInt("level", value);
    public static int GetLevel => ReadInt("level", 1, SetLevel);

    public static void SetBGSound(int value) => Prefs.SetInt("soundbg", value);
    public static int GetBGSound => ReadInt("soundbg", 1, SetBGSound);

    public static void SetMusic(int value) => Prefs.SetInt("music", value);
    public static int GetMusic => ReadInt("music", 1, SetMusic);

    public static void SetPlayerName(int value) => Prefs.SetInt("name", value);
    public static int GetPlayerName => ReadInt("name", 0, SetPlayerName);

    public static void SetTypeMove(int value) => Prefs.SetInt("typemove", value);
    public static int GetTypeMove => Prefs.GetInt("typemove");

    public static void SetTime(int value) => Prefs.SetInt("time", value);
    public static int GetTime => Prefs.GetInt("time");
}
