/*
 * Checks the "sounds" list that the state dump reports: which played kinds enter it, in what
 * order, and how many are kept between dumps. Each test sets up a fresh host and a scene with one
 * audio player, plays sounds, then reads the list back through the dump's JSON.
 */
using System.Text.Json;
using Tessel.Audio;
using Tessel.Automation;
using Tessel.Engine;

namespace Tessel.Tests.Audio;

public sealed class AudioDumpTests
{
    /// <summary>
    /// Reading has a side effect: building the dump empties the list, so a second call returns only
    /// what was played in between.
    /// </summary>
    private static string[] Sounds() =>
        JsonDocument.Parse(StateDump.Build()).RootElement.GetProperty("sounds").EnumerateArray()
            .Select(e => e.GetString()!).ToArray();

    private static MainAudio Audio()
    {
        _ = new HeadlessHost();
        StateDump.Reset();
        AudioDump.Register();
        // Filled in by the scene builder, which has to run before LoadSceneNow returns.
        MainAudio audio = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            audio = new GameObject("audio").AddComponent<MainAudio>();
            audio.listInputAudio =
            [
                new InputAudio(TypeAudio.SoundClick, new AudioClip("click", new float[100], 1000), 1f),
                new InputAudio(TypeAudio.SounCollect2, new AudioClip("collect", new float[100], 1000), 1f),
            ];
        }));
        return audio;
    }

    [Fact]
    public void Dump_lists_the_kinds_played_since_the_previous_dump_in_order()
    {
        var audio = Audio();
        audio.PlaySound(TypeAudio.SounCollect2);
        audio.PlaySound(TypeAudio.SoundLose); // not in the table: not played
        audio.PlaySound(TypeAudio.SoundClick);
        Assert.Equal(["SounCollect2", "SoundClick"], Sounds());

        audio.SoundOff();
        audio.PlaySound(TypeAudio.SoundClick);
        Assert.Empty(Sounds());
    }

    [Fact]
    public void A_run_without_dumps_keeps_only_the_last_ten_thousand_in_order()
    {
        var audio = Audio();
        // With the two collects this makes 10,002 plays, so the two oldest clicks drop out and
        // 9,998 remain.
        for (var i = 0; i < 10_000; i++) audio.PlaySound(TypeAudio.SoundClick);
        audio.PlaySound(TypeAudio.SounCollect2);
        audio.PlaySound(TypeAudio.SounCollect2);
        var sounds = Sounds();
        Assert.Equal(10_000, sounds.Length);
        Assert.Equal(["SoundClick", "SounCollect2", "SounCollect2"], sounds[^3..]);
        Assert.Equal(9_998, sounds.Count(s => s == "SoundClick"));
        Assert.Empty(Sounds());
    }
}
