namespace Tessel.Engine;

/// <summary>Takes a click: the pointer went down and came up on the same control.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
