namespace Tessel.Engine;

/// <summary>Something a routine can wait on: it resumes on the first frame where this stops waiting.</summary>
public interface IYieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
