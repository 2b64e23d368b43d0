using System.Runtime.InteropServices;
using System.Text;

namespace Tessel.Engine;

/// <summary>
/// Careful reads of the files the game keeps. Only a regular file is opened: a pipe in its place
/// would hang the start until someone wrote to it, and a device (a link to <c>/dev/zero</c>)
/// never ends. A read is bounded: a stored file larger than any the game writes is damaged, and
/// is reported as such instead of being read until memory runs out.
/// </summary>
public static partial class StoredFile
{
    /// <summary>What stands at a path, as far as a reader of stored files cares.</summary>
    public enum Kind
    {
        /// <summary>Nothing stands there.</summary>
        Missing,

        /// <summary>A regular file (or a link to one).</summary>
        Regular,

        /// <summary>A folder (or a link to one).</summary>
        Folder,

        /// <summary>Anything else: a pipe, a socket, a device, a link that leads nowhere readable.</summary>
        Other,
    }

    /// <summary>What stands at <paramref name="path"/>, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryUnixType(path, out var type)) return type;
        // Elsewhere the managed view: a folder, a file, or nothing (a pipe there passes as a file).
        if (Directory.Exists(path)) return Kind.Folder;
        if (File.Exists(path)) return Kind.Regular;
        // A link whose target is gone, or a name that cannot be looked at, reads as something
        // that is there but cannot be read.
        try
        {
            return new FileInfo(path).LinkTarget is not null ? Kind.Other : Kind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Kind.Other;
        }
    }

    /// <summary>A few words on a kind that is not a regular file, for a log line.</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Missing => "missing",
        Kind.Folder => "a folder stands where the file belongs",
        Kind.Other => "not a regular file (a pipe, a device or a broken link)",
        _ => "a regular file",
    };

    /// <summary>
    /// Whether <paramref name="path"/> may be opened to write in place (appended to, locked):
    /// nothing there yet, or a regular file. Null when it may; else why not.
    /// </summary>
    public static string? WhyNotWritable(string path) => KindOf(path) is Kind.Missing or Kind.Regular ? null : Describe(KindOf(path));

    /// <summary>
    /// Reads the whole of <paramref name="path"/>, at most <paramref name="maxBytes"/> bytes.
    /// True with the bytes when it is a regular file within the bound; false with
    /// <paramref name="problem"/> saying why not (null when the file is simply missing).
    /// </summary>
    public static bool TryReadBytes(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        var kind = KindOf(path);
        if (kind != Kind.Regular)
        {
            problem = kind == Kind.Missing ? null : Describe(kind);
            return false;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            // One byte past the bound tells a file of exactly the bound from a larger one.
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
            var filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }

                var read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0) break;
                filled += read;
            }

            if (filled > maxBytes)
            {
                problem = $"larger than {maxBytes} bytes, more than the game ever writes there";
                return false;
            }

            bytes = filled == buffer.Length ? buffer : buffer[..filled];
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"unreadable ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// As <see cref="TryReadBytes"/>, decoded as strict UTF-8: bytes that are not UTF-8 make the
    /// file damaged rather than reading as replacement characters. A leading byte-order mark is
    /// dropped.
    /// </summary>
    public static bool TryReadText(string path, int maxBytes, out string text, out string? problem)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out var bytes, out problem)) return false;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        try
        {
            text = StrictUtf8.GetString(span);
            return true;
        }
        catch (DecoderFallbackException)
        {
            problem = "not UTF-8 text";
            return false;
        }
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // statx(2) has one layout on every Linux architecture, unlike stat(2): the file's type is the
    // top four bits of the 16-bit stx_mode at byte 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;

    private static bool _statxMissing;

    private static unsafe bool TryUnixType(string path, out Kind kind)
    {
        kind = Kind.Missing;
        if (_statxMissing) return false;
        var buffer = stackalloc byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return false;
        }

        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. Anything else (a link loop, no right to look): there,
            // but not for reading.
            kind = errno is 2 or 20 ? Kind.Missing : Kind.Other;
            return true;
        }

        var mode = *(ushort*)(buffer + StatxModeOffset);
        kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            _ => Kind.Other,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
