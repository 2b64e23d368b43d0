namespace Tessel.Pieces;

/// <summary>The difficulty levels, by deal count.</summary>
public enum Level
{
    Level_1 = 0,
    Level_2 = 1,
    Level_3 = 2,
    Level_4 = 3,
    Level_5 = 4,
    Level_6 = 5,
    Level_7 = 6,
}
