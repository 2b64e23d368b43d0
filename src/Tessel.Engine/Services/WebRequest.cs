using System.Net.Http.Headers;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// A web request whose answer arrives on the main thread of the engine that sent it: a routine
/// can yield it and read
/// <see cref="Status"/>, <see cref="Error"/> and <see cref="Text"/> when it resumes. Certificates
/// are validated as the platform does.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });

    private WebRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>True once the answer (or the failure) has reached the main thread.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The HTTP status; 0 when no answer arrived.</summary>
    public int Status { get; private set; }

    /// <summary>The transport's error text, or the status text for a status of 400 or more; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body of the answer (empty when none).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<WebRequest>? Completed;

    bool IYieldInstruction.KeepWaiting => !IsDone;

    /// <summary>Sends a URL-encoded form as a POST.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var r = new WebRequest(url);
        r.Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) });
        return r;
    }

    /// <summary>Sends raw bytes as a PUT, with the given headers.</summary>
    public static WebRequest Put(string url, byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        var r = new WebRequest(url);
        r.Send(() =>
        {
            var content = new ByteArrayContent(body);
            var msg = new HttpRequestMessage(HttpMethod.Put, url) { Content = content };
            foreach (var (k, v) in headers)
            {
                if (k.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) content.Headers.ContentType = MediaTypeHeaderValue.Parse(v);
                else msg.Headers.TryAddWithoutValidation(k, v);
            }

            return msg;
        });
        return r;
    }

    private void Send(Func<HttpRequestMessage> build)
    {
        // The answer goes back to the engine that asks, whatever thread the transport finishes on.
        var mainThread = MainThread.Queue;
        HttpRequestMessage message;
        try
        {
            message = build();
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            mainThread.Post(() => Finish(0, e.Message, ""));
            return;
        }

        // The worker carries no engine: it must not look one up, only post to the queue captured here.
        using var noFlow = ExecutionContext.SuppressFlow();
        _ = Task.Run(async () =>
        {
            try
            {
                using var response = await SharedClient.Value.SendAsync(message).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                var status = (int)response.StatusCode;
                var error = status >= 400 ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : null;
                mainThread.Post(() => Finish(status, error, body));
            }
            catch (Exception e)
            {
                mainThread.Post(() => Finish(0, e.Message, ""));
            }
            finally
            {
                message.Dispose();
            }
        });
    }

    private void Finish(int status, string? error, string text)
    {
        Status = status;
        Error = error;
        Text = text;
        IsDone = true;
        Completed?.Invoke(this);
    }

    /// <summary>UTF-8 bytes of a text, for <see cref="Put"/>.</summary>
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
