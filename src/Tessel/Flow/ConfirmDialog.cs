using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Flow;

/// <summary>
/// The question asked before a step that cannot be taken back (a restart, quitting): a card over
/// a dimmed screen with a yes and a no button. While it is open nothing under it takes a click or
/// a piece; the back key answers no.
/// </summary>
public sealed class ConfirmDialog : Component
{
    public Label question = null!;
    public Label detail = null!;
    public Label yesLabel = null!;

    private Action? _onYes;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Asks <paramref name="text"/>; <paramref name="onYes"/> runs once the player says <paramref name="yes"/>.</summary>
    public void Ask(string text, string more, string yes, Action onYes)
    {
        if (IsOpen) return;
        question.Text = text;
        detail.Text = more;
        yesLabel.Text = yes;
        _onYes = onYes;
        GameObject.SetActive(true);
        GameRegistry.Current.Panels.Opened(() => IsOpen, No, holdsPlay: true);
    }

    /// <summary>The player said yes: the dialog closes, then the step runs.</summary>
    public void Yes()
    {
        var step = _onYes;
        Close();
        step?.Invoke();
    }

    /// <summary>The player said no: the dialog closes and nothing else happens.</summary>
    public void No() => Close();

    private void Close()
    {
        _onYes = null;
        GameObject.SetActive(false);
    }
}
