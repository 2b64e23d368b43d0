using System.Collections;

namespace Tessel.Engine;

/// <summary>
/// The scheduler of routines. Normal waits resume after every update of the frame; end-of-frame
/// waits resume after drawing. Waits on seconds compare whole clock ticks, so a wait of 0.3 s
/// started at a frame resumes exactly 18 frames of 1/60 s later.
/// </summary>
internal sealed class Routines
{
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _free = new();
    private readonly Clock _clock;

    internal Routines(Clock clock) => _clock = clock;

    internal int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!Alive(owner))
        {
            // A hidden object runs no routine; it is born finished.
            r.IsFinished = true;
            return r;
        }

        _running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Starts a routine whose handle is never handed out; its bookkeeping comes from the pool and goes back to it at its end.</summary>
    internal void Launch(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!Alive(owner)) return; // a hidden object runs no routine
        Routine r;
        if (_free.Count > 0)
        {
            r = _free.Pop();
            r.Begin(owner, body);
        }
        else r = new Routine(owner, body, pooled: true);

        _running.Add(r);
        Step(r);
    }

    /// <summary>Routines run while their object is shown and their component exists.</summary>
    private static bool Alive(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner) r.IsFinished = true;
        }
    }

    /// <summary>Resumes every routine whose wait is over (not the end-of-frame ones).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        // Routines started by the steps below join the end of the list and took their first step
        // as they started: only those running when the pass began are resumed. Nothing leaves the
        // list before the sweep after the pass, so reading it up to that count needs no copy.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsFinished) continue;
            if (endOfFrame != (r.Kind == Routine.WaitKind.EndOfFrame)) continue;
            if (!Ready(r)) continue;
            Step(r);
        }

        // Ended routines leave the list; the pooled ones go back to the pool.
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished) _running[kept++] = r;
            else if (r.Pooled)
            {
                r.Release();
                _free.Push(r);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool Ready(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => _clock.FrameCount > r.YieldFrame,
        Routine.WaitKind.GameTime => _clock.TimeTicks >= r.ResumeAtTicks,
        Routine.WaitKind.Unscaled => _clock.UnscaledTimeTicks >= r.ResumeAtTicks,
        Routine.WaitKind.EndOfFrame => true,
        Routine.WaitKind.Instruction => _clock.FrameCount > r.YieldFrame && !(r.Instruction?.KeepWaiting ?? false),
        _ => true,
    };

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            if (!Alive(r.Owner))
            {
                r.IsFinished = true;
                return;
            }

            var top = r.Top!;
            var moved = top.MoveNext();

            if (r.IsFinished) return;
            if (!moved)
            {
                if (!r.Pop())
                {
                    r.IsFinished = true;
                    return;
                }

                continue;
            }

            r.YieldFrame = _clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = w.Unscaled ? Routine.WaitKind.Unscaled : Routine.WaitKind.GameTime;
                    r.ResumeAtTicks = (w.Unscaled ? _clock.UnscaledTimeTicks : _clock.TimeTicks) + Time.ToTicks(w.Seconds);
                    return;
                case WaitEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case IYieldInstruction instruction:
                    if (!instruction.KeepWaiting) continue;
                    r.Kind = Routine.WaitKind.Instruction;
                    r.Instruction = instruction;
                    return;
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
