namespace Tessel.Engine;

/// <summary>A script line that cannot be run: its number (from 1) and the reason.</summary>
public sealed class ScriptException(int line, string reason) : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}
