/*
 * Runs the built service as a process with its working, home and data folders all inside one
 * temporary folder, so that whatever a start creates can be found by listing that folder. Starts
 * that must fail are followed to their end and judged by exit status, the single line on standard
 * error and the files left behind. Starts that must succeed are awaited until they listen and then
 * asked over HTTP. Addresses use port 0 unless a conflict is wanted, so tests running side by side
 * do not compete for a port.
 */
using System.Net;
using System.Net.Sockets;

namespace Tessel.Leaderboard.Tests.StandAlone;

/// <summary>The stand-alone service's start: where it keeps the boards, and how a start that cannot happen ends.</summary>
public sealed class StandAloneStartTests
{
    [Theory]
    [InlineData("--store foo:bar", 2, "--store")]
    [InlineData("--store sqlite:", 2, "--store")]
    [InlineData("--store sqlite:boards.db --Leaderboard:TopListSize=0", 2, "TopListSize")]
    [InlineData("--store sqlite:boards.db --Leaderboard:StoreTimeout=soon", 2, "StoreTimeout")]
    [InlineData("--store sqlite:boards.db --urls http://127.0.0.1:PORT-IN-USE", 1, "in use")]
    [InlineData("--urls http://127.0.0.1:PORT-IN-USE", 1, "in use")]
    [InlineData("--store sqlite:missing/boards.db", 1, "boards.db")]
    public async Task A_start_that_cannot_happen_ends_with_one_line_and_its_status_and_makes_nothing(string args, int status, string named)
    {
        using var folder = new TempFolder();
        string work = Directory.CreateDirectory(folder.File("work")).FullName;
        // Holds a port for the whole test, so that the PORT-IN-USE cases meet a real conflict.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        string port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Cases that name no address get port 0, so that the address cannot be why they fail. The
        // home and data folders are passed as paths but not created, so the listing below would
        // show it if the service made them.
        using var service = ServiceProcess.Start(work, folder.File("home"), folder.File("data"),
            [.. args.Replace("PORT-IN-USE", port, StringComparison.Ordinal).Split(' '), .. args.Contains("--urls", StringComparison.Ordinal) ? Array.Empty<string>() : ["--urls", "http://127.0.0.1:0"]]);
        var (ended, errors) = await service.EndAsync();

        Assert.Equal(status, ended);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessel-leaderboard: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        // The taken-port cases have a usable store, so this also checks that no boards file or
        // data folder stays behind when only the address fails.
        Assert.Equal(["work"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    [Fact]
    public async Task A_second_instance_on_the_same_SQLite_file_ends_with_one_line_naming_its_lock_and_the_first_answers_on()
    {
        using var folder = new TempFolder();
        string work = Directory.CreateDirectory(folder.File("work")).FullName;
        string[] args = ["--store", "sqlite:boards.db", "--urls", "http://127.0.0.1:0"];
        using var first = ServiceProcess.Start(work, folder.File("home"), folder.File("data"), args);
        // Waiting here settles which instance holds the file before the second one starts. Both
        // ask for port 0, so they can clash over the store but not over the port.
        using var client = new HttpClient { BaseAddress = await first.ListeningAsync() };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("healthz")).StatusCode);

        using var second = ServiceProcess.Start(work, folder.File("home"), folder.File("data"), args);
        var (ended, errors) = await second.EndAsync();

        Assert.Equal(Program.StoreInUse, ended);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessel-leaderboard: ", line, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(work, "boards.db.lock"), line, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("healthz")).StatusCode);
    }

    [Theory]
    [InlineData("", "TEMP/data", "data/tessel-leaderboard/leaderboard.db")]
    [InlineData("", null, "home/.local/share/tessel-leaderboard/leaderboard.db")]
    [InlineData("", "relative/data", "home/.local/share/tessel-leaderboard/leaderboard.db")]
    [InlineData("--store sqlite:boards.db", "TEMP/data", "work/boards.db")]
    [InlineData("--store sqlite:../kept/boards.db", "TEMP/data", "kept/boards.db")]
    public async Task The_boards_and_the_id_secret_are_kept_in_the_service_data_folder_or_where_the_store_says_from_the_working_folder(
        string args, string? xdgDataHome, string expected)
    {
        using var folder = new TempFolder();
        string work = Directory.CreateDirectory(folder.File("work")).FullName;
        // A store path in a missing folder ends the start, as the missing/boards.db case above
        // shows, so ../kept has to exist beforehand.
        Directory.CreateDirectory(folder.File("kept"));
        // XDG_DATA_HOME counts only as an absolute path; "TEMP" stands for the test's folder.
        string? xdg = xdgDataHome?.Replace("TEMP", folder.Path, StringComparison.Ordinal);

        using (var service = ServiceProcess.Start(work, folder.File("home"), xdg,
            [.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--urls", "http://127.0.0.1:0"]))
        {
            using var client = new HttpClient { BaseAddress = await service.ListeningAsync() };
            using var answer = await client.PostAsync(LeaderboardHost.GetTopPath,
                new FormUrlEncodedContent([KeyValuePair.Create("device_id", "newcomer"), KeyValuePair.Create("bestscore", "7")]));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // The service has been killed by now, so SQLite's log or the lock file may still lie
        // beside the boards. The last check lets them pass, since it asks only that a path begin
        // with that of the boards file.
        string boards = folder.File(expected);
        Assert.True(File.Exists(boards), boards);
        Assert.True(File.Exists(boards + ".player-id-secret"));
        // Nothing else anywhere: no key files in the home folder, nothing in the working folder.
        Assert.All(Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories), file => Assert.StartsWith(boards, file, StringComparison.Ordinal));
    }
}
