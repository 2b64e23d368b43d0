using Tessel.Art;
using Tessel.Audio;

namespace Tessel.Tests.Art;

/// <summary>The synthesised sounds: one for every kind the game plays, clean at the ends, combos rising.</summary>
public sealed class SoundBankTests
{
    [Fact]
    public void The_table_has_every_played_kind_once_with_short_clean_clips()
    {
        var table = SoundBank.Table();
        TypeAudio[] played = [TypeAudio.SoundScore, TypeAudio.SoundClick, TypeAudio.SoundLose, TypeAudio.SoundStop, TypeAudio.SounCollect1,
            TypeAudio.SounCollect2, TypeAudio.SounCollect3, TypeAudio.SounCollect4, TypeAudio.SounCollect5, TypeAudio.SoundOverBest];
        Assert.Equal(played.Order(), table.Select(static r => r.type).Order());
        foreach (var row in table)
        {
            var s = row.audioClip.Samples;
            Assert.InRange(row.audioClip.Length, 0.05f, 1.5f);
            Assert.True(s.Max(static v => MathF.Abs(v)) <= 0.81f, $"{row.type} clips");
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{row.type} starts or ends with a click");
        }
    }

    [Fact]
    public void The_five_combo_sounds_rise_in_pitch()
    {
        var pitches = Enumerable.Range(1, 5).Select(static i => Pitch(SoundBank.Clip($"SounCollect{i}")!.Samples, SoundBank.Rate)).ToList();
        for (var i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1], $"combo {i + 1} is not higher than combo {i}");
    }

    [Fact]
    public void The_score_loop_wraps_without_a_jump()
    {
        var s = SoundBank.Clip(nameof(TypeAudio.SoundScore))!.Samples;
        Assert.True(MathF.Abs(s[^1] - s[0]) < 0.01f);
        // The last few milliseconds are silent: each tick has died away in its own slot.
        Assert.True(s[^100..].All(static v => MathF.Abs(v) < 0.01f));
    }

    // Zero crossings over the first 40 ms, where the root tone is alone.
    private static float Pitch(float[] s, int rate)
    {
        var n = rate / 25;
        var crossings = 0;
        for (var i = 1; i < n; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings * 25f;
    }
}
