using System.Diagnostics;

namespace Tessel.Engine;

/// <summary>
/// The system's own font files, read directly from the usual font folders (the text library is
/// built without a font configuration service). The folders are scanned once, on first need or
/// earlier when asked to prepare; the files are opened on worker threads in parallel, and the
/// faces kept in path order so that the same machine always picks the same face.
/// </summary>
internal sealed class SystemFontCatalog
{
    private readonly IReadOnlyList<string> _folders;
    private readonly object _gate = new();
    private Task<IReadOnlyList<FontFace>>? _scan;

    public SystemFontCatalog(IReadOnlyList<string> folders)
    {
        _folders = folders;
    }

    /// <summary>The font folders of Linux, macOS and Windows, and the user's own.</summary>
    public static IReadOnlyList<string> DefaultFolders { get; } =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
        "/Library/Fonts",
        "/System/Library/Fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
    ];

    /// <summary>How long the scan took, once it is done.</summary>
    public TimeSpan ScanTime { get; private set; }

    /// <summary>Starts the scan on a worker thread unless it has started.</summary>
    public void Prepare()
    {
        lock (_gate) _scan ??= Task.Run(Scan);
    }

    /// <summary>Every readable system face in path order; waits for the scan, starting it when needed.</summary>
    public IReadOnlyList<FontFace> Faces
    {
        get
        {
            Prepare();
            return _scan!.Result;
        }
    }

    private IReadOnlyList<FontFace> Scan()
    {
        var clock = Stopwatch.StartNew();
        var files = ListFiles();
        var faces = new FontFace?[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var face = FontFace.Open(files[i]);
            if (face?.Typeface is not null) faces[i] = face;
        });
        var found = faces.OfType<FontFace>().ToList();
        ScanTime = clock.Elapsed;
        Log.Info($"system fonts: {found.Count} faces from {files.Count} files in {ScanTime.TotalMilliseconds:0} ms");
        return found;
    }

    private List<string> ListFiles()
    {
        var files = new List<string>();
        foreach (var folder in _folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                    .Where(static f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                                       || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                                       || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"font folder not readable: {folder}: {e.Message}");
            }
        }

        return files;
    }
}
