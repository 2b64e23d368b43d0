using Tessel.Audio;
using Tessel.Engine;

namespace Tessel.Automation;

/// <summary>The dump field "sounds": the kinds played since the previous dump, in order.</summary>
public static class AudioDump
{
    // Kept like the log's recent lines: a run without dumps must not grow without end.
    private const int Keep = 10_000;

    private static readonly ContextLocal<List<TypeAudio>> RecentKinds = new(() => new List<TypeAudio>());

    private static List<TypeAudio> Recent => RecentKinds.Value;

    public static void Register()
    {
        MainAudio.Played -= Note;
        MainAudio.Played += Note;
        Recent.Clear();
        StateDump.Register("sounds", Take);
    }

    private static void Note(TypeAudio type)
    {
        Recent.Add(type);
        if (Recent.Count > Keep) Recent.RemoveRange(0, Recent.Count - Keep);
    }

    private static string[] Take()
    {
        var names = Recent.Select(t => t.ToString()).ToArray();
        Recent.Clear();
        return names;
    }
}
