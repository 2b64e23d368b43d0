/*
 * Starts the game as a process through GameProcess.Run and checks what its caller sees: exit
 * status, stdout and stderr. Status 0 is a normal end, 2 a bad option and 4 a window start without
 * a display, so a changed status or message wording breaks these tests. Tests that need files make
 * their own temporary file or folder and remove it in a finally block, which runs after a failed
 * assertion too.
 */
namespace Tessel.Tests.Automation;

/// <summary>The command line as a terminal user meets it: help, version and bad options.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--help", 0, "--data-dir DIR")]
    [InlineData("-h", 0, "--leaderboard-url URL")]
    [InlineData("--version", 0, "tessel ")]
    [InlineData("--frobnicate", 2, "unknown option '--frobnicate'")]
    [InlineData("--seed", 2, "option --seed needs a value")]
    [InlineData("--help", 0, "--lang CODE")]
    [InlineData("--lang klingon", 2, "option --lang: 'klingon' is not a language code")]
    [InlineData("--consent maybe", 2, "option --consent: 'maybe' is not accept or decline")]
    [InlineData("--help", 0, "--autoplay-speed N")]
    [InlineData("--autoplay-speed 0", 2, "option --autoplay-speed: '0' is not a number of landings a second")]
    [InlineData("--autoplay-speed fast", 2, "option --autoplay-speed: 'fast'")]
    public void Answers_and_exit_status(string option, int status, string text)
    {
        // Splitting at the space turns "--lang klingon" into two arguments, while "--seed" goes
        // alone and so lacks its value. A value that itself holds a space cannot be written this
        // way.
        var (exit, stdout, stderr) = GameProcess.Run(option.Split(' '));
        Assert.Equal(status, exit);
        // Answers belong on stdout and complaints on stderr, so the status decides which one is
        // searched.
        Assert.Contains(text, status == 0 ? stdout : stderr, StringComparison.Ordinal);
        if (status == 0) Assert.Equal("", stderr);
    }

    [Theory]
    [InlineData("FILE")]
    [InlineData("/dev/null")]
    [InlineData("/proc/self")]
    [InlineData("FILE/below")]
    public void A_data_dir_that_is_no_folder_the_game_can_write_is_a_bad_value(string dataDir)
    {
        // GetTempFileName creates the file empty, so the check after the run notices anything
        // written into it. The /dev/null and /proc/self cases hold no FILE and pass through
        // Replace unchanged.
        var file = Path.GetTempFileName();
        try
        {
            var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--data-dir", dataDir.Replace("FILE", file, StringComparison.Ordinal)]);
            Assert.Equal(2, exit);
            Assert.Equal("", stdout);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("tessel: option --data-dir: ", line, StringComparison.Ordinal);
            Assert.Equal("", File.ReadAllText(file)); // nothing written into the file it named
        }
        finally
        {
            File.Delete(file);
        }
    }

    // A home folder that is not there yet still names where the data goes: never the folder the
    // game was started from (the runtime answers a missing home with an empty name).
    [Fact]
    public void A_home_folder_not_made_yet_still_holds_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tessel-nohome-").FullName;
        try
        {
            // The path is only named, not created, so the game has to make the folder and its
            // parents. No --data-dir is passed and XDG_DATA_HOME is null, which leaves HOME to
            // decide the place.
            var home = Path.Combine(dir, "home");
            var (exit, _, stderr) = GameProcess.Run(["--headless", "--script", "-"], "wait 1\n",
                environment: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null });
            Assert.True(exit == 0, stderr);
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "tessel", "prefs.json")));
            Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, ".local")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A display number no server answers on here: the tests' own Xvfb picks a free low one.
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData(":357", null)]
    [InlineData(null, "wayland-9")]
    public void A_window_start_with_no_display_says_how_to_go_on_and_exits_4(string? display, string? wayland)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-nodisplay-").FullName;
        try
        {
            // No --headless here, so the game goes for a window; the temporary data folder keeps
            // the run off the user's own data.
            var (exit, _, stderr) = GameProcess.Run(["--data-dir", dir],
                environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
            Assert.Equal(4, exit);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("tessel: ", line, StringComparison.Ordinal);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
            Assert.Contains("DISPLAY", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
