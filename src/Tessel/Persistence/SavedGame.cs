using System.Globalization;
using Tessel.Core;

namespace Tessel.Persistence;

/// <summary>
/// A game as kept in the store: the skin of every board cell (−1 for empty, row 0 first), the
/// score, the piece type and rotation code of each tray slot (none for an empty slot) and the
/// deal count. Its text form is six "+"-separated fields: the board as 64 "-"-terminated tokens
/// with "9" for an empty cell, the score, three slots as "Type-rotation" or empty, the deal count.
/// </summary>
public sealed record SavedGame(int[] Board, int Score, (Types type, int rotation)?[] Slots, int DealCount)
{
    /// <summary>The token of an empty cell.</summary>
    public const int EmptyToken = 9;

    /// <summary>The text form.</summary>
    public string Format()
    {
        // Written at every landing: the text is put together in a buffer on the stack, so the
        // string itself is all it allocates. Every number takes at most 11 characters.
        var size = Board.Length * 12 + 24 + 12;
        foreach (var slot in Slots) size += (slot is { } s ? TypeName(s.type).Length + 12 : 0) + 1;
        Span<char> text = size <= 1024 ? stackalloc char[1024] : new char[size];
        var n = 0;
        foreach (var cell in Board)
        {
            Put(text, ref n, cell < 0 ? EmptyToken : cell);
            text[n++] = '-';
        }

        text[n++] = '+';
        Put(text, ref n, Score);
        text[n++] = '+';
        foreach (var slot in Slots)
        {
            if (slot is { } s)
            {
                var name = TypeName(s.type);
                name.CopyTo(text[n..]);
                n += name.Length;
                text[n++] = '-';
                Put(text, ref n, s.rotation);
            }

            text[n++] = '+';
        }

        Put(text, ref n, DealCount);
        return new string(text[..n]);
    }

    // The enum's own name, as ToString writes it, without boxing the value.
    private static string TypeName(Types type) => Enum.GetName(type) ?? type.ToString();

    private static void Put(Span<char> text, ref int n, int value)
    {
        value.TryFormat(text[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>
    /// Reads a saved game and checks the whole of it before anything is built: the field count
    /// (six, or five from before the deal count was kept, which then counts as score div 30), the
    /// board's tokens, skin numbers that exist, known type names, rotation codes 0..7 and at least
    /// one piece. <paramref name="error"/> names the first fault found.
    /// </summary>
    public static SavedGame? Parse(string text, int cells, int skins, IReadOnlyCollection<Types> knownTypes, out string? error)
    {
        error = null;
        var fields = text.Split('+');
        if (fields.Length is not (5 or 6))
        {
            error = $"{fields.Length} fields instead of 6";
            return null;
        }

        var tokens = fields[0].Split('-');
        if (tokens.Length != cells + 1 || tokens[^1].Length != 0)
        {
            error = $"the board has {tokens.Length - 1} cells instead of {cells}";
            return null;
        }

        var board = new int[cells];
        for (var i = 0; i < cells; i++)
        {
            if (!TryNumber(tokens[i], out var v))
            {
                error = $"board cell {i} is '{tokens[i]}', not a number";
                return null;
            }

            if (v == EmptyToken) board[i] = -1;
            else if (v < skins) board[i] = v;
            else
            {
                error = $"board cell {i} names skin {v}, which does not exist";
                return null;
            }
        }

        if (!TryNumber(fields[1], out var score))
        {
            error = $"the score '{fields[1]}' is not a number";
            return null;
        }

        var slots = new (Types, int)?[3];
        for (var id = 0; id < 3; id++)
        {
            var f = fields[id + 2];
            if (f.Length == 0) continue;
            var parts = f.Split('-');
            if (parts.Length != 2)
            {
                error = $"tray slot {id} is '{f}', not Type-rotation";
                return null;
            }

            if (!Enum.TryParse<Types>(parts[0], ignoreCase: false, out var type) || !Enum.IsDefined(type) ||
                parts[0] != type.ToString() || !knownTypes.Contains(type))
            {
                error = $"tray slot {id} holds '{parts[0]}', a type the shape list lacks";
                return null;
            }

            if (!TryNumber(parts[1], out var rotation) || rotation > 7)
            {
                error = $"tray slot {id} has rotation '{parts[1]}', not a code from 0 to 7";
                return null;
            }

            slots[id] = (type, rotation);
        }

        if (slots.All(s => s is null))
        {
            error = "no piece in any tray slot";
            return null;
        }

        var deal = score / 30;
        if (fields.Length == 6 && !TryNumber(fields[5], out deal))
        {
            error = $"the deal count '{fields[5]}' is not a number";
            return null;
        }

        return new SavedGame(board, score, slots, deal);
    }

    /// <summary>Plain decimal digits only, as the game writes them.</summary>
    private static bool TryNumber(string s, out int value)
    {
        value = 0;
        return s.Length > 0 && s.All(char.IsAsciiDigit) &&
               int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
