namespace Tessel.Board;

/// <summary>Chooses where the pieces of a tray go, on a copy of the board.</summary>
public interface ILandingPlanner
{
    /// <summary>
    /// Fills <paramref name="plan"/> with landings, in the order to make them, for the tray's
    /// pieces (<see cref="PieceBits.None"/> for an empty slot); returns how many. Every landing
    /// fits on the board as the earlier ones leave it; 0 when no piece fits anywhere.
    /// </summary>
    int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan);
}
