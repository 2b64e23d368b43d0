using Tessel.Engine;
using Tessel.Flow;
using Tessel.Leaderboard;

namespace Tessel.Automation;

/// <summary>
/// The dump's "leaderboard" field: the screen, its tab, overlay and panel, the rows as shown, the
/// player's own row, the name field and the labels in the language shown. It is there from the
/// first opening of the screen in a run on.
/// </summary>
public static class LeaderboardDump
{
    public static void Register() => StateDump.Register("leaderboard", Build);

    private static object? Build()
    {
        var lb = MainCanvas.mainCanvas?.lb;
        if (lb is null || lb.IsDestroyed) return null;
        var au = lb.au;
        return new Dictionary<string, object?>
        {
            ["visible"] = lb.GameObject.ActiveInHierarchy,
            ["tab"] = lb.typeView switch { TypeView.today => "today", TypeView.thisweek => "week", _ => "all" },
            ["loading"] = lb.isLoading,
            ["noInternet"] = lb.noInternetObj.ActiveInHierarchy,
            ["rows"] = au.listUser.Select(Row).ToArray(),
            ["own"] = Row(au.mainPlayer),
            ["nameField"] = lb.userEditName.Text,
            ["labels"] = new Dictionary<string, object?>
            {
                ["lang"] = lb.language is { } l ? LanguageLabels.Table[l].Code : "en",
                ["today"] = lb.todayText.Text,
                ["week"] = lb.thisWeekText.Text,
                ["all"] = lb.allTimeText.Text,
                ["header"] = new[] { lb.rankLabelText.Text, lb.scoreLabelText.Text },
                ["you"] = au.you,
                ["noInternet"] = lb.noInternetText.Text,
            },
        };
    }

    private static object Row(PlayerData row) =>
        new Dictionary<string, object?> { ["place"] = row.countTxt.Text, ["name"] = row.nameTxt.Text, ["score"] = row.scoreTxt.Text };
}
