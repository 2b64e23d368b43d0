using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>
/// The line-break iterator of the system's ICU library, called through its C interface. ICU names
/// its exports after its major version (<c>ubrk_open_72</c>), so the library is found by trying
/// the versions from the newest down, as .NET finds it for its own globalization; a library
/// without the version in its names (Windows' <c>icu.dll</c>, macOS's <c>libicucore</c>) is tried last.
/// </summary>
internal sealed unsafe class IcuLineBreaks
{
    private const int NewestVersion = 99;
    private const int OldestVersion = 50;
    private const int LineIterator = 2;
    private const int Done = -1;

    private readonly delegate* unmanaged<int, byte*, char*, int, int*, nint> _open;
    private readonly delegate* unmanaged<nint, int> _first;
    private readonly delegate* unmanaged<nint, int> _next;
    private readonly delegate* unmanaged<nint, void> _close;

    private IcuLineBreaks(nint library, string suffix, string version)
    {
        _open = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)NativeLibrary.GetExport(library, "ubrk_open" + suffix);
        _first = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "ubrk_first" + suffix);
        _next = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "ubrk_next" + suffix);
        _close = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "ubrk_close" + suffix);
        Version = version;
    }

    /// <summary>The major version of the library found, or "unversioned".</summary>
    public string Version { get; }

    /// <summary>The system's ICU, or null when no library with the line-break iterator is found.</summary>
    public static IcuLineBreaks? Load()
    {
        foreach (var (name, version) in Candidates())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            var suffix = version is null ? "" : "_" + version;
            if (NativeLibrary.TryGetExport(library, "ubrk_open" + suffix, out _)) return new IcuLineBreaks(library, suffix, version ?? "unversioned");
            if (version is not null && NativeLibrary.TryGetExport(library, "ubrk_open", out _)) return new IcuLineBreaks(library, "", version);
            NativeLibrary.Free(library);
        }

        return null;
    }

    /// <summary>
    /// Adds to <paramref name="breaks"/> every offset of <paramref name="paragraph"/> where a line
    /// may start by the rules of the root locale, ascending, the paragraph's end last; false, with
    /// nothing added, when ICU cannot open its iterator on the text.
    /// </summary>
    public bool TryAddBreaks(string paragraph, List<int> breaks)
    {
        var status = 0;
        fixed (char* text = paragraph)
        fixed (byte* locale = "root\0"u8)
        {
            var iterator = _open(LineIterator, locale, text, paragraph.Length, &status);
            // ICU's errors are positive; negative codes are warnings.
            if (status > 0 || iterator == 0) return false;
            try
            {
                for (var at = _first(iterator); at != Done; at = _next(iterator))
                {
                    if (at > 0) breaks.Add(at);
                }
            }
            finally
            {
                _close(iterator);
            }
        }

        return true;
    }

    private static IEnumerable<(string name, string? version)> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return ("icu.dll", null);
            yield return ("icuuc.dll", null);
            yield break;
        }

        if (OperatingSystem.IsMacOS())
        {
            yield return ("libicucore.dylib", null);
            yield break;
        }

        for (var v = NewestVersion; v >= OldestVersion; v--)
        {
            var version = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return ("libicuuc.so." + version, version);
        }
    }
}
