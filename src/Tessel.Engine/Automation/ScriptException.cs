using System.Globalization;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// A script line that cannot be run: its number (from 1) and the reason. Control characters in the
/// reason (a lone carriage return left in a line) are written out as <c>\r</c>, <c>\t</c>, <c>\x1B</c>,
/// so the message stays on one line of the terminal.
/// </summary>
public sealed class ScriptException(int line, string reason) : Exception($"line {line}: {Printable(reason)}")
{
    public int Line { get; } = line;

    public string Reason { get; } = Printable(reason);

    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\x").Append(((int)c).ToString(c > 0xFF ? "X4" : "X2", CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }
}
