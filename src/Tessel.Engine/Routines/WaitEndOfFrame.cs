namespace Tessel.Engine;

/// <summary>A wait until the end of the frame.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}
