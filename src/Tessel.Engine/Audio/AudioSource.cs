namespace Tessel.Engine;

/// <summary>Plays a clip on its own channel, with a volume and an optional loop.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    private bool _loop;

    /// <summary>Whether the clip starts again when it ends; switched off while playing, the current pass plays to its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    /// <summary>Whether the clip is sounding now.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip is null) return;
        _voice ??= Audio.Backend.CreateVoice();
        _voice.Play(Clip, _volume, _loop);
    }

    public void Stop() => _voice?.Stop();

    protected override void OnDisable() => Stop();
}
