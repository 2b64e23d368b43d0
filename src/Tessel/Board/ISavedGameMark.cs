namespace Tessel.Board;

/// <summary>Remembers that the game on the board is the one written to the store, until the next landing changes it.</summary>
public interface ISavedGameMark
{
    /// <summary>True while the stored game is the one on the board.</summary>
    bool isSaved { get; set; }
}
