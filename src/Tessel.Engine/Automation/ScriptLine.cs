namespace Tessel.Engine;

/// <summary>One command of a script: its line number, the command word and the rest of the line.</summary>
public sealed record ScriptLine(int Number, string Command, string[] Args, string Rest);
