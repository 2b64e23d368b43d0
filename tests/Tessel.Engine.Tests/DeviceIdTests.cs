/*
 * Checks how App.DeviceId reads, replaces and keeps the identifier stored in the data folder.
 * xUnit builds a new instance for each case, so each starts with its own temporary folder, a new
 * host and a drained log, and Dispose deletes the folder. One test covers a good and a missing
 * file; the other puts unusable content at the same path and follows the new id, the file set
 * aside and the log line.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

/// <summary>The device identifier in <c>device-id</c>: the player's leaderboard identity, never overwritten when damaged.</summary>
public sealed class DeviceIdTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-device-").FullName;

    public DeviceIdTests()
    {
        new HeadlessHost();
        App.DataFolder = _dir;
        // Draining the log last leaves only lines written during the test for the assertions to
        // count.
        Log.TakeRecent();
    }

    private string IdPath => Path.Combine(_dir, "device-id");

    public void Dispose() => Directory.Delete(_dir, true);

    private static bool IsIdentifier(string id) => id.Length == 32 && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    [Fact]
    public void A_stored_identifier_is_read_back_and_a_missing_one_is_made_and_kept()
    {
        File.WriteAllText(IdPath, "0123456789ABCDEF0123456789abcdef\n");
        // Upper case is lowered and the line break dropped, and the file still counts as good: no
        // log line, no second entry in the folder.
        Assert.Equal("0123456789abcdef0123456789abcdef", App.DeviceId);
        Assert.Empty(Log.TakeRecent());
        Assert.Single(Directory.GetFileSystemEntries(_dir));

        File.Delete(IdPath);
        new HeadlessHost();
        App.DataFolder = _dir;
        var made = App.DeviceId;
        Assert.True(IsIdentifier(made), made);
        Assert.Equal(made, File.ReadAllText(IdPath));
    }

    [SkippableTheory]
    [InlineData("text", "")]
    [InlineData("text", "0123")]
    [InlineData("text", "0123456789abcdef0123456789abcdeg")]
    [InlineData("text", "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef")]
    [InlineData("latin1", "")]
    [InlineData(OddFiles.Folder, "")]
    [InlineData(OddFiles.Fifo, "")]
    [InlineData(OddFiles.Zero, "")]
    [InlineData(OddFiles.Huge, "")]
    public void A_damaged_identifier_is_set_aside_with_one_line_before_a_new_one_is_made(string kind, string content)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || kind is "text" or "latin1" or OddFiles.Folder, "pipes and /dev/zero as on Linux");
        // The latin1 bytes have the right length, 32, but 0xE9 is no hex digit; null marks the
        // kinds OddFiles.Make creates.
        byte[]? bytes = kind switch
        {
            "text" => System.Text.Encoding.UTF8.GetBytes(content),
            "latin1" => Enumerable.Repeat((byte)0xE9, 32).ToArray(),
            _ => null,
        };
        if (bytes is null) OddFiles.Make(IdPath, kind, 1024);
        else File.WriteAllBytes(IdPath, bytes);

        var id = "";
        // Reading a pipe nobody writes to can block, and /dev/zero never ends.
        OddFiles.RunsWithoutHanging(IdPath, () => id = App.DeviceId);

        Assert.True(IsIdentifier(id), id);
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "device-id.damaged-*"));
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(Log.TakeRecent());
        Assert.Contains("device identifier damaged", line, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
        Assert.Equal(id, File.ReadAllText(IdPath));
        Assert.Equal(id, App.DeviceId);
    }
}
