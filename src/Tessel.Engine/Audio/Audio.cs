namespace Tessel.Engine;

/// <summary>The sound backend of the current engine.</summary>
public static class Audio
{
    /// <summary>The backend in use: silent until a host opens a sound device.</summary>
    public static IAudioBackend Backend { get => EngineContext.Current.Audio; set => EngineContext.Current.Audio = value; }
}
