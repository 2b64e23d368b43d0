/*
 * Gives the game a --script path that is no regular file and checks that it stops with status 2,
 * an empty stdout and one stderr line naming the path and the reason.
 */
namespace Tessel.Tests.Automation;

/// <summary>The script file as the command line meets it: what cannot be read ends the start with one line.</summary>
public sealed class ScriptFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-script-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("folder", "is a folder, not a script file")]
    public void A_script_that_is_not_a_file_stops_the_start_with_status_2_and_one_line(string script, string reason)
    {
        var data = Path.Combine(_dir, "data");
        var folder = Path.Combine(_dir, "folder");
        Directory.CreateDirectory(folder);
        // An absolute case is used as it stands, any other becomes the folder just made. /dev/zero
        // never ends, so reading it through would hang.
        var path = script.StartsWith('/') ? script : folder;
        var (status, stdout, stderr) = GameProcess.Run(["--headless", "--data-dir", data, "--script", path]);
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"option --script: cannot read '{path}': ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }
}
