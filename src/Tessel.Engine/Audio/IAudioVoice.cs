namespace Tessel.Engine;

/// <summary>One playing channel of the sound backend.</summary>
public interface IAudioVoice
{
    /// <summary>Starts the clip from the beginning.</summary>
    void Play(AudioClip clip, float volume, bool loop);

    void Stop();

    /// <summary>Sets the volume of the sound now playing.</summary>
    void SetVolume(float volume);

    /// <summary>Switches looping of the sound now playing on or off; switched off, the current pass plays to its end.</summary>
    void SetLoop(bool loop);

    bool IsPlaying { get; }
}
