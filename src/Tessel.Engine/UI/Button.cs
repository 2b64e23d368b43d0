namespace Tessel.Engine;

/// <summary>A control that runs its actions when clicked.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    /// <summary>The actions run on a click, in order.</summary>
    public List<Action> OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable) return;
        foreach (var action in OnClick.ToArray()) action();
    }
}
