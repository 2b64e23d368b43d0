namespace Tessel.Engine;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Back,
    Enter,
    Backspace,
    F3,
}
