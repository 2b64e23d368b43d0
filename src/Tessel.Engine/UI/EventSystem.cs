using System.Numerics;

namespace Tessel.Engine;

/// <summary>
/// Routes the pointer of the current engine to the interface: the topmost shown graphic that
/// takes clicks under the pointer is the target; a click is a press and a release on the same
/// control.
/// </summary>
public static class EventSystem
{
    /// <summary>The object under the pointer when it went down, while it is held.</summary>
    public static GameObject? PressTarget => EngineContext.Current.Pointer.PressTarget;

    /// <summary>Set when a press this frame landed on the interface.</summary>
    public static bool PointerOverUI => EngineContext.Current.Pointer.PointerOverUI;

    /// <summary>The topmost graphic under a screen point that takes clicks, or null.</summary>
    public static GameObject? Raycast(Vector2 screen) => EngineContext.Current.Pointer.Raycast(screen);

    /// <summary>Whether the controls of the object react (no group above it switched them off).</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        }

        return true;
    }
}
