using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// The consent form and the privacy options form: one modal card over a dimmed screen, with the
/// question and an accept and a decline button. While it is open nothing under it takes a click
/// or a piece. The back key leaves the consent form open (it wants an answer) and closes the
/// privacy options form with the answer unchanged.
/// </summary>
public sealed class ConsentForm : Component
{
    public Label title = null!;
    public Label detail = null!;
    public string consentTitle = "", consentText = "", privacyTitle = "", privacyText = "";

    private Action<bool?>? _answered;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Whether the open form is the privacy options form.</summary>
    public bool IsPrivacyForm { get; private set; }

    /// <summary>Opens the form; <paramref name="answered"/> gets the answer, or null when the privacy form closes without one.</summary>
    public void Open(bool privacy, Action<bool?> answered)
    {
        if (IsOpen) return;
        IsPrivacyForm = privacy;
        title.Text = privacy ? privacyTitle : consentTitle;
        detail.Text = privacy ? privacyText : consentText;
        _answered = answered;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        GameRegistry.Current.Panels.Opened(() => IsOpen, Back, holdsPlay: true);
    }

    public void Accept() => Close(true);

    public void Decline() => Close(false);

    private void Back()
    {
        if (IsPrivacyForm) Close(null);
    }

    private void Close(bool? answer)
    {
        var answered = _answered;
        _answered = null;
        GameObject.SetActive(false);
        answered?.Invoke(answer);
    }
}
