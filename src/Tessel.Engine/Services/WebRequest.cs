using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// A web request whose answer arrives on the main thread of the engine that sent it: a routine
/// can yield it and read <see cref="Status"/>, <see cref="Error"/> and <see cref="Text"/> when it
/// resumes.
/// </summary>
/// <remarks>
/// The transport's rules, for every request: certificates are validated as the platform does, for
/// every host; plain http goes only to this machine (127.0.0.0/8, ::1 or localhost), any other
/// address is refused before anything is sent, with one warning in the log the first time the
/// engine asks that address (scheme, host and port), and none at later refusals; a request with no
/// answer after <see cref="TimeLimit"/> ends; an answer longer than <see cref="MaxBodyBytes"/> is
/// refused; redirects are not followed. Each of these ends the request as a transport failure:
/// status 0 (or the answer's status, for a body too long) and the reason in <see cref="Error"/>.
/// </remarks>
public sealed class WebRequest : IYieldInstruction
{
    /// <summary>How long a request waits for its whole answer unless <see cref="TimeLimit"/> is changed.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(15);

    /// <summary>The longest answer body read: 1 MiB.</summary>
    public const int MaxBodyBytes = 1 << 20;

    // One client for the process; the time limit is each request's own, so the client has none.
    private static readonly Lazy<HttpClient> SharedClient = new(() =>
        new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    private WebTraffic? _traffic;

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

    /// <summary>Requests of the current engine sent and not yet done (their answer not yet on the main thread).</summary>
    public static int InFlight => EngineContext.Current.Web.InFlight;

    /// <summary>Answers that have come and wait for the next frame to be delivered on the main thread.</summary>
    public static int AnswersWaiting => EngineContext.Current.Web.AnswersWaiting;

    /// <summary>How long a request of the current engine waits for its answer, from when it is sent; 15 s unless changed.</summary>
    /// <exception cref="ArgumentOutOfRangeException">not positive (and not infinite)</exception>
    public static TimeSpan TimeLimit
    {
        get => EngineContext.Current.Web.TimeLimit;
        set
        {
            if (value <= TimeSpan.Zero && value != System.Threading.Timeout.InfiniteTimeSpan) throw new ArgumentOutOfRangeException(nameof(value), "the time limit must be positive");
            EngineContext.Current.Web.TimeLimit = value;
        }
    }

    /// <summary>The clock on which the current engine's requests measure <see cref="TimeLimit"/>: the system's unless changed.</summary>
    public static TimeProvider Clock { get => EngineContext.Current.Web.Clock; set => EngineContext.Current.Web.Clock = value; }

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

    /// <summary>Whether an address names this machine: 127.0.0.0/8, ::1 (also written as a mapped 127 address) or localhost.</summary>
    public static bool IsLoopback(Uri address)
    {
        if (address.HostNameType == UriHostNameType.Dns) return address.DnsSafeHost.Equals("localhost", StringComparison.OrdinalIgnoreCase);
        if (!IPAddress.TryParse(address.DnsSafeHost, out var ip)) return false;
        return IPAddress.IsLoopback(ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip);
    }

    /// <summary>Why an address may not be asked, or null when it may: not an http(s) address, or plain http off this machine.</summary>
    public static string? Refusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"web request refused: '{url}' is not an http or https address";
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            return $"web request refused: {url} is plain http to {uri.Host}, which is not this machine; use https (plain http goes only to 127.0.0.1, ::1 or localhost)";
        return null;
    }

    /// <summary>The part of a URL a refusal is about: scheme, host and port, or the whole text when it is no address at all.</summary>
    private static string AddressOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority)
            : url;

    private void Send(Func<HttpRequestMessage> build)
    {
        // The answer goes back to the engine that asks, whatever thread the transport finishes on.
        var context = EngineContext.Current;
        var mainThread = context.MainThread;
        _traffic = context.Web;
        _traffic.Started();
        if (Refusal(Url) is { } refused)
        {
            // One warning an address: the refusal stays the request's error, so a caller that logs its failures still sees each one.
            if (_traffic.FirstRefusalOf(AddressOf(Url))) Log.Warning(refused);
            Deliver(mainThread, () => Finish(0, refused, ""));
            return;
        }

        HttpRequestMessage message;
        try
        {
            message = build();
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            Deliver(mainThread, () => Finish(0, e.Message, ""));
            return;
        }

        // The limit runs from now, on the engine's clock, whenever the worker gets to start.
        var limit = _traffic.TimeLimit;
        var deadline = new CancellationTokenSource(limit, _traffic.Clock);
        var host = message.RequestUri!.Host;

        // The worker carries no engine: it must not look one up, only post to the queue captured here.
        using var noFlow = ExecutionContext.SuppressFlow();
        _ = Task.Run(async () =>
        {
            try
            {
                using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                var body = await ReadBody(response.Content, deadline.Token).ConfigureAwait(false);
                if (body is null)
                {
                    Deliver(mainThread, () => Finish(status, $"the answer from {host} is longer than {MaxBodyBytes / 1024 / 1024} MiB", ""));
                    return;
                }

                var error = status >= 400 ? $"HTTP/1.1 {status} {response.ReasonPhrase}" : null;
                Deliver(mainThread, () => Finish(status, error, body));
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                Deliver(mainThread, () => Finish(0, $"no answer from {host} within {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s", ""));
            }
            catch (Exception e)
            {
                Deliver(mainThread, () => Finish(0, e.Message, ""));
            }
            finally
            {
                message.Dispose();
                deadline.Dispose();
            }
        });
    }

    /// <summary>The body as text, or null when it is longer than <see cref="MaxBodyBytes"/>.</summary>
    private static async Task<string?> ReadBody(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) return null;
            buffer.Write(chunk, 0, read);
        }

        var bytes = new ReadOnlySpan<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
        var encoding = EncodingOf(content.Headers.ContentType?.CharSet);
        var preamble = encoding.Preamble;
        if (bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    // The answer's declared character set; UTF-8 when it names none or one not known here.
    private static Encoding EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset)) return Encoding.UTF8;
        try
        {
            return Encoding.GetEncoding(charset.Trim('"', ' '));
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }

    // Every answer reaches the main thread through here, so the engine knows how many are waiting.
    private void Deliver(MainThreadQueue mainThread, Action finish)
    {
        _traffic?.AnswerPosted();
        mainThread.Post(finish);
    }

    private void Finish(int status, string? error, string text)
    {
        Status = status;
        Error = error;
        Text = text;
        IsDone = true;
        _traffic?.Ended();
        Completed?.Invoke(this);
    }

    /// <summary>UTF-8 bytes of a text, for <see cref="Put"/>.</summary>
    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
