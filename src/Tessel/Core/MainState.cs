using Tessel.Engine;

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

    private static readonly ContextLocal<State> CurrentState = new();
    private static readonly ContextLocal<TypePlay> CurrentTypePlay = new();

    public static State state { get => CurrentState.Value; set => CurrentState.Value = value; }

    public static TypePlay typePlay { get => CurrentTypePlay.Value; set => CurrentTypePlay.Value = value; }

    public static void SetState(State newState) => state = newState;

    public static State GetState => state;

    /// <summary>Both values back to their program-start values.</summary>
    public static void ResetStatics()
    {
        state = State.Ingame;
        typePlay = TypePlay.Normal;
    }
}
