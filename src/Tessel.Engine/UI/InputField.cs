namespace Tessel.Engine;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in at the caret, backspace
/// removes the character before it, enter (or a press elsewhere) ends editing. Every change of
/// text, by typing or by code, raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";

    /// <summary>The field of the current engine that has the keyboard, if any.</summary>
    public static InputField? Focused => EngineContext.Current.FocusedField;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>Longest text allowed, in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The caret's place, as a count of characters before it.</summary>
    public int CaretPosition { get; set; }

    public bool IsFocused => GameObject.Context.FocusedField == this;

    /// <summary>Raised with the new text on every change.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when editing ends.</summary>
    public event Action<string>? OnEndEdit;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            Refresh();
            OnValueChanged?.Invoke(_text);
        }
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        if (IsFocused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable) ActivateInputField();
    }

    /// <summary>Gives the field the keyboard, caret at the end.</summary>
    public void ActivateInputField()
    {
        var context = GameObject.Context;
        if (context.FocusedField == this) return;
        context.FocusedField?.DeactivateInputField();
        context.FocusedField = this;
        CaretPosition = _text.Length;
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        GameObject.Context.FocusedField = null;
        OnEndEdit?.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (Input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            var at = CaretPosition - 1;
            if (at > 0 && char.IsLowSurrogate(_text[at]) && char.IsHighSurrogate(_text[at - 1])) at--;
            var removed = CaretPosition - at;
            var caret = at;
            Text = _text.Remove(at, removed);
            CaretPosition = caret;
        }

        foreach (var ch in Input.InputString)
        {
            if (ch is '\n' or '\r' or '\b') continue;
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            var caret = CaretPosition + 1;
            Text = _text.Insert(CaretPosition, ch.ToString());
            CaretPosition = caret;
        }

        if (Input.GetKeyDown(Key.Enter)) DeactivateInputField();
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = _text;
        Placeholder?.GameObject.SetActive(_text.Length == 0);
    }

    /// <summary>A press anywhere but on the focused field ends its editing.</summary>
    internal static void OnPointerDownAnywhere(EngineContext context, GameObject? target)
    {
        if (context.FocusedField is not { } focused) return;
        if (target is not null && target.GetComponentInParent<InputField>() == focused) return;
        focused.DeactivateInputField();
    }
}
