using System.Buffers;
using System.Text.Json;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// A top list as other players see it, written once as the JSON array an answer carries, every id
/// masked. A store that keeps its lists hands the same list to answer after answer, so most answers
/// copy these bytes whole; one whose caller is on the list writes the caller's entries afresh with
/// the real id.
/// </summary>
internal sealed class ShownList
{
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText Score = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText UpdateTime = JsonEncodedText.Encode("updateTime");

    private readonly byte[] json;

    // Where each entry's object ends in json; the next one starts after its comma.
    private readonly int[] ends;

    public ShownList(IReadOnlyList<PlayerScore> list, Func<string, string> masked)
    {
        List = list;
        ends = new int[list.Count];
        var buffer = new ArrayBufferWriter<byte>(64 + 128 * list.Count);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            for (int i = 0; i < list.Count; i++)
            {
                WriteEntry(writer, list[i], masked(list[i].id));
                writer.Flush();
                ends[i] = buffer.WrittenCount;
            }

            writer.WriteEndArray();
        }

        json = buffer.WrittenSpan.ToArray();
    }

    /// <summary>The list these bytes were written from.</summary>
    public IReadOnlyList<PlayerScore> List { get; }

    /// <summary>Writes the list as <paramref name="viewer"/> sees it: its own entries with its id.</summary>
    public void WriteTo(Utf8JsonWriter writer, string viewer)
    {
        int own = IndexOf(viewer, 0);
        if (own < 0)
        {
            writer.WriteRawValue(json, skipInputValidation: true);
            return;
        }

        writer.WriteStartArray();
        for (int i = 0; i < List.Count; i++)
        {
            if (i == own)
            {
                WriteEntry(writer, List[i], viewer);
                own = IndexOf(viewer, i + 1);
            }
            else
            {
                int start = i == 0 ? 1 : ends[i - 1] + 1;
                writer.WriteRawValue(json.AsSpan(start, ends[i] - start), skipInputValidation: true);
            }
        }

        writer.WriteEndArray();
    }

    /// <summary>One entry as an object of id, score, name and updateTime, the id as given.</summary>
    public static void WriteEntry(Utf8JsonWriter writer, PlayerScore entry, string id)
    {
        writer.WriteStartObject();
        writer.WriteString(Id, id);
        writer.WriteNumber(Score, entry.score);
        writer.WriteString(Name, entry.name);
        writer.WriteNumber(UpdateTime, entry.updateTime);
        writer.WriteEndObject();
    }

    private int IndexOf(string viewer, int from)
    {
        for (int i = from; i < List.Count; i++)
        {
            if (string.Equals(List[i].id, viewer, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
