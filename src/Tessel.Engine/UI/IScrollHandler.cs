namespace Tessel.Engine;

/// <summary>Takes wheel movement while the pointer is over it.</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}
