namespace Tessel.Engine;

/// <summary>
/// Gives back, once, what the start leaves on the managed heap: the loading's garbage, the art's
/// drawing buffers, and the pixels a texture lets go once they are on the graphics card
/// (<see cref="Texture.PixelsLetGo"/>, the art's atlas). The young generation is collected
/// often, but what the start left in the old one and in the large-object heap waits for a full
/// collection, hours apart at one player's pace, and an ordinary one keeps the pages it freed for
/// later. So, a set number of frames after the first scene has handed over to the next (the
/// loading to play, once a run), one blocking, compacting collection that returns the freed pages
/// to the system runs between two frames: some 4 ms, once.
/// </summary>
internal sealed class StartCompaction
{
    /// <summary>Frames the new scene runs first: its textures go up and its start's work is done.</summary>
    public const int FramesAfterHandOver = 30;

    private Scene? _first;
    private long _at = -1;

    /// <summary>True once the collection has run.</summary>
    public bool Done { get; private set; }

    /// <summary>Called after each frame with the scene active then and the frames drawn; collects on the frame it is due, and says so.</summary>
    public bool AfterFrame(Scene active, long frames)
    {
        if (Done) return false;
        _first ??= active;
        if (ReferenceEquals(active, _first)) return false;
        if (_at < 0) _at = frames + FramesAfterHandOver;
        if (frames < _at) return false;
        Done = true;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
