namespace Tessel.Engine;

/// <summary>
/// A file the game keeps by appending lines to it (the log, the analytics journal). Each line
/// goes down whole or not at all: when the disk takes only part of one, that part is taken back,
/// and a file that an earlier run left ending in a cut line goes on from a new line. A full file
/// (<c>rotateBytes</c>) is moved to its older name, replacing the one before. Only a regular file
/// is opened: a pipe in its place would hold the writer until someone read it, and a device or a
/// folder is no place for the lines. While the file cannot be written its lines are lost, and
/// each line tries again; <see cref="WriteHealth"/> tells the first failure and the recovery.
/// One writer at a time.
/// </summary>
public sealed class LineFile : IDisposable
{
    private readonly string _path;
    private readonly string _olderPath;
    private readonly long _rotateBytes;
    private readonly WriteHealth _health;
    private readonly Func<string, Stream> _open;
    private Stream? _stream;

    /// <param name="path">The file.</param>
    /// <param name="olderPath">Where a full file is moved.</param>
    /// <param name="rotateBytes">The size at which the file is full.</param>
    /// <param name="health">Told how the writes go.</param>
    /// <param name="open">Opens the file to append to; unbuffered by default, so every line reaches the system as it is written.</param>
    public LineFile(string path, string olderPath, long rotateBytes, WriteHealth health, Func<string, Stream>? open = null)
    {
        _path = path;
        _olderPath = olderPath;
        _rotateBytes = rotateBytes;
        _health = health;
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
    }

    /// <summary>Appends <paramref name="line"/> (its bytes end with a line break): true when the file holds it whole.</summary>
    public bool Append(ReadOnlySpan<byte> line)
    {
        var start = -1L;
        try
        {
            if (_stream is null && !TryOpen()) return false;
            start = _stream!.Length;
            _stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            TakeBack(start);
            Close();
            _health.Failed(e.Message);
            return false;
        }

        _health.Worked();
        if (_stream.Length >= _rotateBytes) Close();
        return true;
    }

    /// <summary>Closes the file; the next line opens it again.</summary>
    public void Dispose() => Close();

    private bool TryOpen()
    {
        if (StoredFile.WhyNotWritable(_path) is { } why)
        {
            _health.Failed(why);
            return false;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var info = new FileInfo(_path);
        if (info.Exists && info.Length >= _rotateBytes) File.Move(_path, _olderPath, overwrite: true);
        var stream = _open(_path);
        try
        {
            if (stream.Length > 0 && !EndsWithLineBreak()) stream.Write("\n"u8);
        }
        catch
        {
            stream.Dispose();
            throw;
        }

        _stream = stream;
        return true;
    }

    // Read through a handle of its own: the stream appends and cannot read.
    private bool EndsWithLineBreak()
    {
        using var handle = File.OpenHandle(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var length = RandomAccess.GetLength(handle);
        Span<byte> last = stackalloc byte[1];
        return length == 0 || (RandomAccess.Read(handle, last, length - 1) == 1 && last[0] == (byte)'\n');
    }

    // The part of a line a full disk took is cut off again; the file ends where the line began.
    private void TakeBack(long start)
    {
        if (_stream is null || start < 0) return;
        try
        {
            if (_stream.Length > start) _stream.SetLength(start);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Left cut: the next open begins with a line break.
        }
    }

    private void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
        }

        _stream = null;
    }
}
