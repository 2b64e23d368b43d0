using System.Collections.Concurrent;

namespace Tessel.Engine;

/// <summary>
/// The work handed to one engine's main thread from elsewhere. Any thread may post; the engine
/// runs the actions between frames, in order, as its own current context.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly EngineContext _context;
    private long _ran;

    internal MainThreadQueue(EngineContext context) => _context = context;

    /// <summary>Queues an action for the start of the engine's next frame; safe from any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>How many actions wait.</summary>
    public int Pending => _queue.Count;

    /// <summary>How many actions have run since the engine started: a frame that ran some did work handed in from elsewhere.</summary>
    public long Ran => _ran;

    internal void Drain()
    {
        while (_queue.TryDequeue(out var a))
        {
            _ran++;
            try
            {
                a();
            }
            catch (Exception e)
            {
                _context.Log.Write(LogLevel.Error, $"main-thread task failed: {e.Message}");
            }
        }
    }
}
