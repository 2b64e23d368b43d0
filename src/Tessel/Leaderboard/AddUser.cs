using System.Globalization;
using System.Numerics;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Core;

namespace Tessel.Leaderboard;

/// <summary>
/// The ranking list: a fixed table of rows made once, the first three crowned, and the player's
/// own row with their place on the board shown. It starts the fetches, keeps the last answer (and
/// the cache) and tells the screen when loading has ended or failed.
/// </summary>
public sealed class AddUser : Component
{
    /// <summary>Longest name, in characters, that is ever laid out: names come from the network.</summary>
    public const int MaxShownName = 64;

    private static readonly NumberFormatInfo Grouping = new() { NumberGroupSeparator = ".", NumberGroupSizes = [3], NumberDecimalDigits = 0, NegativeSign = "-" };

    public Template item = null!;
    public int row = 50;
    public int col = 1;
    public PlayerData mainPlayer = null!;
    public Color color1;
    public Color color2;
    public Template kingPrefab = null!;
    public CupShaker cupShaker = null!;
    public Color[] colorTop = new Color[3];
    public RectTransform borderNumberMainPlayerRect = null!;
    public float minBorderNumber;
    public float maxBorderNumber;
    public float bonusBorderNumber;

    /// <summary>Where the crown sits on a row.</summary>
    public Vector2 kingPosition = new(-361, 49);

    /// <summary>Height of one row of the table, in canvas units.</summary>
    public float rowHeight = 100;

    /// <summary>Room above the first row, for its crown (the list's window clips what sticks out).</summary>
    public float listPadding;

    public string you = "You";
    public PlayerData[] listUser = [];
    public int count;
    public ResponseGetTop? myResponseGetTop;

    /// <summary>The screen the list belongs to.</summary>
    public LeaderBoard screen = null!;

    private LeaderBoard Screen => screen;

    /// <summary>A score or the player's own place: groups of three digits split by full stops (12.345).</summary>
    public static string Grouped(int value) => value.ToString("N0", Grouping);

    private static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void CreateTable()
    {
        listUser = new PlayerData[row * col];
        for (var c = 1; c <= col; c++)
        {
            for (var k = 0; k < row; k++) AddRow(col == 1 ? k : k * c);
        }

        // The list is as tall as its rows, so the scroll view knows how far it may go.
        if (RectTransform is { } content) content.SizeDelta = content.SizeDelta with { Y = listPadding + count * rowHeight };
    }

    private void AddRow(int d)
    {
        var go = item.Instantiate(Transform);
        go.Transform.LocalScale = Vector3.One;
        var data = go.GetComponent<PlayerData>()!;
        if (go.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(0, -listPadding - (count + 0.5f) * rowHeight);
        listUser[count] = data;
        data.img.Color = d % 2 == 1 ? color2 : color1;
        if (d <= 2)
        {
            var king = kingPrefab.Instantiate(go.Transform);
            king.Transform.LocalScale = Vector3.One;
            var kingRect = king.RectTransform!;
            kingRect.AnchoredPosition = kingPosition;
            if (king.GetComponent<Image>() is { } crown) crown.Color = colorTop[d];
            switch (d)
            {
                case 0: cupShaker.rect1 = kingRect; break;
                case 1: cupShaker.rect2 = kingRect; break;
                default: cupShaker.rect3 = kingRect; break;
            }
        }

        count++;
    }

    public void displayTopFromCached()
    {
        SetEmptymainUser();
        ShowAllEmptyUser();
        myResponseGetTop = ServerCommunication.Instance?.GetLeaderBoardFromCached();
        if (myResponseGetTop is not null) SetDataTopUsers(Screen.typeView);
    }

    /// <summary>Asks for the lists; every fetch also reports the player's best score.</summary>
    public void GetAllData()
    {
        var body = new BodyGetTop(MyGameUtils.DEVICE_ID, GameRegistry.Current.Score.Best);
        ServerCommunication.Instance?.GetTopPlayer(body, APIGetTopCallSucceed, APIGetTopCallFailed);
    }

    public void APIGetTopCallSucceed(ResponseGetTop? response)
    {
        Log.Info("load success");
        Screen.StopCheckData();
        Screen.CloseLoadingNow();
        myResponseGetTop = response;
        if (response is not null) ServerCommunication.Instance?.SaveLeaderBoardToCached(response);
        SetDataTopUsers(Screen.typeView);
    }

    public void APIGetTopCallFailed(string error)
    {
        Log.Info("k load dc data: " + error);
        Screen.LoadFailData();
        Screen.CloseLoadingNow();
    }

    public void SetDataTopUsers(TypeView view)
    {
        switch (view)
        {
            case TypeView.today: SetDataToday(); break;
            case TypeView.thisweek: SetDataThisWeek(); break;
            default: SetDataAllTime(); break;
        }
    }

    public void SetDataToday() => ShowBoard(myResponseGetTop?.topTopday, myResponseGetTop?.posToday ?? 0);

    public void SetDataThisWeek() => ShowBoard(myResponseGetTop?.topThisWeek, myResponseGetTop?.posThisWeek ?? 0);

    public void SetDataAllTime() => ShowBoard(myResponseGetTop?.topAllTime, myResponseGetTop?.posAllTime ?? 0);

    private void ShowBoard(List<PlayerScore>? list, int place)
    {
        if (myResponseGetTop is null || list is null || list.Count == 0) return;
        for (var i = 0; i < listUser.Length; i++)
        {
            var rowData = listUser[i];
            var entry = i < list.Count ? list[i] : null;
            rowData.FullName = Safe(entry?.name);
            rowData.score = entry?.score ?? 0;
            rowData.countTxt.Text = Plain(i + 1);
            rowData.nameTxt.Text = rowData.FullName;
            rowData.scoreTxt.Text = Grouped(rowData.score);
        }

        FixLenghtName();
        SetMainPlayer(myResponseGetTop.myScore, place);
    }

    /// <summary>A name as it may be laid out: none is empty, and a very long one is cut first.</summary>
    private static string Safe(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Length <= MaxShownName) return name;
        var cut = MaxShownName;
        if (char.IsHighSurrogate(name[cut - 1])) cut--;
        return name[..cut];
    }

    public void SetMainPlayer(PlayerScore? record, int place)
    {
        if (record is null)
        {
            SetEmptymainUser();
            return;
        }

        mainPlayer.countTxt.Text = Grouped(place);
        var width = Math.Clamp(mainPlayer.countTxt.PreferredWidth + bonusBorderNumber, minBorderNumber, maxBorderNumber);
        borderNumberMainPlayerRect.SizeDelta = borderNumberMainPlayerRect.SizeDelta with { X = width };
        var name = record.name ?? "";
        mainPlayer.FullName = "(" + you + ") " + Safe(name);
        mainPlayer.nameTxt.Text = mainPlayer.FullName;
        Shorten(mainPlayer, 2);
        mainPlayer.userName = name;
        mainPlayer.scoreTxt.Text = Grouped(record.score);
        Screen.UpdateTextForInput(name);
    }

    public void SetEmptymainUser()
    {
        mainPlayer.countTxt.Text = "";
        mainPlayer.nameTxt.Text = "";
        mainPlayer.scoreTxt.Text = "";
        borderNumberMainPlayerRect.SizeDelta = borderNumberMainPlayerRect.SizeDelta with { X = minBorderNumber };
        Screen.UpdateTextForInput("");
    }

    public void ShowAllEmptyUser()
    {
        for (var i = 0; i < listUser.Length; i++)
        {
            var rowData = listUser[i];
            rowData.FullName = "";
            rowData.score = 0;
            rowData.countTxt.Text = Plain(i + 1);
            rowData.nameTxt.Text = "";
            rowData.scoreTxt.Text = "";
        }
    }

    /// <summary>Every table row's name on one line.</summary>
    public void FixLenghtName()
    {
        foreach (var rowData in listUser) Shorten(rowData, 1);
    }

    /// <summary>
    /// Cuts a row's name until it takes at most <paramref name="lines"/> lines: first two
    /// characters, then one more at each step, always ending in "..". A line wider than the
    /// label (one word that cannot break) counts as too many lines. One or two characters are
    /// never cut.
    /// </summary>
    public static void Shorten(PlayerData rowData, int lines)
    {
        var label = rowData.nameTxt;
        var s = rowData.FullName;
        var n = s.Length;
        while (n >= 3 && TooLong(label, lines))
        {
            s = s[..(n - 2)];
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
            label.Text = s + "..";
            n--;
        }
    }

    private static bool TooLong(Label label, int lines)
    {
        var m = label.Metrics;
        var width = label.RectTransform?.Size.X ?? float.MaxValue;
        return m.LineCount > lines || m.Width > width + 0.5f;
    }
}
