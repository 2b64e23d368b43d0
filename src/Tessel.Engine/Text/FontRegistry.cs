namespace Tessel.Engine;

/// <summary>
/// The fonts text is set in: named families (the names labels and 3-D texts use, each with a
/// regular and an optional bold file), a chain of fallback files tried for characters the family
/// lacks, and last the system's own font files, read directly from the usual font folders.
/// A name written "Family Bold" picks the family's bold face.
/// </summary>
public sealed class FontRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (FontFace regular, FontFace? bold)> _families = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(FontFace regular, FontFace? bold)> _fallbacks = new();
    private readonly Dictionary<(FontFace, int), FontFace?> _choice = new();
    private readonly HashSet<string> _unknownNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly SystemFontCatalog? _system;
    private FontFace? _firstFace;

    /// <param name="useSystemFonts">Whether characters that no registered file has are looked for in the system's fonts.</param>
    public FontRegistry(bool useSystemFonts = true)
        : this(useSystemFonts ? SystemFontCatalog.DefaultFolders : null)
    {
    }

    /// <param name="systemFolders">The folders whose font files stand in for the system's; null for none.</param>
    internal FontRegistry(IReadOnlyList<string>? systemFolders)
    {
        _system = systemFolders is null ? null : new SystemFontCatalog(systemFolders);
    }

    /// <summary>
    /// Starts reading the system's font files on a worker thread, so that the first character
    /// the bundled fonts lack (a player's name) finds them ready; without this call they are
    /// read at that first need.
    /// </summary>
    public void PrepareSystemFonts() => _system?.Prepare();

    /// <summary>How long reading the system's font files took; zero until it is done or without system fonts.</summary>
    public TimeSpan SystemFontScanTime => _system?.ScanTime ?? TimeSpan.Zero;

    /// <summary>Registers the family <paramref name="name"/>; false (with a log line) when the regular file is missing. Files are opened when first needed.</summary>
    public bool Register(string name, string regularFile, string? boldFile = null)
    {
        var regular = FontFace.Open(regularFile);
        if (regular is null)
        {
            Log.Warning($"font family {name} not loaded: {regularFile}");
            return false;
        }

        var bold = boldFile is null ? null : FontFace.Open(boldFile);
        lock (_gate)
        {
            _families[name] = (regular, bold);
            _firstFace ??= regular;
            _choice.Clear();
        }

        return true;
    }

    /// <summary>Adds a file to the fallback chain, tried in the order added after the family itself.</summary>
    public bool AddFallback(string regularFile, string? boldFile = null)
    {
        var regular = FontFace.Open(regularFile);
        if (regular is null) return false;
        var bold = boldFile is null ? null : FontFace.Open(boldFile);
        lock (_gate)
        {
            _fallbacks.Add((regular, bold));
            _firstFace ??= regular;
            _choice.Clear();
        }

        return true;
    }

    /// <summary>The registered family names.</summary>
    public IReadOnlyCollection<string> Names
    {
        get
        {
            lock (_gate) return _families.Keys.ToArray();
        }
    }

    /// <summary>Whether some bundled or system font has a glyph for <paramref name="codepoint"/> in the chain of <paramref name="font"/>.</summary>
    public bool HasGlyph(string font, int codepoint)
    {
        var primary = Primary(font);
        return primary is not null && FaceFor(font, codepoint, primary) is not null;
    }

    /// <summary>The face first tried for <paramref name="font"/>: the family's own (bold when asked), or the first registered face.</summary>
    internal FontFace? Primary(string font)
    {
        var (family, bold) = Split(font);
        lock (_gate)
        {
            if (_families.TryGetValue(family, out var f)) return bold ? f.bold ?? f.regular : f.regular;
            if (_firstFace is not null && _unknownNames.Add(family)) Log.Warning($"unknown font {family}; using {Path.GetFileName(_firstFace.Source)}");
            return _firstFace ?? SystemFace(null);
        }
    }

    /// <summary>
    /// The face that draws <paramref name="codepoint"/> for text in <paramref name="font"/>: the
    /// primary face, then the fallback chain (bold faces for bold text), then the system's fonts;
    /// null when none has it.
    /// </summary>
    internal FontFace? FaceFor(string font, int codepoint, FontFace primary)
    {
        lock (_gate)
        {
            if (_choice.TryGetValue((primary, codepoint), out var known)) return known;
            FontFace? found = null;
            if (primary.Has(codepoint)) found = primary;
            else
            {
                var bold = Split(font).bold;
                foreach (var (regular, boldFace) in _fallbacks)
                {
                    var face = bold ? boldFace ?? regular : regular;
                    if (face.Has(codepoint)) { found = face; break; }
                    if (face != regular && regular.Has(codepoint)) { found = regular; break; }
                }

                found ??= SystemFace(codepoint);
            }

            _choice[(primary, codepoint)] = found;
            return found;
        }
    }

    private static (string family, bool bold) Split(string font)
    {
        const string suffix = " Bold";
        return font.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) ? (font[..^suffix.Length], true) : (font, false);
    }

    private FontFace? SystemFace(int? codepoint)
    {
        if (_system is null) return null;
        foreach (var face in _system.Faces)
        {
            if (codepoint is null || face.Has(codepoint.Value)) return face;
        }

        return null;
    }
}
