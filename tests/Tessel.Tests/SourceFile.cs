using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Tests;

/// <summary>
/// One C# file of the game's source as the architecture test reads it: its folder under its
/// project, and its code with comments, strings and enum bodies blanked out, so that only what
/// the code names is left.
/// </summary>
internal sealed partial class SourceFile
{
    private SourceFile(string path, string folder, string code)
    {
        Path = path;
        Folder = folder;
        Code = code;
    }

    /// <summary>The path from the repository's root, with forward slashes.</summary>
    public string Path { get; }

    /// <summary>The first folder under the project ("Board", "Flow"), or "" for a file at its root.</summary>
    public string Folder { get; }

    public string Code { get; }

    /// <summary>The type a file holds: its name up to the first dot ("Grid.SavedGame.cs" holds Grid).</summary>
    public string TypeName => System.IO.Path.GetFileName(Path).Split('.')[0];

    /// <summary>The repository's root: the first folder upwards that holds the solution.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Tessel.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("the test runs outside the repository");
        }
    }

    /// <summary>Every C# file of a project folder such as "src/Tessel", build output left out.</summary>
    public static IReadOnlyList<SourceFile> Read(string project)
    {
        var root = System.IO.Path.Combine(RepositoryRoot, project);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(full => (full, rel: System.IO.Path.GetRelativePath(root, full).Replace('\\', '/')))
            .Where(f => !f.rel.StartsWith("bin/", StringComparison.Ordinal) && !f.rel.StartsWith("obj/", StringComparison.Ordinal))
            .OrderBy(f => f.rel, StringComparer.Ordinal)
            .Select(f => FromText(project + "/" + f.rel, File.ReadAllText(f.full)))
            .ToList();
    }

    /// <summary>A file from its path and text; the folder is the path's first folder under its project.</summary>
    public static SourceFile FromText(string path, string text)
    {
        var parts = path.Split('/');
        var folder = parts.Length > 3 ? parts[2] : "";
        return new SourceFile(path, folder, EnumBody().Replace(Blank(text), "enum { }"));
    }

    /// <summary>Comments and string and character literals replaced by spaces; line breaks kept.</summary>
    private static string Blank(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            int end;
            if (c == '/' && next == '/') end = text.IndexOf('\n', i) is var n and >= 0 ? n : text.Length;
            else if (c == '/' && next == '*') end = text.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n and >= 0 ? n + 2 : text.Length;
            else if (c == '"' && text.AsSpan(i).StartsWith("\"\"\"")) end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal) is var n and >= 0 ? n + 3 : text.Length;
            else if (c == '"' || c == '\'') end = LiteralEnd(text, i, verbatim: i > 0 && (text[i - 1] == '@' || (text[i - 1] == '$' && i > 1 && text[i - 2] == '@')));
            else
            {
                sb.Append(c);
                i++;
                continue;
            }

            for (var k = i; k < end; k++) sb.Append(text[k] == '\n' ? '\n' : ' ');
            i = end;
        }

        return sb.ToString();
    }

    private static int LiteralEnd(string text, int start, bool verbatim)
    {
        var quote = text[start];
        for (var k = start + 1; k < text.Length; k++)
        {
            if (!verbatim && text[k] == '\\') k++;
            else if (verbatim && text[k] == '"' && k + 1 < text.Length && text[k + 1] == '"') k++;
            else if (text[k] == quote) return k + 1;
            else if (!verbatim && text[k] == '\n') return k;
        }

        return text.Length;
    }

    // An enum's members are names of its own, not references to types of the same name.
    [GeneratedRegex(@"\benum\s+\w+[^{;]*\{[^}]*\}")]
    private static partial Regex EnumBody();
}
