using System.Collections;

namespace Tessel.Engine;

/// <summary>
/// A motion over a duration, as a routine: every frame it adds the frame's time (game time, or
/// real time after <see cref="Realtime"/>) to its own clock and hands the eased progress, clock
/// over duration, to its apply callback. The step that reaches the end always hands exactly the
/// eased value of 1, however the frames fell.
/// </summary>
/// <remarks>
/// <para>Yield it from a routine, start it on a component, or step it from a component's own
/// update with <see cref="MoveNext"/>. Frame by frame, by default: the step of the frame it starts
/// in already counts that frame's time; the routine that yielded it goes on one frame after the
/// step that handed 1; a tween of no length hands 1 at once and takes no frame.
/// <see cref="FromZero"/>, <see cref="EndInSameFrame"/> and <see cref="PastEnd"/> change those rules.</para>
/// <para>The clock adds float frame times one by one, so a motion of 0.3 s at 60 frames per second
/// hands the same values on every run. Once started a tween allocates nothing per frame.</para>
/// </remarks>
public sealed class Tween : IEnumerator
{
    /// <summary>A repeat count that never runs out.</summary>
    public const int Forever = -1;

    private float _duration;
    private readonly Action<float>? _apply;
    private Curve? _curve;
    private Func<float, float>? _easing;
    private bool _unscaled;
    private bool _fromZero;
    private bool _endInSameFrame;
    private bool _pastEnd;
    private bool _hasDelay;
    private float _delay;
    private int _repeats;
    private Action? _onRepeat;
    private Func<bool>? _paused;

    private Phase _phase;
    private float _clock;
    private float _delayClock;
    private int _repeatsLeft;
    private bool _begun;

    private Tween(float duration, Action<float>? apply)
    {
        _duration = duration;
        _apply = apply;
    }

    private enum Phase
    {
        Running,
        Delaying,
        Ending,
        Done,
    }

    /// <summary>A motion of <paramref name="duration"/> seconds that hands its progress, 0 to 1, to <paramref name="apply"/>.</summary>
    public static Tween Run(float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new Tween(duration, apply);
    }

    /// <summary>A tween that moves nothing: a wait counted on the tween's clock, which <see cref="PauseWhile"/> can hold.</summary>
    public static Tween Hold(float seconds) => new(seconds, null);

    /// <summary>The length of one run, seconds.</summary>
    public float Duration => _duration;

    /// <summary>True once the last run has handed its end.</summary>
    public bool Finished => _phase is Phase.Ending or Phase.Done;

    /// <summary>Eases the progress along <paramref name="curve"/> (normalised time in, value out).</summary>
    public Tween Ease(Curve curve)
    {
        _curve = curve;
        _easing = null;
        return this;
    }

    /// <summary>Eases the progress with <paramref name="easing"/> (normalised time in, value out).</summary>
    public Tween Ease(Func<float, float> easing)
    {
        _easing = easing;
        _curve = null;
        return this;
    }

    /// <summary>Counts real time, which a time scale of 0 does not stop.</summary>
    public Tween Realtime()
    {
        _unscaled = true;
        return this;
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds on the tween's clock before the motion: the wait takes
    /// at least the frame it starts in, and the frame that completes it does nothing more, so the
    /// motion's first step comes on the frame after.
    /// </summary>
    public Tween After(float delay)
    {
        _hasDelay = true;
        _delay = delay;
        _phase = Phase.Delaying;
        return this;
    }

    /// <summary>
    /// Runs the motion <paramref name="times"/> more times (<see cref="Forever"/> for ever). A run that
    /// hands 1 is followed, on the next frame, by the next run's first step, its clock counted afresh;
    /// <paramref name="between"/> is called as each new run is set up, in the frame that handed 1.
    /// </summary>
    public Tween Repeat(int times, Action? between = null)
    {
        _repeats = times;
        _repeatsLeft = times;
        _onRepeat = between;
        return this;
    }

    /// <summary>Hands progress 0 on the frame the tween starts; its clock counts from the next frame on.</summary>
    public Tween FromZero()
    {
        _fromZero = true;
        return this;
    }

    /// <summary>The routine goes on in the frame the end is handed, instead of one frame later.</summary>
    public Tween EndInSameFrame()
    {
        _endInSameFrame = true;
        return this;
    }

    /// <summary>Ends once the clock has gone past the duration rather than on reaching it (a clock landing exactly on it runs one frame more).</summary>
    public Tween PastEnd()
    {
        _pastEnd = true;
        return this;
    }

    /// <summary>While <paramref name="paused"/> holds, a frame neither counts nor moves anything.</summary>
    public Tween PauseWhile(Func<bool> paused)
    {
        _paused = paused;
        return this;
    }

    /// <summary>Always null: the tween steps once a frame.</summary>
    public object? Current => null;

    /// <summary>Runs one frame's step; false once the tween is over.</summary>
    public bool MoveNext()
    {
        switch (_phase)
        {
            case Phase.Done:
                return false;
            case Phase.Ending:
                _phase = Phase.Done;
                return false;
            case Phase.Delaying:
                if (IsPaused) return true;
                _delayClock += FrameTime;
                if (_delayClock >= _delay) _phase = Phase.Running;
                return true;
        }

        // Only a run of no length is over before its first step: it hands 1 and takes no frame.
        if (HasEnded(_clock))
        {
            Apply(1f);
            if (_repeatsLeft != 0) return NextRun();
            _phase = Phase.Done;
            return false;
        }

        if (IsPaused) return true;
        if (_fromZero && !_begun)
        {
            _begun = true;
            Apply(0f);
            return true;
        }

        _clock += FrameTime;
        if (!HasEnded(_clock))
        {
            Apply(_duration > 0 ? _clock / _duration : 1f);
            return true;
        }

        Apply(1f);
        if (_repeatsLeft != 0) return NextRun();
        if (_endInSameFrame)
        {
            _phase = Phase.Done;
            return false;
        }

        _phase = Phase.Ending;
        return true;
    }

    /// <summary>Sets the tween back to its start, as <see cref="Reset"/> does, to run again over <paramref name="duration"/> seconds.</summary>
    public Tween Again(float duration)
    {
        _duration = duration;
        Reset();
        return this;
    }

    /// <summary>Sets the tween back to its start, delay and repeats included, to run it again.</summary>
    public void Reset()
    {
        _phase = _hasDelay ? Phase.Delaying : Phase.Running;
        _clock = 0;
        _delayClock = 0;
        _repeatsLeft = _repeats;
        _begun = false;
    }

    private bool IsPaused => _paused is not null && _paused();

    private float FrameTime => _unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private bool HasEnded(float clock) => _pastEnd ? clock > _duration : clock >= _duration;

    private bool NextRun()
    {
        if (_repeatsLeft > 0) _repeatsLeft--;
        _clock = 0;
        _onRepeat?.Invoke();
        return true;
    }

    private void Apply(float progress)
    {
        if (_apply is null) return;
        var eased = _curve is not null ? _curve.Evaluate(progress) : _easing is not null ? _easing(progress) : progress;
        _apply(eased);
    }
}
