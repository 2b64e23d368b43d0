namespace Tessel.Board;

/// <summary>The clear particles' collision bars over the board's blocks.</summary>
public interface IBoardBars
{
    /// <summary>Lays the bars again over the open tops of the board's blocks.</summary>
    void SetColiderBlocks();
}
