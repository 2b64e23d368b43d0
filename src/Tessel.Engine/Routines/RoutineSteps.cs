using System.Collections;

namespace Tessel.Engine;

/// <summary>
/// A routine body made once and run again and again: numbered steps, each run by one
/// <see cref="MoveNext"/> as the stretch of a routine method up to its next yield would be. A
/// component keeps its body and <see cref="Restart"/>s it for every start, so that with
/// <see cref="Component.LaunchRoutine"/> starting the routine allocates nothing.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    private int _next;

    /// <summary>What the last step yielded: a wait, a nested routine, or null for the next frame.</summary>
    public object? Current { get; private set; }

    /// <summary>
    /// Whether the steps are under way: restarted and not yet past the last. A body whose routine
    /// was stopped half-way stays under way, so its owner makes a new one for the next start.
    /// </summary>
    public bool Running { get; private set; }

    /// <summary>Sets the steps back to the first, for a new start.</summary>
    public void Restart()
    {
        _next = 0;
        Current = null;
        Running = true;
    }

    /// <summary>Runs the next step; false once the last has run.</summary>
    public bool MoveNext()
    {
        if (!Running) return false;
        if (Step(_next++, out var yielded))
        {
            Current = yielded;
            return true;
        }

        Current = null;
        Running = false;
        return false;
    }

    void IEnumerator.Reset() => Restart();

    /// <summary>
    /// Runs step <paramref name="index"/> (0 first): true with what it yields, or false when it
    /// was the last (the routine ends there, as a routine method's end would).
    /// </summary>
    protected abstract bool Step(int index, out object? yielded);
}
