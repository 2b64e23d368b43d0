/*
 * Builds a real board file and its secret, spoils one of them, then runs the built service on that
 * folder as a process of its own. MakeBoardsAsync must finish first, because the damage is done to
 * closed files, and the service starts last, so that it meets the damage at its start. A refusal
 * is judged by exit status and standard error, a permitted start by an answered request. The
 * folder is declared before the process, so the process is ended before its folder is deleted.
 */
using System.Net;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Tests.StandAlone;

/// <summary>A stand-alone start on store files that are damaged, or that lost the boards they held.</summary>
public sealed class DamagedStoreStartTests
{
    private const string Secret = "boards.db" + Leaderboard.Http.PlayerIdSecret.FileSuffix;

    [Theory]
    [InlineData("emptied secret", Secret, "damaged")]
    [InlineData("damaged header", "boards.db", "damaged")]
    [InlineData("damaged schema", "boards.db", "damaged")]
    [InlineData("truncated", "boards.db", "damaged")]
    [InlineData("emptied boards beside their secret", "boards.db", "--new-board")]
    public async Task A_damaged_store_file_stops_the_start_with_one_line_naming_it(string damage, string named, string saying)
    {
        using var folder = new TempFolder();
        await MakeBoardsAsync(folder);
        string boards = folder.File("boards.db");
        switch (damage)
        {
            case "emptied secret":
                File.WriteAllText(folder.File(Secret), "");
                break;
            case "damaged header":
                Overwrite(boards, 0, 16);
                break;
            case "damaged schema":
                // Leaves SQLite's 100-byte file header whole and spoils the 3996 bytes after it,
                // where the schema table begins, so the file still looks like a database until its
                // schema is read.
                Overwrite(boards, 100, 4096 - 100);
                break;
            case "truncated":
                using (var file = new FileStream(boards, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            default:
                // SQLite takes a file of no bytes for a new database, so it is the secret left
                // beside it that tells of lost boards.
                File.WriteAllBytes(boards, []);
                break;
        }

        using var service = ServiceProcess.Start(folder.Path, folder.File("home"), null, "--store", "sqlite:boards.db", "--urls", "http://127.0.0.1:0");
        var (ended, errors) = await service.EndAsync();

        Assert.Equal(Program.DamagedStore, ended);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tessel-leaderboard: ", line, StringComparison.Ordinal);
        // The space after the path keeps boards.db from matching inside the longer name of its
        // secret file.
        Assert.Contains(folder.File(named) + " ", line, StringComparison.Ordinal);
        Assert.Contains(saying, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--new-board")]
    [InlineData("--Leaderboard:NewBoard=true")]
    public async Task Emptied_boards_beside_their_secret_start_as_a_new_board_when_the_operator_says_so(string newBoard)
    {
        using var folder = new TempFolder();
        await MakeBoardsAsync(folder);
        File.WriteAllBytes(folder.File("boards.db"), []);

        using var service = ServiceProcess.Start(folder.Path, folder.File("home"), null, "--store", "sqlite:boards.db", newBoard, "--urls", "http://127.0.0.1:0");
        using var client = new HttpClient { BaseAddress = await service.ListeningAsync() };
        using var answer = await client.PostAsync(LeaderboardHost.GetTopPath,
            new FormUrlEncodedContent([KeyValuePair.Create("device_id", "newcomer"), KeyValuePair.Create("bestscore", "7")]));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    // A board of a few thousand players (a file of many pages) and its secret, as a service leaves them.
    private static async Task MakeBoardsAsync(TempFolder folder)
    {
        string boards = folder.File("boards.db");
        // The store is closed at the end of this block, before a caller changes the file's bytes.
        using (var store = (SqliteLeaderboardStore)LeaderboardStores.Open("sqlite:" + boards, "unused"))
        {
            var today = LeaderboardCalendar.At(ManualClock.Wednesday, TimeZoneInfo.Utc);
            await Task.WhenAll(Enumerable.Range(0, 3000).Select(i => store.RecordScoreAsync($"device-{i:D5}", i, today, default)));
        }

        File.WriteAllText(folder.File(Secret), new string('a', 64));
    }

    private static void Overwrite(string path, long at, int count)
    {
        // FileMode.Open keeps the file's length and the bytes outside the range; FileMode.Create
        // would empty it first.
        using var file = new FileStream(path, FileMode.Open);
        file.Position = at;
        file.Write(Enumerable.Repeat((byte)0xA5, count).ToArray());
    }
}
