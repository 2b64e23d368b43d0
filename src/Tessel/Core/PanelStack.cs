namespace Tessel.Core;

/// <summary>
/// The panels open over play, the last opened on top. The back key goes to the topmost panel that
/// is still open; with none open it goes to play itself (<see cref="InPlay"/>). A panel that holds
/// play keeps the tray from taking pieces while it is open.
/// </summary>
public sealed class PanelStack
{
    private readonly List<(Func<bool> isOpen, Action back, bool holdsPlay)> _open = new();

    /// <summary>What the back key does when no panel is open; false when it does nothing there.</summary>
    public Func<bool>? InPlay { get; set; }

    /// <summary>Whether an open panel holds play under it.</summary>
    public bool HoldsPlay => _open.Exists(p => p.holdsPlay && p.isOpen());

    /// <summary>
    /// A panel has opened above the others. It counts as open for as long as
    /// <paramref name="isOpen"/> says so, however it closes; <paramref name="back"/> is its answer
    /// to the back key.
    /// </summary>
    public void Opened(Func<bool> isOpen, Action back, bool holdsPlay = false)
    {
        Prune();
        _open.Add((isOpen, back, holdsPlay));
    }

    /// <summary>The back key: the topmost open panel answers it, else play; false when nothing took it.</summary>
    public bool Back()
    {
        Prune();
        if (_open.Count > 0)
        {
            _open[^1].back();
            return true;
        }

        return InPlay?.Invoke() ?? false;
    }

    private void Prune() => _open.RemoveAll(p => !p.isOpen());
}
