/*
 * Plays one clip at a time, either as a looping stream held in _loop or as an alias borrowed from
 * the clip's pool under _slot; at most one of the two is set. Play ends whatever came before, then
 * picks the form by its loop flag. The backend's Update drives Update here, and its Dispose stops
 * each voice before the clips are disposed.
 */
using Raylib_cs;

namespace Tessel.Engine;

/// <summary>One channel on the audio device: a one-shot sound alias, or a looping stream.</summary>
internal sealed class RaylibVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _backend;
    private ClipSounds? _clip;
    private Sound _sound;
    /// <summary>
    /// Negative while no alias is held; _sound is then stale and is not used.
    /// </summary>
    private int _slot = -1;
    private Music? _loop;
    private float _volume = 1f;

    public RaylibVoice(RaylibAudioBackend backend)
    {
        _backend = backend;
    }

    public void Play(AudioClip clip, float volume, bool loop)
    {
        // Must run before _clip changes, since the old slot goes back to the pool of the clip it
        // came from.
        Stop();
        _volume = volume;
        _clip = _backend.SoundsOf(clip);
        if (loop)
        {
            var music = _clip.OpenLoop();
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            _loop = music;
            return;
        }

        (_sound, _slot) = _clip.Acquire();
        Raylib.SetSoundVolume(_sound, volume);
        Raylib.PlaySound(_sound);
    }

    public void Stop()
    {
        if (_loop is { } music)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            _loop = null;
        }

        if (_slot >= 0 && _clip is not null)
        {
            Raylib.StopSound(_sound);
            _clip.Release(_slot);
            _slot = -1;
        }
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_loop is { } music) Raylib.SetMusicVolume(music, volume);
        else if (_slot >= 0) Raylib.SetSoundVolume(_sound, volume);
    }

    public void SetLoop(bool loop)
    {
        if (_loop is { } music)
        {
            // Music is a struct, so this changes a copy; Update sees the flag only once it is
            // stored back.
            music.Looping = loop;
            _loop = music;
        }
    }

    public bool IsPlaying =>
        _loop is { } music ? Raylib.IsMusicStreamPlaying(music) : _slot >= 0 && Raylib.IsSoundPlaying(_sound);

    /// <summary>Keeps a looping stream fed; frees an alias whose sound has ended.</summary>
    public void Update()
    {
        if (_loop is { } music)
        {
            Raylib.UpdateMusicStream(music);
            return;
        }

        // Returns a finished alias without waiting for the next Play or Stop.
        if (_slot >= 0 && _clip is not null && !Raylib.IsSoundPlaying(_sound))
        {
            _clip.Release(_slot);
            _slot = -1;
        }
    }
}
