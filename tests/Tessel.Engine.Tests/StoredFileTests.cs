/*
 * Pins down which paths StoredFile agrees to read or write. Reads must give the content of a
 * regular file within a byte bound, and otherwise return false with a problem, which stays null
 * when the file is merely missing. KindOf and WhyNotWritable are checked on pipes, devices and
 * links, and a null from WhyNotWritable means that writing may go ahead. The files live in a
 * temporary folder made for each test and deleted by Dispose.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public sealed class StoredFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-storedfile-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string At(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Only_a_regular_file_within_the_bound_is_read()
    {
        File.WriteAllText(At("ok"), "{\"best\":1}");
        Assert.True(StoredFile.TryReadText(At("ok"), 64, out var text, out var problem));
        Assert.Equal("{\"best\":1}", text);
        Assert.Null(problem);

        Assert.False(StoredFile.TryReadText(At("none"), 64, out _, out problem));
        Assert.Null(problem); // missing is not damage

        File.WriteAllBytes(At("big"), new byte[65]);
        Assert.False(StoredFile.TryReadBytes(At("big"), 64, out _, out problem));
        Assert.Contains("larger than 64 bytes", problem);
        // The bound is inclusive: 64 bytes pass where 65 were refused above.
        File.WriteAllBytes(At("exact"), new byte[64]);
        Assert.True(StoredFile.TryReadBytes(At("exact"), 64, out var bytes, out _));
        Assert.Equal(64, bytes.Length);

        Directory.CreateDirectory(At("folder"));
        Assert.False(StoredFile.TryReadText(At("folder"), 64, out _, out problem));
        Assert.Contains("folder", problem);

        // 0xE9 needs two continuation bytes after it in UTF-8, and 0x7D is not one.
        File.WriteAllBytes(At("latin1"), [0x7B, 0xE9, 0x7D]);
        Assert.False(StoredFile.TryReadText(At("latin1"), 64, out _, out problem));
        Assert.Equal("not UTF-8 text", problem);
    }

    [SkippableFact]
    public void A_pipe_a_device_and_a_broken_link_are_refused_without_hanging()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and /dev/zero as on Linux");
        OddFile.MakeFifo(At("fifo"));
        File.CreateSymbolicLink(At("zero"), "/dev/zero");
        File.CreateSymbolicLink(At("dangling"), At("gone"));
        // Opening a pipe to read can block until a writer comes, and /dev/zero never ends, so both
        // have to be refused by kind rather than by reading up to the bound.
        foreach (var name in new[] { "fifo", "zero" })
        {
            Assert.Equal(StoredFile.Kind.Other, StoredFile.KindOf(At(name)));
            Assert.False(StoredFile.TryReadBytes(At(name), 1 << 20, out _, out var problem));
            Assert.Contains("not a regular file", problem);
            Assert.NotNull(StoredFile.WhyNotWritable(At(name)));
        }

        // The link is followed: with its target gone it counts as missing, and like the plain
        // missing name below it may be written.
        Assert.Equal(StoredFile.Kind.Missing, StoredFile.KindOf(At("dangling")));
        Assert.Null(StoredFile.WhyNotWritable(At("dangling")));
        Assert.Null(StoredFile.WhyNotWritable(At("none")));
    }
}
