using System.Collections;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Audio;

/// <summary>
/// Plays the game's short sounds by kind on a pool of sound sources that grows when every source
/// is busy; a source goes back to the pool shortly after its clip has ended. The score count-up
/// loops until <see cref="StopScoreSound"/>. The global switch silences everything.
/// </summary>
public sealed class MainAudio : Component
{
    private static readonly ContextLocal<MainAudio> Current = new();
    private static readonly ContextLocal<Action<TypeAudio>?> PlayedHandlers = new();

    public static MainAudio main { get => Current.Value; set => Current.Value = value; }

    public static MainAudio Main => main;

    /// <summary>Every kind actually played, as it starts (the automation dump listens).</summary>
    public static event Action<TypeAudio>? Played
    {
        add => PlayedHandlers.Value += value;
        remove => PlayedHandlers.Value -= value;
    }

    /// <summary>The sound table, set with the scene; each kind at most once.</summary>
    public InputAudio[] listInputAudio = [];

    /// <summary>How long after its clip ends a source goes back to the pool.</summary>
    public float releaseMargin = 0.05f;

    /// <summary>Sound sources made at start.</summary>
    public int preload = 2;

    public readonly Dictionary<TypeAudio, AudioClip> clipDict = new();
    public readonly Dictionary<TypeAudio, float> vollumeDict = new();

    public bool isSoundOn = true;

    public readonly List<AudioSource> listSources = new();
    /// <summary>The idle sources; the one idle longest plays next.</summary>
    public readonly Pool<AudioSource> listSourceFree;

    public AudioSource? scoreAudioSource;

    private readonly HashSet<TypeAudio> _warnedMissing = new();
    private long _scoreStartTicks;
    private readonly Dictionary<AudioSource, Routine> _scoreTails = new();

    public MainAudio()
    {
        listSourceFree = new Pool<AudioSource>(CreateSource, PoolOrder.FirstInFirstOut);
    }

    protected override void Awake()
    {
        foreach (var row in listInputAudio)
        {
            clipDict[row.type] = row.audioClip;
            vollumeDict[row.type] = row.vollume;
        }

        listSourceFree.Prewarm(preload);
        isSoundOn = Settings.GetSound != 0;
        main = this;
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null!;
    }

    private AudioSource CreateSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        listSources.Add(source);
        return source;
    }

    /// <summary>Plays one sound of the kind now, unless the switch is off.</summary>
    public void PlaySound(TypeAudio type)
    {
        if (!isSoundOn) return;
        if (!clipDict.TryGetValue(type, out var clip))
        {
            // A kind missing from the table is a scene mistake: say so once, stay quiet.
            if (_warnedMissing.Add(type)) Log.Warning($"no sound for {type} in the sound table; nothing played");
            return;
        }

        var source = listSourceFree.Take();
        if (_scoreTails.Remove(source, out var tail)) StopRoutine(tail);
        source.Clip = clip;
        source.Volume = vollumeDict[type];
        if (type == TypeAudio.SoundScore)
        {
            source.Loop = true;
            scoreAudioSource = source;
            _scoreStartTicks = Time.UnscaledTimeTicks;
        }
        else
        {
            source.Loop = false;
            StartRoutine(Release(source, clip.Length + releaseMargin));
        }

        source.Play();
        PlayedHandlers.Value?.Invoke(type);
    }

    private IEnumerator Release(AudioSource source, float seconds)
    {
        // The clip plays in real time, so its end is awaited in real time too.
        yield return Wait.Realtime(seconds);
        listSourceFree.Return(source);
    }

    /// <summary>Ends the looping score sound: the pass now playing finishes, no new pass starts.</summary>
    public void StopScoreSound()
    {
        if (scoreAudioSource is not { } source) return;
        listSourceFree.Return(source);
        source.Loop = false;
        scoreAudioSource = null;
        if (source.Clip is { Length: > 0 } clip)
        {
            // A playing voice keeps the loop it started with, so the pass's end is timed here.
            var length = Time.ToTicks(clip.Length);
            var remaining = length - (Time.UnscaledTimeTicks - _scoreStartTicks) % length;
            _scoreTails[source] = StartRoutine(StopAfter(source, remaining / (float)Time.TicksPerSecond));
        }
        else
        {
            source.Stop();
        }
    }

    /// <summary>The same as <see cref="StopScoreSound"/>.</summary>
    public void StopScoreSoundAgain() => StopScoreSound();

    private IEnumerator StopAfter(AudioSource source, float seconds)
    {
        yield return Wait.Realtime(seconds);
        source.Stop();
        _scoreTails.Remove(source);
    }

    /// <summary>Switches sound on; the next sound plays at its own volume.</summary>
    public void SoundOn() => isSoundOn = true;

    /// <summary>Switches sound off and silences every sound playing now.</summary>
    public void SoundOff()
    {
        isSoundOn = false;
        foreach (var source in listSources)
        {
            if (source.IsPlaying) source.Volume = 0f;
        }
    }
}
