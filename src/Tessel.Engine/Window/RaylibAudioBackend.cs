using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// Sound on Raylib's audio device. Each clip becomes one Raylib sound with a pool of aliases,
/// so that several voices can play the same clip at once; a looping voice plays the clip as a
/// stream that wraps without a gap.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<RaylibVoice> _voices = new();
    private readonly List<ClipSounds> _clips = new();

    private RaylibAudioBackend()
    {
    }

    /// <summary>
    /// The device's backend, or the silent stand-in when no device opens, reported in one log
    /// line; the sound libraries' own complaints are kept off the terminal.
    /// </summary>
    public static IAudioBackend Open()
    {
        QuietNativeOutput.Run(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("no sound device: playing silently");
        return new SilentAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        var v = new RaylibVoice(this);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in _voices) v.Update();
    }

    internal ClipSounds SoundsOf(AudioClip clip)
    {
        if (clip.HostHandle is ClipSounds s) return s;
        s = new ClipSounds(clip);
        clip.HostHandle = s;
        _clips.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        foreach (var c in _clips) c.Dispose();
        _clips.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
