using System.Text.Json;
using Tessel.Analytics;
using Tessel.Engine;

namespace Tessel.Tests.Analytics;

/// <summary>An engine of its own with a temporary data folder, for the analytics calls without a scene.</summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld(bool developmentBuild = false)
    {
        Host = new HeadlessHost();
        DataDir = Directory.CreateTempSubdirectory("tessel-analytics-").FullName;
        App.DataFolder = DataDir;
        Log.EchoToStandardError = false;
        Controller.IsDevelopmentBuild = developmentBuild;
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public AnalyticController Controller => AnalyticController.Instance;

    public string JournalPath => Path.Combine(DataDir, "analytics.jsonl");

    /// <summary>The journal's lines once everything sent has reached the disk (the journal is closed).</summary>
    public List<JsonElement> Journal()
    {
        OrvaneAnalytics.Instance.Close();
        return File.Exists(JournalPath) ? File.ReadAllLines(JournalPath).Select(l => JsonDocument.Parse(l).RootElement).ToList() : [];
    }

    public void Dispose()
    {
        Host.Context.MakeCurrent();
        OrvaneAnalytics.Instance.Close();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
