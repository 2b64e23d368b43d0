using System.Diagnostics;
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>
/// An engine with the leaderboard client and nothing else, its data folder a temporary one, and
/// a list of the callbacks the client has called, in order, as "success:…" or "failure:…".
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    public ClientWorld(string baseAddress)
    {
        Host = new HeadlessHost();
        Folder = Directory.CreateTempSubdirectory("tessel-lb-client-").FullName;
        App.DataFolder = Folder;
        Log.EchoToStandardError = false;
        ServerConfig.BaseAddress = baseAddress;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public int MainThreadId { get; }

    public List<string> Calls { get; } = new();

    public ServerCommunication Client => ServerCommunication.Instance!;

    public void Fetch(int bestscore = 1234) => Client.GetTopPlayer(new BodyGetTop(MyGameUtils.DEVICE_ID, bestscore),
        r => Note("success:" + (r is null ? "none" : $"{r.myScore?.name}/{r.myScore?.score}/{r.posAllTime}")), e => Note("failure:" + e));

    public void Rename(string name) => Client.UpdatePlayerName(new BodyUpdateName(MyGameUtils.DEVICE_ID, name),
        r => Note("success:" + (r is null ? "none" : $"code {r.code}")), e => Note("failure:" + e));

    public void Note(string call)
    {
        Assert.Equal(MainThreadId, Environment.CurrentManagedThreadId);
        Calls.Add(call);
    }

    /// <summary>
    /// Runs frames until <paramref name="count"/> callbacks have come (waiting on the real socket,
    /// thirty seconds at most: a service started in the process may take long on a busy machine),
    /// then a few more frames, so that a second callback would show.
    /// </summary>
    public void RunUntilCalled(int count = 1)
    {
        var wall = Stopwatch.StartNew();
        while (Calls.Count < count && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            SpinWait.SpinUntil(() => Host.Context.MainThread.Pending > 0, TimeSpan.FromMilliseconds(20));
            Host.Frame();
        }

        Host.Frames(5);
    }

    public void Dispose()
    {
        Host.Context.MakeCurrent();
        LeaderboardService.Hosted?.Stop();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // A file still held open is left to the system's clean-up of temporary files.
        }
    }
}
