namespace Tessel.Engine;

/// <summary>Work handed to the current engine's main thread; it runs between frames, in order.</summary>
/// <remarks>Code on another thread posts to the queue it captured on the main thread (<see cref="Queue"/>), not to this door.</remarks>
public static class MainThread
{
    /// <summary>The current engine's queue, to capture before handing work to another thread.</summary>
    public static MainThreadQueue Queue => EngineContext.Current.MainThread;

    /// <summary>Queues an action for the start of the next frame.</summary>
    public static void Post(Action action) => Queue.Post(action);

    /// <summary>How many actions wait.</summary>
    public static int Pending => Queue.Pending;
}
