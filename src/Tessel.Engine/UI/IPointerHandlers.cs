namespace Tessel.Engine;

/// <summary>Takes a click: the pointer went down and came up on the same control.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Hears the pointer going down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Follows the pointer dragged after going down on it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Takes wheel movement while the pointer is over it.</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}
