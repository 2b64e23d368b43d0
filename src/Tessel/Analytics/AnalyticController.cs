using System.Globalization;
using System.Text;
using Tessel.Engine;

namespace Tessel.Analytics;

/// <summary>
/// The game's analytics calls, kept for the whole run: each writes its line to the log, and is
/// passed on to the analytics layer once <see cref="Setup"/> has run, outside the development build.
/// </summary>
public sealed class AnalyticController
{
    public const string ParamLocalTime = "local_time";
    private const string ParamAppVersionName = "app_version_name";

    private static readonly ContextLocal<AnalyticController> Current = new(() => new AnalyticController());

    public static AnalyticController Instance => Current.Value;

    /// <summary>False until <see cref="Setup"/> runs; nothing is sent before.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Whether this is the development build, which logs every call and sends nothing: a Debug build.</summary>
    public bool IsDevelopmentBuild { get; set; } = DebugBuild;

    /// <summary>Where the local date and time come from.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

#if DEBUG
    private static bool DebugBuild => true;
#else
    private static bool DebugBuild => false;
#endif

    private bool MaySend => !IsDevelopmentBuild && Initialized;

    /// <summary>Starts sending, with the app-open event that carries the local time and the version.</summary>
    public void Setup()
    {
        Log.Info("AnalyticController Initializing!");
        Initialized = true;
        var localTime = Clock.GetLocalNow().ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        LogEvent(OrvaneAnalytics.EventAppOpen, (ParamLocalTime, localTime), (ParamAppVersionName, App.Version));
        Log.Info("AnalyticController Initialized!");
    }

    public void LogEvent(string eventName)
    {
        Log.Info(EventLine(eventName, []));
        if (MaySend) OrvaneAnalytics.Instance.LogEvent(eventName);
    }

    public void LogEvent(string eventName, params (string name, string value)[] pairs)
    {
        Log.Info(EventLine(eventName, pairs));
        if (MaySend) OrvaneAnalytics.Instance.LogEvent(eventName, pairs.Select(p => new OrvaneParameter(p.name, p.value)).ToArray());
    }

    public void LogEvent(string eventName, params (string name, int value)[] pairs)
    {
        Log.Info(EventLine(eventName, pairs.Select(p => (p.name, p.value.ToString(CultureInfo.InvariantCulture))).ToArray()));
        if (MaySend) OrvaneAnalytics.Instance.LogEvent(eventName, pairs.Select(p => new OrvaneParameter(p.name, p.value)).ToArray());
    }

    public void LogEvent(string eventName, string paramName, string paramValue) => LogEvent(eventName, (paramName, paramValue));

    public void LogEvent(string eventName, string paramName, int paramValue) => LogEvent(eventName, (paramName, paramValue));

    public void SetUserProperty(string keyName, string property)
    {
        Log.Info(EventLine("[SetProperty]", [("[Property]" + keyName, property)]));
        if (MaySend) OrvaneAnalytics.Instance.SetUserProperty(keyName, property);
    }

    public void LogShare() => LogEvent("share");

    public void LogOpenRateLink() => LogEvent("open_rate_link");

    public void LogPassedLevel(int levelIndex) => LogEvent(LevelEvent("passed_level_{0}", levelIndex));

    public void LogSkipLevel(int levelIndex) => LogEvent(LevelEvent("skipped_level_{0}", levelIndex));

    public void LogFailedLevel(int levelIndex) => LogEvent(LevelEvent("failed_level_{0}", levelIndex));

    private static string LevelEvent(string format, int levelIndex) => string.Format(CultureInfo.InvariantCulture, format, levelIndex);

    // "[Analytics] EventName:share", or with parameters "… => (n, 40)" and a line break after each pair.
    private static string EventLine(string eventName, IReadOnlyList<(string name, string value)> pairs)
    {
        var line = new StringBuilder("[Analytics] EventName:").Append(eventName);
        if (pairs.Count == 0) return line.ToString();
        line.Append(" => ");
        foreach (var (name, value) in pairs) line.Append('(').Append(name).Append(", ").Append(value).Append(")\n");
        return line.ToString();
    }
}
