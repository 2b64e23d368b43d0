using System.Collections;

namespace Tessel.Engine;

/// <summary>A running routine; the handle stops it, and a routine can yield it to wait for its end.</summary>
public sealed class Routine : IYieldInstruction
{
    // The body running now; the bodies it was yielded from wait under it. Most routines never
    // yield another body, so the stack for the outer ones is made only when one does; a pooled
    // routine, run again and again by bodies that may, has it from the start.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(Component owner, IEnumerator body, bool pooled = false)
    {
        Owner = owner;
        Pooled = pooled;
        _top = body;
        if (pooled) _outer = new Stack<IEnumerator>(4);
    }

    /// <summary>The body that runs at the next step; null once every body has ended.</summary>
    internal IEnumerator? Top => _top;

    /// <summary>Runs <paramref name="nested"/> until it ends, then goes on with the body that yielded it.</summary>
    internal void Push(IEnumerator nested)
    {
        if (_top is not null) (_outer ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    /// <summary>The running body has ended: the one that yielded it goes on; false when none is left.</summary>
    internal bool Pop()
    {
        _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return _top is not null;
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
        _outer?.Clear();
        _top = body;
    }

    /// <summary>Lets go of what an ended pooled routine ran, so that its body and owner are not kept alive by the pool.</summary>
    internal void Release()
    {
        _outer?.Clear();
        _top = null;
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
