using System.Buffers;
using System.Text.Json;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// The answer to a score request, written as JSON straight into the response: the caller's own
/// record and places, then the three lists as <see cref="PlayerIdMask"/> keeps them written.
/// </summary>
internal sealed class StandingAnswer(string viewer, ResponseGetTop standing, PlayerIdMask mask) : IResult
{
    private const string ContentType = "application/json; charset=utf-8";

    private static readonly JsonEncodedText MyScore = JsonEncodedText.Encode("myScore");
    private static readonly JsonEncodedText PosToday = JsonEncodedText.Encode("posToday");
    private static readonly JsonEncodedText PosThisWeek = JsonEncodedText.Encode("posThisWeek");
    private static readonly JsonEncodedText PosAllTime = JsonEncodedText.Encode("posAllTime");
    private static readonly JsonEncodedText TopToday = JsonEncodedText.Encode("topTopday");
    private static readonly JsonEncodedText TopThisWeek = JsonEncodedText.Encode("topThisWeek");
    private static readonly JsonEncodedText TopAllTime = JsonEncodedText.Encode("topAllTime");

    // Each thread writes its answers into one buffer kept for it; the writing never awaits.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? threadBuffer;

    [ThreadStatic]
    private static Utf8JsonWriter? threadWriter;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var buffer = threadBuffer ??= new ArrayBufferWriter<byte>(32 * 1024);
        buffer.ResetWrittenCount();
        var writer = threadWriter ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        Write(writer);
        writer.Flush();

        var response = httpContext.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        response.ContentLength = buffer.WrittenCount;
        response.BodyWriter.Write(buffer.WrittenSpan);
        return response.BodyWriter.FlushAsync().AsTask();
    }

    /// <summary>The whole answer as one JSON object.</summary>
    public void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(MyScore);
        ShownList.WriteEntry(writer, standing.myScore, standing.myScore.id);
        writer.WriteNumber(PosToday, standing.posToday);
        writer.WriteNumber(PosThisWeek, standing.posThisWeek);
        writer.WriteNumber(PosAllTime, standing.posAllTime);
        writer.WritePropertyName(TopToday);
        mask.Shown(standing.topTopday).WriteTo(writer, viewer);
        writer.WritePropertyName(TopThisWeek);
        mask.Shown(standing.topThisWeek).WriteTo(writer, viewer);
        writer.WritePropertyName(TopAllTime);
        mask.Shown(standing.topAllTime).WriteTo(writer, viewer);
        writer.WriteEndObject();
    }
}
