namespace Tessel.Core;

/// <summary>What the game is doing now, and whether this is normal play or the first-play tutorial.</summary>
public static class MainState
{
    public enum State
    {
        Ingame = 0,
        GameOver = 1,
        Waiting = 2,
        LeaderBoard = 3,
    }

    public enum TypePlay
    {
        Normal = 0,
        Tutorial = 1,
    }

    public static State state;

    public static TypePlay typePlay;

    public static void SetState(State newState) => state = newState;

    public static State GetState => state;

    /// <summary>Both values back to their program-start values.</summary>
    public static void ResetStatics()
    {
        state = State.Ingame;
        typePlay = TypePlay.Normal;
    }
}
