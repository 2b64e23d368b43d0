namespace Tessel.Engine;

/// <summary>Hears the pointer going down on it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
