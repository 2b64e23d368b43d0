namespace Tessel.Engine;

/// <summary>The sound backend in use.</summary>
public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();
}
