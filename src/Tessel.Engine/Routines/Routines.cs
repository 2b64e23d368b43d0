using System.Collections;

namespace Tessel.Engine;

/// <summary>
/// The scheduler of routines. Normal waits resume after every update of the frame; end-of-frame
/// waits resume after drawing. Waits on seconds compare whole clock ticks, so a wait of 0.3 s
/// started at a frame resumes exactly 18 frames of 1/60 s later.
/// </summary>
internal static class Routines
{
    private static readonly List<Routine> Running = new();
    private static readonly List<Routine> Scratch = new();

    internal static int Count => Running.Count;

    internal static void Reset() => Running.Clear();

    internal static Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!Alive(owner))
        {
            // A hidden object runs no routine; it is born finished.
            r.IsFinished = true;
            return r;
        }

        Running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Routines run while their object is shown and their component exists.</summary>
    private static bool Alive(Component c) => !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    internal static void StopAll(Component owner)
    {
        foreach (var r in Running)
        {
            if (r.Owner == owner) r.IsFinished = true;
        }
    }

    /// <summary>Resumes every routine whose wait is over (not the end-of-frame ones).</summary>
    internal static void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private static void Resume(bool endOfFrame)
    {
        Scratch.Clear();
        Scratch.AddRange(Running);
        foreach (var r in Scratch)
        {
            if (r.IsFinished) continue;
            if (endOfFrame != (r.Kind == Routine.WaitKind.EndOfFrame)) continue;
            if (!Ready(r)) continue;
            Step(r);
        }

        Running.RemoveAll(static r => r.IsFinished);
    }

    private static bool Ready(Routine r) => r.Kind switch
    {
        Routine.WaitKind.NextFrame => Time.FrameCount > r.YieldFrame,
        Routine.WaitKind.GameTime => Time.TimeTicks >= r.ResumeAtTicks,
        Routine.WaitKind.Unscaled => Time.UnscaledTimeTicks >= r.ResumeAtTicks,
        Routine.WaitKind.EndOfFrame => true,
        Routine.WaitKind.Instruction => Time.FrameCount > r.YieldFrame && !(r.Instruction?.KeepWaiting ?? false),
        _ => true,
    };

    private static void Step(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            if (!Alive(r.Owner))
            {
                r.IsFinished = true;
                return;
            }

            var top = r.Stack.Peek();
            var moved = top.MoveNext();

            if (r.IsFinished) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsFinished = true;
                    return;
                }

                continue;
            }

            r.YieldFrame = Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.Kind = w.Unscaled ? Routine.WaitKind.Unscaled : Routine.WaitKind.GameTime;
                    r.ResumeAtTicks = (w.Unscaled ? Time.UnscaledTimeTicks : Time.TimeTicks) + Time.ToTicks(w.Seconds);
                    return;
                case WaitEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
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
