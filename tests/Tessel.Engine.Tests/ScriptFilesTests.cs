/*
 * Exercises how ScriptRunner reads a script, from a reader or a path, and how its dump command
 * writes to disk. Tests that touch the disk work in a temporary folder; xUnit builds a new
 * instance for each test case, so none sees another's files, and Dispose removes the folder with
 * its content. The reading tests call the Try methods directly, while the dump tests go through
 * Dump, where null means that the script ran to its end.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

/// <summary>The files a script touches: the script itself, read whole and within a bound, and the dumps it writes.</summary>
public sealed class ScriptFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-scriptfiles-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string At(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_script_on_standard_input_is_read_up_to_16_MiB(int past, bool read)
    {
        // One character past the bound is the smallest input that must be refused. '#' is one byte
        // in UTF-8, so characters and bytes count alike here.
        var input = new StringReader(new string('#', ScriptRunner.MaxScriptBytes + past));
        Assert.Equal(read, ScriptRunner.TryReadInput(input, out var text, out var why));
        Assert.Equal(read ? ScriptRunner.MaxScriptBytes : 0, text.Length);
        if (!read) Assert.Contains("standard input runs past 16 MiB", why, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder", "is a folder, not a script file")]
    [InlineData("missing", "no such file")]
    [InlineData("huge", "larger than 16 MiB")]
    [InlineData("latin1", "not UTF-8 text")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("/dev/zero", "not a regular file")]
    public void A_script_that_is_not_a_readable_file_of_at_most_16_MiB_is_refused_in_one_line(string name, string problem)
    {
        Directory.CreateDirectory(At("folder"));
        // SetLength gives the size without writing 16 MiB of content.
        using (var huge = File.Create(At("huge"))) huge.SetLength(ScriptRunner.MaxScriptBytes + 1L);
        // In UTF-8, 0xE9 opens a three-byte sequence; the file ends right after it, so strict
        // decoding fails.
        File.WriteAllBytes(At("latin1"), [0x77, 0x61, 0x69, 0x74, 0x20, 0xE9]);
        if (name == "fifo") OddFiles.Make(At("fifo"), OddFiles.Fifo);

        var path = name.StartsWith('/') ? name : At(name);
        Assert.False(ScriptRunner.TryReadFile(path, out var text, out var why));
        Assert.Equal("", text);
        Assert.Contains(problem, why, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', why);
    }

    [Fact]
    public void A_script_of_exactly_16_MiB_is_read()
    {
        using (var file = File.Create(At("full")))
        {
            file.Write("frames 1\n"u8);
            // Pads the 9 bytes written with zeros up to the bound. A zero byte decodes to one
            // character, so the text length below equals the byte count.
            file.SetLength(ScriptRunner.MaxScriptBytes);
        }

        Assert.True(ScriptRunner.TryReadFile(At("full"), out var text, out var why), why);
        Assert.Equal(ScriptRunner.MaxScriptBytes, text.Length);
        Assert.StartsWith("frames 1\n", text, StringComparison.Ordinal);
    }

    /// <summary>Runs a one-line dump script on a bare engine; gives the reason it stopped, or null.</summary>
    private static string? Dump(string target)
    {
        TestScene.Open(_ => { });
        var runner = new ScriptRunner(ScriptRunner.Parse($"dump {target}"), new ScriptHooks(), TextWriter.Null);
        try
        {
            // The steps run only as they are enumerated; ToList drives the script to its end, dump
            // included.
            runner.Steps().ToList();
            return null;
        }
        catch (ScriptException e)
        {
            return e.Reason;
        }
    }

    [Fact]
    public void A_dump_onto_a_folder_says_it_is_a_folder()
    {
        Directory.CreateDirectory(At("taken"));
        var why = Dump(At("taken"));
        Assert.NotNull(why);
        Assert.Contains("is a folder", why, StringComparison.Ordinal);
        // .NET reports access denied when a folder is opened as a file, which would send the
        // reader looking for a permission problem.
        Assert.DoesNotContain("denied", why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dump_into_a_missing_folder_makes_the_folder_as_a_screenshot_does()
    {
        Assert.Null(Dump(At(Path.Combine("new", "deeper", "state.json"))));
        Assert.StartsWith("{", File.ReadAllText(At(Path.Combine("new", "deeper", "state.json"))), StringComparison.Ordinal);
    }
}
