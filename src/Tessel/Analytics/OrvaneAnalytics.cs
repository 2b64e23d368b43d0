using System.Buffers;
using System.Text.Json;
using Tessel.Engine;

namespace Tessel.Analytics;

/// <summary>
/// The game's own analytics layer, one per run: events with their parameters and user properties
/// become lines of the journal in the data folder (<c>{"time":…, "event":…, "params":{…}}</c>), with
/// no network. <c>TESSEL_ANALYTICS=off</c> in the environment stops it keeping anything.
/// </summary>
public sealed class OrvaneAnalytics
{
    /// <summary>The environment variable that turns the layer off with the value "off".</summary>
    public const string SwitchVariable = "TESSEL_ANALYTICS";

    /// <summary>The name of the predefined event sent when the app opens.</summary>
    public const string EventAppOpen = "app_open";

    private static readonly ContextLocal<OrvaneAnalytics> Current = new(() => new OrvaneAnalytics());

    private AnalyticsJournal? _journal;

    public static OrvaneAnalytics Instance => Current.Value;

    /// <summary>Whether what is sent is kept; off when <see cref="SwitchVariable"/> says so.</summary>
    public bool Sending { get; set; } = IsOn(Environment.GetEnvironmentVariable(SwitchVariable));

    /// <summary>Whether a value of <see cref="SwitchVariable"/> leaves the layer on: anything but "off".</summary>
    public static bool IsOn(string? value) => !string.Equals(value?.Trim(), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Checks what the layer needs. It is part of the game, with nothing to fetch or repair, so the
    /// answer is ready at once.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<OrvaneParameter> parameters) => Keep(json =>
    {
        json.WriteString("event", name);
        json.WriteStartObject("params");
        foreach (var p in parameters)
        {
            if (p.Text is { } text) json.WriteString(p.Name, text);
            else json.WriteNumber(p.Name, p.Integer);
        }

        json.WriteEndObject();
    });

    public void SetUserProperty(string name, string value) => Keep(json =>
    {
        json.WriteStartObject("userProperty");
        json.WriteString(name, value);
        json.WriteEndObject();
    });

    /// <summary>Writes what is waiting to the disk and closes the journal (at the end of the run).</summary>
    public void Close()
    {
        _journal?.Close();
        _journal = null;
    }

    private void Keep(Action<Utf8JsonWriter> body)
    {
        if (!Sending) return;
        // Text that is not valid Unicode comes out with replacement marks, so any text makes a line.
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTimeOffset.UtcNow);
            body(json);
            json.WriteEndObject();
        }

        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        _journal ??= new AnalyticsJournal(App.DataFolder, MainThread.Queue);
        _journal.Append(line);
    }
}
