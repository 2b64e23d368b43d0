/*
 * Checks how SqliteTopLists keeps lists in memory while writers change the boards beneath them. A
 * reader takes a version together with any kept list, and hands the list it has read back to Keep
 * under that version. A writer brackets its commit with Open and Close, and either a change since
 * the version was taken or a commit still under way makes Keep refuse. The later tests cover what
 * a writer asks: whether a score or a rename touches a kept list.
 */
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Stores;

public sealed class SqliteTopListsTests
{
    /// <summary>
    /// Two entries fill size 2, so 30 is the lowest score a newcomer has to meet.
    /// </summary>
    private static readonly SqliteTopList Full = new(2, [new PlayerScore("a", 50, "A", 1), new PlayerScore("c", 30, "C", 1)]);

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("open", false)]
    [InlineData("open, close", false)]
    [InlineData("drop all", false)]
    [InlineData("other board open", true)]
    public void A_list_read_under_a_version_is_kept_only_while_no_write_reached_the_board(string between, bool kept)
    {
        var lists = new SqliteTopLists();
        // Stands for the reader's step before its query: the version has to be taken first, so
        // that a write during the query shows up.
        var (version, list) = lists.Take("all", 2);
        Assert.Null(list);

        switch (between)
        {
            case "open":
                lists.Open("all");
                break;
            case "open, close":
                // Closing does not bring the old version back, so a list read before the commit
                // stays refused afterwards.
                lists.Open("all");
                lists.Close("all");
                break;
            case "drop all":
                lists.DropAll();
                break;
            case "other board open":
                lists.Open("day:2026-01-01");
                break;
        }

        Assert.Equal(kept, lists.IsCurrent("all", version));
        lists.Keep("all", version, Full);
        Assert.Equal(kept ? Full : null, lists.Take("all", 2).List);
    }

    [Fact]
    public void No_list_is_kept_while_a_commit_that_reaches_the_board_is_under_way()
    {
        var lists = new SqliteTopLists();
        lists.Open("all");
        // This version is taken between Open and Close, when a read could still miss the commit.
        var during = lists.Take("all", 2).Version;

        lists.Keep("all", during, Full);
        Assert.Null(lists.Take("all", 2).List);

        lists.Close("all");
        lists.Keep("all", during, Full);
        Assert.Null(lists.Take("all", 2).List);

        // A version taken after Close is accepted, which shows that the refusals above came from
        // the version and not from the list.
        lists.Keep("all", lists.Take("all", 2).Version, Full);
        Assert.Same(Full, lists.Take("all", 2).List);
    }

    [Fact]
    public void A_kept_list_answers_only_its_own_size_and_goes_when_its_board_opens()
    {
        var lists = new SqliteTopLists();
        lists.Keep("all", lists.Take("all", 2).Version, Full);

        Assert.Null(lists.Take("all", 3).List);
        Assert.Same(Full, lists.Take("all", 2).List);

        lists.Open("all");
        Assert.Null(lists.Take("all", 2).List);
    }

    [Theory]
    [InlineData(2, 29, false)]
    [InlineData(2, 30, true)] // a tie with the lowest enters when its id sorts first
    [InlineData(2, 31, true)]
    [InlineData(3, 0, true)] // a list shorter than asked takes any score
    public void A_score_reaches_a_list_at_or_above_its_lowest_entry(int size, int score, bool reaches)
    {
        var lists = new SqliteTopLists();
        // With size 3 the same two entries leave a place free, so even a score of 0 reaches the
        // list.
        var list = Full with { Size = size };
        lists.Keep("all", lists.Take("all", size).Version, list);

        Assert.Equal(reaches, list.Reaches(score));
        Assert.Equal(reaches, lists.Reaches("all", score));
        Assert.True(lists.Reaches("week:2026-W01", 0)); // no list kept: the writer cannot tell
    }

    [Theory]
    [InlineData("a", "all")]
    [InlineData("b", "")]
    public void A_rename_reaches_the_lists_showing_the_device_and_boards_without_a_list(string device, string showing)
    {
        var lists = new SqliteTopLists();
        lists.Keep("all", lists.Take("all", 2).Version, Full);
        // The day board has been asked for but has no list kept, so it must be named for both
        // devices, even for "b", which no kept list shows.
        lists.Take("day:2026-01-01", 2);

        Assert.Equal(string.Join(" ", new[] { showing, "day:2026-01-01" }.Where(b => b.Length > 0)), string.Join(" ", lists.Showing(device).Order(StringComparer.Ordinal)));
    }
}
