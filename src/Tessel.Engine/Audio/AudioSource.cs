namespace Tessel.Engine;

/// <summary>Plays a clip on its own channel, with a volume and an optional loop.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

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
        _voice.Play(Clip, _volume, Loop);
    }

    public void Stop() => _voice?.Stop();

    protected override void OnDisable() => Stop();
}
