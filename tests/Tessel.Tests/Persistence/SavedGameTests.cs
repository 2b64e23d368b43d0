/*
 * Checks the saved game text on its own, without starting a game: Parse turns it into board,
 * score, slots and deal count, and Format writes it back. Parse is given the number of cells, the
 * number of skins and the list of accepted types, and returns either a game or null with an error
 * text. The cases start from a valid text made by Board and damage one part of it.
 */
using Tessel.Core;
using Tessel.Persistence;

namespace Tessel.Tests.Persistence;

public class SavedGameTests
{
    /// <summary>
    /// Every declared type is accepted, except in the last test, which passes a shorter list.
    /// </summary>
    private static readonly Types[] Known = Enum.GetValues<Types>();

    /// <summary>
    /// Starts from 64 empty cells and overwrites the given ones: Board((1, 2)) begins "9-2-9-". The
    /// skin is not checked, so that a case can ask for one that does not exist.
    /// </summary>
    private static string Board(params (int cell, int skin)[] blocks)
    {
        var tokens = Enumerable.Repeat("9", 64).ToArray();
        foreach (var (cell, skin) in blocks) tokens[cell] = skin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Concat(tokens.Select(t => t + "-"));
    }

    /// <summary>
    /// The first slot is empty on purpose: the two '+' signs after 57 must keep the later pieces in
    /// their own slots.
    /// </summary>
    private static readonly string Example = Board((1, 2)) + "+57++L0-4+O1-0+6";

    [Fact]
    public void The_text_reads_back_to_the_game_it_was_written_from()
    {
        var game = SavedGame.Parse(Example, 64, 6, Known, out var error);
        Assert.Null(error);
        Assert.NotNull(game);
        Assert.Equal(2, game.Board[1]);
        // An empty cell is 9 in the text but -1 in the parsed board.
        Assert.Equal(-1, game.Board[0]);
        Assert.Equal(57, game.Score);
        Assert.Equal([null, (Types.L0, 4), (Types.O1, 0)], game.Slots);
        Assert.Equal(6, game.DealCount);
        Assert.Equal(Example, game.Format());
    }

    /// <summary>
    /// Whole division drops the remainder: 95 / 30 = 3 and 29 / 30 = 0.
    /// </summary>
    [Theory]
    [InlineData(95, 3)]
    [InlineData(29, 0)]
    [InlineData(0, 0)]
    public void A_text_of_five_fields_counts_the_deals_as_score_div_thirty(int score, int deals)
    {
        var game = SavedGame.Parse($"{Board((0, 1))}+{score}+O0-0++", 64, 6, Known, out _);
        Assert.Equal(deals, game!.DealCount);
    }

    /// <summary>
    /// The third value is a fragment that the error must contain. A minus sign cannot be told from
    /// the separator: "-1-" adds an empty token, so a negative skin is reported as a wrong number
    /// of cells. Skin 7 fails because six skins are passed, and 99999999999 because it does not fit
    /// in 32 bits.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "empty text", "", "fields" },
        { "a field missing", Board((0, 1)) + "+57+O0-0", "fields" },
        { "a field too many", Example + "+1", "fields" },
        { "a board token missing", Board((0, 1))[2..] + "+57+O0-0+++6", "cells" },
        { "a board token extra", "9-" + Board((0, 1)) + "+57+O0-0+++6", "cells" },
        { "a token that is not a number", Board((0, 1)).Replace("9-", "x-", StringComparison.Ordinal) + "+57+O0-0+++6", "not a number" },
        { "a negative skin", Board((3, 1)).Replace("1-", "-1-", StringComparison.Ordinal) + "+57+O0-0+++6", "cells" },
        { "a skin with no skin", Board((3, 7)) + "+57+O0-0+++6", "skin 7" },
        { "a score that is not a number", Board((0, 1)) + "+5x7+O0-0+++6", "score" },
        { "a type the shape list lacks", Board((0, 1)) + "+57+Q9-0+++6", "type" },
        { "a type in the wrong case", Board((0, 1)) + "+57+o0-0+++6", "type" },
        { "a rotation outside 0..7", Board((0, 1)) + "+57+L0-8+++6", "rotation" },
        { "a rotation that is not a number", Board((0, 1)) + "+57+L0-+++6", "rotation" },
        { "a slot without its rotation", Board((0, 1)) + "+57+L0+++6", "Type-rotation" },
        { "no piece in any slot", Board((0, 1)) + "+57++++6", "no piece" },
        { "a deal count that is not a number", Board((0, 1)) + "+57+O0-0+++six", "deal count" },
        { "an enormous score", Board((0, 1)) + "+99999999999+O0-0+++6", "score" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_text_is_refused_whole_with_the_fault_named(string kind, string text, string named)
    {
        var game = SavedGame.Parse(text, 64, 6, Known, out var error);
        Assert.Null(game);
        Assert.NotNull(error);
        Assert.Contains(named, error, StringComparison.Ordinal);
        _ = kind;
    }

    /// <summary>
    /// A type is checked against the list passed in, here only O0 and L0, and the error names the
    /// one refused.
    /// </summary>
    [Fact]
    public void Types_missing_from_the_shape_list_are_refused()
    {
        var game = SavedGame.Parse(Board((0, 1)) + "+5+New4-1++3", 64, 6, [Types.O0, Types.L0], out var error);
        Assert.Null(game);
        Assert.Contains("New4", error, StringComparison.Ordinal);
    }
}
