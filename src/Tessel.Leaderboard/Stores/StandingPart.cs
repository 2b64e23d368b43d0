namespace Tessel.Leaderboard.Stores;

/// <summary>What a row of the SQLite standing read holds, in the order the rows come.</summary>
internal enum StandingPart
{
    Name = 0,
    AllTimeEntry = 1,
    WeekEntry = 2,
    DayEntry = 3,
    DayTop = 4,
    WeekTop = 5,
    AllTimeTop = 6,
}
