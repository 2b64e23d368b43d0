namespace Tessel.Engine;

/// <summary>Follows the pointer dragged after going down on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
