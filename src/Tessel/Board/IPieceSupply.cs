namespace Tessel.Board;

/// <summary>
/// The dealer as the saved game sees it: the tray it fills, the number of deals so far, and the
/// hint and game-over checks a restored tray needs.
/// </summary>
public interface IPieceSupply
{
    /// <summary>The tray the dealer fills.</summary>
    IPieceTray pattemSelect { get; }

    /// <summary>Number of deals in the current game.</summary>
    int count { get; set; }

    /// <summary>Shows the hint when exactly one usable piece is left and it has a single place to go.</summary>
    void CheckHelp();

    /// <summary>Ends the game when no tray piece fits anywhere.</summary>
    void CheckGameOver();
}
