using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>One clip on the audio device: its sound, the aliases that let it overlap itself, and its samples as WAV bytes for looping streams.</summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    private readonly AudioClip _clip;
    private readonly List<Sound> _aliases = new();
    private readonly HashSet<int> _busy = new();
    private readonly Sound _sound;
    private IntPtr _wav;
    private int _wavLength;

    public ClipSounds(AudioClip clip)
    {
        _clip = clip;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            _sound = Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A sound of the clip that no voice holds now (a new alias when all are held); release it with <see cref="Release"/>.</summary>
    public (Sound sound, int slot) Acquire()
    {
        for (var i = 0; i < _aliases.Count; i++)
        {
            if (_busy.Add(i)) return (_aliases[i], i);
        }

        var alias = _aliases.Count == 0 ? _sound : Raylib.LoadSoundAlias(_sound);
        _aliases.Add(alias);
        _busy.Add(_aliases.Count - 1);
        return (alias, _aliases.Count - 1);
    }

    public void Release(int slot) => _busy.Remove(slot);

    /// <summary>A new looping stream of the clip (for voices that loop).</summary>
    public Music OpenLoop()
    {
        if (_wav == IntPtr.Zero)
        {
            var bytes = EncodeWav(_clip.Samples, _clip.SampleRate);
            _wavLength = bytes.Length;
            _wav = Marshal.AllocHGlobal(_wavLength); // the stream reads from it while it plays
            Marshal.Copy(bytes, 0, _wav, _wavLength);
        }

        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)_wav, _wavLength);
        music.Looping = true;
        return music;
    }

    public void Dispose()
    {
        for (var i = 1; i < _aliases.Count; i++) Raylib.UnloadSoundAlias(_aliases[i]);
        Raylib.UnloadSound(_sound);
        _aliases.Clear();
        if (_wav != IntPtr.Zero) Marshal.FreeHGlobal(_wav);
        _wav = IntPtr.Zero;
        _clip.HostHandle = null;
    }

    private static byte[] EncodeWav(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
