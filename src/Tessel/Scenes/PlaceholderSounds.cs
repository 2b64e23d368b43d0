using Tessel.Audio;
using Tessel.Engine;

namespace Tessel.Scenes;

/// <summary>
/// Stand-in sound table: a short sine beep for every kind the game plays, until the real
/// synthesised bank takes its place.
/// </summary>
public static class PlaceholderSounds
{
    private const int Rate = 22050;

    public static InputAudio[] Table() =>
    [
        Beep(TypeAudio.SoundScore, 1320f, 0.06f, 0.4f),
        Beep(TypeAudio.SoundClick, 1000f, 0.04f, 0.6f),
        Beep(TypeAudio.SoundLose, 220f, 0.6f, 0.7f),
        Beep(TypeAudio.SoundStop, 330f, 0.08f, 0.6f),
        Beep(TypeAudio.SounCollect1, 523f, 0.2f, 0.7f),
        Beep(TypeAudio.SounCollect2, 587f, 0.2f, 0.7f),
        Beep(TypeAudio.SounCollect3, 659f, 0.2f, 0.7f),
        Beep(TypeAudio.SounCollect4, 784f, 0.2f, 0.7f),
        Beep(TypeAudio.SounCollect5, 880f, 0.2f, 0.7f),
        Beep(TypeAudio.SoundOverBest, 1047f, 0.4f, 0.7f),
    ];

    private static InputAudio Beep(TypeAudio type, float hertz, float seconds, float volume)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            // Short fades at both ends keep the beep from clicking.
            var edge = Math.Min(1f, Math.Min(i, samples.Length - 1 - i) / (0.005f * Rate));
            samples[i] = 0.5f * edge * MathF.Sin(2 * MathF.PI * hertz * i / Rate);
        }

        return new InputAudio(type, new AudioClip(type.ToString(), samples, Rate), volume);
    }
}
