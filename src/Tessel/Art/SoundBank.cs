using Tessel.Audio;
using Tessel.Engine;

namespace Tessel.Art;

/// <summary>
/// The game's sounds, synthesised at start-up: soft bell tones with quick attacks and smooth
/// decays, nothing harsh. The five combo chimes rise in pitch along a pentatonic scale; the
/// score count is a loop of soft ticks that each die out inside their own slot, so the loop
/// wraps without a seam.
/// </summary>
public static class SoundBank
{
    /// <summary>Samples per second of every clip.</summary>
    public const int Rate = 44100;

    // C5 D5 E5 G5 A5: each combo a step higher.
    private static readonly float[] ComboRoots = [523.25f, 587.33f, 659.25f, 783.99f, 880.00f];

    /// <summary>The clip of a sound kind, by the kind's name; null for a kind that has no sound.</summary>
    public static AudioClip? Clip(string kind) => kind switch
    {
        nameof(TypeAudio.SoundClick) => Click(),
        nameof(TypeAudio.SoundStop) => Stop(),
        nameof(TypeAudio.SoundScore) => ScoreLoop(),
        nameof(TypeAudio.SoundLose) => Lose(),
        nameof(TypeAudio.SoundOverBest) => OverBest(),
        nameof(TypeAudio.SounCollect1) => Combo(0),
        nameof(TypeAudio.SounCollect2) => Combo(1),
        nameof(TypeAudio.SounCollect3) => Combo(2),
        nameof(TypeAudio.SounCollect4) => Combo(3),
        nameof(TypeAudio.SounCollect5) => Combo(4),
        _ => null,
    };

    /// <summary>The sound table of the sound player: every kind that the game plays, with its volume.</summary>
    public static InputAudio[] Table() =>
    [
        new(TypeAudio.SoundScore, ScoreLoop(), 0.45f),
        new(TypeAudio.SoundClick, Click(), 0.7f),
        new(TypeAudio.SoundLose, Lose(), 0.8f),
        new(TypeAudio.SoundStop, Stop(), 0.8f),
        new(TypeAudio.SounCollect1, Combo(0), 0.8f),
        new(TypeAudio.SounCollect2, Combo(1), 0.8f),
        new(TypeAudio.SounCollect3, Combo(2), 0.8f),
        new(TypeAudio.SounCollect4, Combo(3), 0.8f),
        new(TypeAudio.SounCollect5, Combo(4), 0.8f),
        new(TypeAudio.SoundOverBest, OverBest(), 0.8f),
    ];

    private static AudioClip Click()
    {
        var s = new float[Samples(0.06f)];
        Bell(s, 0, 1480f, 0.06f, 0.012f, 0.5f, glideTo: 1180f);
        Bell(s, 0, 2960f, 0.03f, 0.006f, 0.12f);
        return Finish(nameof(TypeAudio.SoundClick), s);
    }

    private static AudioClip Stop()
    {
        // A soft wooden knock: a low tone that drops in pitch, and a breath of noise.
        var s = new float[Samples(0.14f)];
        Bell(s, 0, 300f, 0.14f, 0.03f, 0.8f, glideTo: 170f, harmonics: false);
        Bell(s, 0, 620f, 0.05f, 0.01f, 0.18f, harmonics: false);
        Noise(s, 0, 0.018f, 0.12f, seed: 7);
        return Finish(nameof(TypeAudio.SoundStop), s);
    }

    private static AudioClip Combo(int step)
    {
        var root = ComboRoots[step];
        var s = new float[Samples(0.6f)];
        Bell(s, 0, root, 0.5f, 0.14f, 0.55f);
        Bell(s, Samples(0.055f), root * 1.5f, 0.5f, 0.14f, 0.45f);
        Bell(s, Samples(0.11f), root * 2f, 0.45f, 0.12f, 0.3f + 0.03f * step);
        return Finish($"SounCollect{step + 1}", s);
    }

    private static AudioClip ScoreLoop()
    {
        // Four ticks in 0.24 s; each one is gone long before the next slot begins.
        const float slot = 0.06f;
        var slotSamples = Samples(slot);
        var s = new float[slotSamples * 4];
        float[] pitches = [1760f, 1975.5f, 1760f, 2093f];
        for (var i = 0; i < 4; i++) Bell(s, i * slotSamples, pitches[i], slot * 0.8f, 0.007f, 0.45f);
        return Finish(nameof(TypeAudio.SoundScore), s, fade: false);
    }

    private static AudioClip Lose()
    {
        var s = new float[Samples(1.2f)];
        float[] notes = [392.00f, 329.63f, 261.63f];
        for (var i = 0; i < notes.Length; i++) Bell(s, Samples(0.22f * i), notes[i], 0.7f, 0.22f + 0.1f * i, 0.5f, glideTo: notes[i] * 0.985f);
        return Finish(nameof(TypeAudio.SoundLose), s);
    }

    private static AudioClip OverBest()
    {
        var s = new float[Samples(1.1f)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++) Bell(s, Samples(0.08f * i), notes[i], 0.8f, 0.2f + 0.06f * i, 0.42f);
        Bell(s, Samples(0.32f), 2093f, 0.7f, 0.25f, 0.12f);
        return Finish(nameof(TypeAudio.SoundOverBest), s);
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    // A bell-like tone: a 4 ms attack, then an exponential decay with time constant tau, optionally gliding in pitch.
    private static void Bell(float[] into, int at, float hertz, float seconds, float tau, float amplitude, float? glideTo = null, bool harmonics = true)
    {
        var n = Math.Min(Samples(seconds), into.Length - at);
        var attack = Samples(0.004f);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = glideTo is { } end ? hertz + (end - hertz) * MathF.Min(1f, t / seconds) : hertz;
            phase += 2 * Math.PI * f / Rate;
            var env = MathF.Exp(-t / tau) * (i < attack ? i / (float)attack : 1f);
            // A short tail fade so the tone ends at silence, whatever the decay.
            var tail = Math.Min(1f, (n - i) / (float)Samples(0.01f));
            var v = Math.Sin(phase);
            if (harmonics) v += 0.28 * Math.Sin(2 * phase) * MathF.Exp(-t / (tau * 0.5f)) + 0.08 * Math.Sin(3 * phase) * MathF.Exp(-t / (tau * 0.3f));
            into[at + i] += (float)(v * env * tail * amplitude);
        }
    }

    private static void Noise(float[] into, int at, float seconds, float amplitude, int seed)
    {
        var rng = new Random(seed);
        var n = Math.Min(Samples(seconds), into.Length - at);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            // A one-pole low-pass keeps the noise soft.
            low += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - low);
            into[at + i] += low * amplitude * (1 - i / (float)n);
        }
    }

    private static AudioClip Finish(string name, float[] s, bool fade = true)
    {
        var peak = s.Max(static v => MathF.Abs(v));
        var k = peak > 0 ? 0.8f / peak : 1f;
        var edge = Samples(0.003f);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] *= k;
            if (fade && i >= s.Length - edge) s[i] *= (s.Length - 1 - i) / (float)edge;
        }

        return new AudioClip(name, s, Rate);
    }
}
