namespace Tessel.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    /// <summary>Escape, the back key.</summary>
    Back,

    /// <summary>Enter, on the main keys or the keypad.</summary>
    Enter,

    Backspace,
    F3,

    /// <summary>The digit 1, on the main keys or the keypad.</summary>
    Digit1,

    /// <summary>The digit 2, on the main keys or the keypad.</summary>
    Digit2,

    /// <summary>The digit 3, on the main keys or the keypad.</summary>
    Digit3,

    Tab,

    /// <summary>Either Shift key.</summary>
    Shift,

    Left,
    Right,
    Up,
    Down,
    Space,
}
