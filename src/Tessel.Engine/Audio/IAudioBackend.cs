namespace Tessel.Engine;

/// <summary>Where sounds are played: a real device, or a silent stand-in that keeps the timing.</summary>
public interface IAudioBackend
{
    /// <summary>A new channel.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();
}
