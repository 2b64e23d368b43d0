namespace Tessel.Engine;

/// <summary>
/// Plays nothing but keeps the timing of real playback: a voice is playing for its clip's length
/// of unscaled time (for ever when looping), so the game behaves as it would with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice CreateVoice() => new Voice();

    public void Update()
    {
    }

    private sealed class Voice : IAudioVoice
    {
        private long _startTicks;
        private long _lengthTicks;
        private long _endTicks;
        private bool _loop;
        private bool _playing;

        public void Play(AudioClip clip, float volume, bool loop)
        {
            _playing = true;
            _loop = loop;
            _startTicks = Time.UnscaledTimeTicks;
            _lengthTicks = Time.ToTicks(clip.Length);
            _endTicks = _startTicks + _lengthTicks;
        }

        public void SetLoop(bool loop)
        {
            if (loop == _loop) return;
            if (_loop && _playing && _lengthTicks > 0)
            {
                // The pass under way plays to its end.
                var passes = (Time.UnscaledTimeTicks - _startTicks) / _lengthTicks + 1;
                _endTicks = _startTicks + passes * _lengthTicks;
            }

            _loop = loop;
        }

        public void Stop() => _playing = false;

        public void SetVolume(float volume)
        {
        }

        public bool IsPlaying => _playing && (_loop || Time.UnscaledTimeTicks < _endTicks);
    }
}
