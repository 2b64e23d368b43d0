namespace Tessel.Leaderboard;

/// <summary>The languages the leaderboard has labels for, in the order its developer switches are tried.</summary>
public enum Language
{
    Vietnamese,
    Japanese,
    Korean,
    Portuguese,
    Spanish,
    German,
    Russian,
    Indonesian,
    ChineseSimplified,
    ChineseTraditional,
    French,
    Thai,
    Turkish,
    Italian,
    Hebrew,
    Arabic,
}
