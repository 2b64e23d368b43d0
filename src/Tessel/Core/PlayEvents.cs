namespace Tessel.Core;

/// <summary>
/// What happens in play, raised by the board, the dealer and the tray; the pop-ups, the
/// particles, the game-over screen, the pause panel and the tutorial listen.
/// </summary>
public sealed class PlayEvents
{
    /// <summary>A placement cleared one or more lines.</summary>
    public event Action<LinesCleared>? LinesCleared;

    /// <summary>A block of a cleared line bursts.</summary>
    public event Action<BlockBurst>? BlockBurst;

    /// <summary>No piece of the tray fits anywhere: the game is over.</summary>
    public event Action? NoMoveLeft;

    /// <summary>The player picked up the piece of a tray slot.</summary>
    public event Action<int>? PiecePickedUp;

    /// <summary>The piece of a tray slot landed on the board.</summary>
    public event Action<int>? PieceLanded;

    public void RaiseLinesCleared(LinesCleared cleared) => LinesCleared?.Invoke(cleared);

    public void RaiseBlockBurst(BlockBurst burst) => BlockBurst?.Invoke(burst);

    public void RaiseNoMoveLeft() => NoMoveLeft?.Invoke();

    public void RaisePiecePickedUp(int slot) => PiecePickedUp?.Invoke(slot);

    public void RaisePieceLanded(int slot) => PieceLanded?.Invoke(slot);
}
