using System.Collections.Concurrent;

namespace Tessel.Engine;

/// <summary>Work handed to the main thread from elsewhere; it runs between frames, in order.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Queues an action for the start of the next frame.</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>How many actions wait.</summary>
    public static int Pending => Queue.Count;

    /// <summary>Forgets every waiting action (a fresh run of the engine).</summary>
    internal static void Clear() => Queue.Clear();

    internal static void Drain()
    {
        while (Queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread task failed: {e.Message}");
            }
        }
    }
}
