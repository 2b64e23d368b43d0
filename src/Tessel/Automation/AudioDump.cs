using Tessel.Audio;
using Tessel.Engine;

namespace Tessel.Automation;

/// <summary>The dump field "sounds": the kinds played since the previous dump, in order.</summary>
public static class AudioDump
{
    // Kept like the log's recent lines: a run without dumps must not grow without end.
    private const int Keep = 10_000;

    private static readonly ContextLocal<Queue<TypeAudio>> RecentKinds = new(() => new Queue<TypeAudio>());

    private static Queue<TypeAudio> Recent => RecentKinds.Value;

    public static void Register()
    {
        MainAudio.Played -= Note;
        MainAudio.Played += Note;
        Recent.Clear();
        StateDump.Register("sounds", Take);
    }

    private static void Note(TypeAudio type)
    {
        // Past the limit the oldest goes: a queue drops it without moving the rest.
        if (Recent.Count == Keep) Recent.Dequeue();
        Recent.Enqueue(type);
    }

    private static string[] Take()
    {
        var names = new string[Recent.Count];
        var i = 0;
        foreach (var kind in Recent) names[i++] = kind.ToString();
        Recent.Clear();
        return names;
    }
}
