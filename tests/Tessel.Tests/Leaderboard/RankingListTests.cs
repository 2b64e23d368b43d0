/*
 * Fills the ranking list from a cached answer and checks what the rows, the own row and the crowns
 * show. P and Cache build that answer, LeaderboardGame loads it, and Open draws it. The address is
 * Nowhere, so no server answer can replace the cached data during a test. Results are read either
 * from the list's objects or from the board's JSON.
 */
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The ranking list filled from the cached leaderboard: places, grouping, shortened names, rows past the list.</summary>
public sealed class RankingListTests
{
    private static PlayerScore P(string name, int score) => new() { id = name, name = name, score = score };

    /// <summary>
    /// Each board has its own place for the player, so the place shown tells which board was drawn:
    /// the caller's number for today, 7 for the week and 1,000,000 for all time. The week's list is
    /// empty on purpose.
    /// </summary>
    private static ResponseGetTop Cache(List<PlayerScore> today, PlayerScore me, int place) => new()
    {
        myScore = me, posToday = place, posThisWeek = 7, posAllTime = 1_000_000,
        topTopday = today, topThisWeek = [], topAllTime = [P("Cy", 1)],
    };

    /// <summary>
    /// Groups of three are counted from the right: 999 needs no stop, 1234 becomes 1.234, and the
    /// largest int takes three stops.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234, "1.234")]
    [InlineData(12345, "12.345")]
    [InlineData(1_000_000, "1.000.000")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    public void Scores_and_own_places_are_grouped_by_full_stops(int value, string text) => Assert.Equal(text, AddUser.Grouped(value));

    [Fact]
    public void Three_entries_fill_three_rows_and_the_rest_show_their_place_no_name_and_zero()
    {
        // The second entry has no name and a score of 0, so it looks like a filler row but still
        // takes place 2 and keeps Bo at place 3.
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere,
            Cache([P("Ana", 12345), P("", 0), P("Bo", 7)], P("Ana", 12345), 1234));
        game.Open();
        var board = game.Board;
        var rows = board.GetProperty("rows").EnumerateArray().ToList();
        Assert.Equal(game.List.row * game.List.col, rows.Count);
        string[] Row(int i) => [rows[i].GetProperty("place").GetString()!, rows[i].GetProperty("name").GetString()!, rows[i].GetProperty("score").GetString()!];
        Assert.Equal(["1", "Ana", "12.345"], Row(0));
        Assert.Equal(["2", "", "0"], Row(1));
        Assert.Equal(["3", "Bo", "7"], Row(2));
        Assert.Equal(["4", "", "0"], Row(3));
        Assert.Equal(["50", "", "0"], Row(49));
        // The own row takes its place from posToday and its name from myScore. Only the row adds
        // "(You) "; the edit field keeps the bare name.
        var own = board.GetProperty("own");
        Assert.Equal("1.234", own.GetProperty("place").GetString());
        Assert.Equal("(You) Ana", own.GetProperty("name").GetString());
        Assert.Equal("12.345", own.GetProperty("score").GetString());
        Assert.Equal("Ana", board.GetProperty("nameField").GetString());
        // The frame round the own place grows with it, within its bounds.
        var frame = game.List.borderNumberMainPlayerRect.SizeDelta.X;
        Assert.InRange(frame, game.List.minBorderNumber, game.List.maxBorderNumber);
        // Strictly greater, because "1.234" must really have widened the frame; the range check
        // alone would also pass at the minimum.
        Assert.True(frame > game.List.minBorderNumber);
    }

    [Fact]
    public void Only_the_first_three_rows_wear_crowns_in_gold_silver_and_bronze()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        var shaker = game.List.cupShaker;
        var crowns = new[] { shaker.rect1, shaker.rect2, shaker.rect3 };
        for (var i = 0; i < 3; i++)
        {
            // Each crown hangs under its row's transform, so it moves with that row.
            Assert.Same(game.List.listUser[i].Transform, crowns[i]!.Parent);
            Assert.Equal(game.List.colorTop[i], crowns[i]!.GameObject.GetComponent<Engine.Image>()!.Color);
        }

        // A row without a crown has exactly three children, so taking 3 away must leave 0.
        Assert.All(game.List.listUser.Skip(3), r => Assert.Equal(0, r.Transform.ChildCount - 3)); // place, name and score only
        Assert.Equal(game.List.color1, game.List.listUser[0].img.Color);
        Assert.Equal(game.List.color2, game.List.listUser[1].img.Color);
    }

    [Fact]
    public void Long_names_are_cut_to_one_line_in_the_table_and_two_on_the_own_row_short_ones_never()
    {
        var longName = "Bartholomew Fitzgerald Wellington of the Northern Shire";
        var huge = new string('W', 10_000);
        // The own name is the long name twice over, since it has to overflow two lines where a
        // table row has only one.
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere,
            Cache([P(longName, 3), P("Xi", 2), P(huge, 1), P("Supercalifragilisticexpialidocious", 1)], P(longName + " " + longName, 3), 1));
        game.Open();
        var rows = game.List.listUser;
        Assert.EndsWith("..", rows[0].nameTxt.Text);
        Assert.StartsWith("Bartholomew", rows[0].nameTxt.Text);
        Assert.Equal(1, rows[0].nameTxt.LineCount);
        // FullName keeps the whole name although the text shown is cut. Only a name beyond
        // MaxShownName, such as the huge one, is shortened here too.
        Assert.Equal(longName, rows[0].FullName);
        // Each cut removes one more character: one character fewer would not have needed the "..".
        Assert.Equal("Xi", rows[1].nameTxt.Text);
        // A name from the network of ten thousand characters is cut before it is ever laid out.
        Assert.True(rows[2].FullName.Length <= AddUser.MaxShownName);
        Assert.EndsWith("..", rows[2].nameTxt.Text);
        Assert.Equal(1, rows[2].nameTxt.LineCount);
        // One word too wide for the row is cut as a line too many would be.
        Assert.EndsWith("..", rows[3].nameTxt.Text);
        Assert.True(rows[3].nameTxt.PreferredWidth <= rows[3].nameTxt.RectTransform!.Size.X + 0.5f);
        var own = game.List.mainPlayer.nameTxt;
        Assert.StartsWith("(You) Bartholomew", own.Text);
        Assert.EndsWith("..", own.Text);
        Assert.Equal(2, own.LineCount);
    }

    [Fact]
    public void A_board_with_an_empty_list_leaves_the_rows_of_the_board_before()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, Cache([P("Ana", 5)], P("Ana", 5), 3));
        game.Open();
        game.Steps(1);
        game.Click("tabweek");
        Assert.Equal("Ana", game.List.listUser[0].nameTxt.Text);
        // The cached place for the week is 7. The 3 still shown proves that an empty list leaves
        // the own row alone as well as the table.
        Assert.Equal("3", game.Board.GetProperty("own").GetProperty("place").GetString());
        game.Click("taball");
        Assert.Equal("Cy", game.List.listUser[0].nameTxt.Text);
        Assert.Equal("1.000.000", game.Board.GetProperty("own").GetProperty("place").GetString());
    }

    [Fact]
    public void No_cache_shows_numbered_empty_rows_and_an_empty_own_row()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        game.Open();
        var board = game.Board;
        // Index 6 is place 7. Its score is empty here, while a filler row below a filled list
        // shows "0".
        Assert.Equal("7", board.GetProperty("rows")[6].GetProperty("place").GetString());
        Assert.Equal("", board.GetProperty("rows")[6].GetProperty("score").GetString());
        Assert.Equal("", board.GetProperty("own").GetProperty("name").GetString());
        Assert.Equal(game.List.minBorderNumber, game.List.borderNumberMainPlayerRect.SizeDelta.X);
    }
}
