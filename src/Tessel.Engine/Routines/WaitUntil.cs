namespace Tessel.Engine;

/// <summary>A wait until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}
