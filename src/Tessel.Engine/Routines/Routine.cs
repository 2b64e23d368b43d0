using System.Collections;

namespace Tessel.Engine;

/// <summary>A running routine; the handle stops it, and a routine can yield it to wait for its end.</summary>
public sealed class Routine : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body, bool pooled = false)
    {
        Owner = owner;
        Pooled = pooled;
        Stack.Push(body);
    }

    /// <summary>The component the routine runs on.</summary>
    public Component Owner { get; private set; }

    /// <summary>Whether the engine takes this routine back for its pool once it has ended (no handle was handed out).</summary>
    internal bool Pooled { get; }

    /// <summary>True once the routine has ended or been stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal long ResumeAtTicks { get; set; }

    internal long YieldFrame { get; set; }

    internal IYieldInstruction? Instruction { get; set; }

    /// <summary>Sets a pooled routine up to run <paramref name="body"/> on <paramref name="owner"/> from its start.</summary>
    internal void Begin(Component owner, IEnumerator body)
    {
        Owner = owner;
        IsFinished = false;
        Kind = WaitKind.NextFrame;
        ResumeAtTicks = 0;
        YieldFrame = 0;
        Instruction = null;
        Stack.Clear();
        Stack.Push(body);
    }

    /// <summary>Lets go of what an ended pooled routine ran, so that its body and owner are not kept alive by the pool.</summary>
    internal void Release()
    {
        Stack.Clear();
        Instruction = null;
    }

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
