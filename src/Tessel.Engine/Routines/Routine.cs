using System.Collections;

namespace Tessel.Engine;

/// <summary>A running routine; the handle stops it, and a routine can yield it to wait for its end.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal long ResumeAtTicks { get; set; }

    internal long YieldFrame { get; set; }

    internal IYieldInstruction? Instruction { get; set; }

    /// <summary>Stops the routine; it never runs another step.</summary>
    public void Stop() => IsFinished = true;

    bool IYieldInstruction.KeepWaiting => !IsFinished;

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        Unscaled,
        EndOfFrame,
        Instruction,
    }
}
