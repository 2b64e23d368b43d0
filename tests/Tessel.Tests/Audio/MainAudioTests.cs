/*
 * Drives MainAudio frame by frame on a headless host and checks its pool of sources, the looping
 * score sound and the sound switch. Open builds a scene with a given table of clips, and a test
 * then calls the player and lets frames of 1/60 s pass. listSources holds all the sources and
 * listSourceFree those ready for use; being free and being silent are separate, which several
 * checks rely on.
 */
using Tessel.Audio;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Tests.Audio;

public sealed class MainAudioTests
{
    private const int Rate = 1000;

    /// <summary>
    /// The samples are all zero, as only the clip's length matters: 0.5 s at this rate is 500
    /// samples.
    /// </summary>
    private static InputAudio Row(TypeAudio type, float seconds, float volume = 0.5f) =>
        new(type, new AudioClip(type.ToString(), new float[(int)(seconds * Rate)], Rate), volume);

    /// <summary>A scene holding only the sound player with the given table.</summary>
    private static (HeadlessHost host, MainAudio audio) Open(InputAudio[] table, int? storedSound = null)
    {
        var host = new HeadlessHost();
        // Stored before the scene loads, because the player takes its switch from the settings as
        // it starts. Null leaves the setting unwritten.
        if (storedSound is int s) Settings.SetSound(s);
        MainAudio audio = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            audio = new GameObject("audio").AddComponent<MainAudio>();
            audio.listInputAudio = table;
        }));
        return (host, audio);
    }

    [Fact]
    public void Pool_grows_when_every_source_is_busy_and_takes_sources_back_after_the_clip()
    {
        var (host, audio) = Open([Row(TypeAudio.SoundStop, 0.5f)]);
        Assert.Equal(2, audio.listSources.Count);

        // The pool opens with two sources, so five overlapping plays have to add three.
        for (var i = 0; i < 5; i++) audio.PlaySound(TypeAudio.SoundStop);
        Assert.Equal(5, audio.listSources.Count);
        Assert.Empty(audio.listSourceFree);

        // Back 0.05 s after the 0.5 s clip: 33 frames of 1/60 s.
        host.Frames(32);
        Assert.Empty(audio.listSourceFree);
        host.Frame();
        Assert.Equal(5, audio.listSourceFree.Count);

        // A sixth play takes a returned source, so the pool stays at five.
        audio.PlaySound(TypeAudio.SoundStop);
        Assert.Equal(5, audio.listSources.Count);
    }

    [Fact]
    public void Score_sound_loops_until_stopped_and_then_finishes_its_pass()
    {
        var (host, audio) = Open([Row(TypeAudio.SoundScore, 0.5f)]);
        audio.PlaySound(TypeAudio.SoundScore);
        var source = audio.scoreAudioSource!;
        Assert.True(source.Loop);

        host.Frames(186); // 3.1 s: 0.1 s into the seventh pass
        Assert.True(source.IsPlaying);
        // The wait that returns an ordinary source must not apply to a loop, however long it runs.
        Assert.DoesNotContain(source, audio.listSourceFree);

        audio.StopScoreSound();
        Assert.Null(audio.scoreAudioSource);
        Assert.False(source.Loop);
        // The source counts as free at once, although it is still playing out its pass.
        Assert.Contains(source, audio.listSourceFree);

        // At 0.1 s into a pass of 0.5 s, 0.4 s or 24 frames are left: still playing after 23,
        // silent after one more.
        host.Frames(23);
        Assert.True(source.IsPlaying);
        host.Frame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_off_silences_a_playing_sound_at_once_and_on_again_only_serves_new_sounds()
    {
        var (host, audio) = Open([Row(TypeAudio.SoundLose, 2f, 0.7f), Row(TypeAudio.SoundClick, 0.1f, 0.6f)]);
        audio.PlaySound(TypeAudio.SoundLose);
        var lose = audio.listSources.Single(s => s.IsPlaying);
        host.Frame();

        audio.SoundOff();
        Assert.Equal(0f, lose.Volume);
        // Switching off sets the volume to 0 and does not stop the source, which therefore stays
        // busy; the click below has to come from another one.
        Assert.True(lose.IsPlaying);

        audio.SoundOn();
        audio.PlaySound(TypeAudio.SoundClick);
        Assert.Equal(0f, lose.Volume);
        Assert.Equal(0.6f, audio.listSources.Single(s => s.IsPlaying && s != lose).Volume);
    }

    [Fact]
    public void Switched_off_player_plays_nothing_not_even_the_score_loop()
    {
        var (_, audio) = Open([Row(TypeAudio.SoundScore, 0.5f), Row(TypeAudio.SoundClick, 0.1f)]);
        audio.SoundOff();

        audio.PlaySound(TypeAudio.SoundScore);
        audio.PlaySound(TypeAudio.SoundClick);
        // Stopping must also be harmless when no loop was started.
        audio.StopScoreSound();

        Assert.Null(audio.scoreAudioSource);
        // Both opening sources are still free, so the refused plays took none.
        Assert.Equal(2, audio.listSourceFree.Count);
        Assert.DoesNotContain(audio.listSources, s => s.IsPlaying);
    }

    /// <summary>
    /// With nothing stored the sound is on, and the setting reads as 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Switch_starts_as_stored(int? stored, bool on)
    {
        var (_, audio) = Open([], stored);
        Assert.Equal(on, audio.isSoundOn);
        Assert.Equal(on ? 1 : 0, Settings.GetSound);
    }

    [Fact]
    public void Kind_missing_from_the_table_is_reported_once_and_plays_nothing()
    {
        var (_, audio) = Open([Row(TypeAudio.SoundClick, 0.1f)]);
        // Drops whatever opening the scene logged, so that only the plays below are counted.
        Log.TakeRecent();

        audio.PlaySound(TypeAudio.SoundLose);
        audio.PlaySound(TypeAudio.SoundLose);
        audio.PlaySound(TypeAudio.SoundStop);

        var lines = Log.TakeRecent();
        // Two plays of the same missing kind give one line, and another missing kind still gets
        // its own: the report is remembered per kind.
        Assert.Single(lines, l => l.Contains("SoundLose"));
        Assert.Single(lines, l => l.Contains("SoundStop"));
        Assert.Equal(2, audio.listSourceFree.Count);
        Assert.DoesNotContain(audio.listSources, s => s.IsPlaying);
    }
}
