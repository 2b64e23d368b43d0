/*
 * Runs the whole service in memory and checks that a player's real id reaches only that player.
 * Each test posts scores over HTTP and then looks entries up by score, because the ids of other
 * players come back masked. xUnit builds a new instance of the class per test, so every case
 * starts with its own service, client and empty SQLite file. The restart and damaged-secret tests
 * also start further services, on a file whose path they keep.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class PlayerIdPrivacyTests : IDisposable
{
    private static readonly string[] Players = ["alice-device", "bob-device", "carol-device"];
    private readonly LeaderboardFactory service = new();
    private readonly HttpClient client;

    /// <summary>
    /// Creating the client is what starts the service, so a fault at startup shows here, before the
    /// test body runs.
    /// </summary>
    public PlayerIdPrivacyTests() => client = service.CreateClient();

    /// <summary>
    /// The factory stops the host first and then removes its temporary folder, and the database and
    /// secret file go with it.
    /// </summary>
    public void Dispose() => service.Dispose();

    [Fact]
    public async Task An_answer_holds_the_caller_s_own_id_and_no_other_real_one()
    {
        // Gives alice 10, bob 20 and carol 30 points. The scores differ, so a score is enough to
        // tell whose entry is whose.
        for (int i = 0; i < Players.Length; i++)
        {
            await service.GetTopAsync(client, Players[i], 10 * (i + 1));
        }

        // Bob is asked for again with his old score: his answer inside the loop came before carol
        // had posted and held two players, not three.
        var bob = await service.GetTopAsync(client, "bob-device", 20);
        var carol = await service.GetTopAsync(client, "carol-device", 30);

        foreach (var list in Lists(bob))
        {
            Assert.Equal(3, list.Count);
            Assert.Equal("bob-device", Assert.Single(list, entry => entry.score == 20).id);
            // The other two entries must carry no real id and must have the form of a mask, 32
            // lowercase hex digits.
            Assert.All(list.Where(entry => entry.score != 20), entry =>
            {
                Assert.DoesNotContain(entry.id, Players);
                Assert.Matches("^[0-9a-f]{32}$", entry.id);
            });
        }

        // Stable per player: everyone else sees alice under the same stand-in, on every board.
        string alice = bob.topAllTime.Single(entry => entry.score == 10).id;
        // Two viewers with three boards each make six lists, and all of them must show the same id
        // for the entry with 10 points.
        Assert.All(Lists(bob).Concat(Lists(carol)), list => Assert.Equal(alice, list.Single(entry => entry.score == 10).id));
        Assert.Equal("bob-device", bob.myScore.id);
    }

    [Fact]
    public async Task An_id_read_from_a_list_changes_nothing_of_that_player()
    {
        await service.GetTopAsync(client, "alice-device", 500);
        var seen = await service.GetTopAsync(client, "mallory", 1);
        string alice = seen.topAllTime.Single(entry => entry.score == 500).id;

        // Uses the masked id as if it were a device id, first to rename and then to post a score.
        using var rename = await LeaderboardFactory.UpdateNameAsync(client, alice, "Pwned");
        await service.GetTopAsync(client, alice, 9999);
        // Posting 0 reads alice's standing without raising it, as her best of 500 stays.
        var after = await service.GetTopAsync(client, "alice-device", 0);

        Assert.Equal(HttpStatusCode.BadRequest, rename.StatusCode);
        Assert.Equal(new PlayerScore("alice-device", 500, Leaderboard.PlayerNames.DefaultFor("alice-device"), ManualClock.Wednesday.ToUnixTimeMilliseconds()), after.myScore);
        // The 9999 points were stored for a separate player whose device id is the masked text.
        // That player leads, alice follows with 500 and mallory is last with 1, hence position 2
        // on all three boards.
        Assert.Equal((2, 2, 2), (after.posToday, after.posThisWeek, after.posAllTime));
        Assert.DoesNotContain(after.topAllTime, entry => entry.name == "Pwned");
    }

    [Fact]
    public async Task The_stand_ins_outlive_a_restart_and_follow_the_secret_setting()
    {
        await service.GetTopAsync(client, "alice-device", 5);
        // Alice's 5 points beat bob's 1, so the first entry is hers, masked because bob is the
        // viewer.
        string first = (await service.GetTopAsync(client, "bob-device", 1)).topAllTime[0].id;
        // Only the store is disposed below, not the factory, whose disposal would delete the
        // folder with the database and the secret that the next instances need.
        string file = service.DatabaseFile;
        // The first instance lets the file go, as a stopped one does; one file takes one instance.
        ((IDisposable)service.Services.GetRequiredService<Leaderboard.Stores.ILeaderboardStore>()).Dispose();

        string again = await StandInAsync(("Leaderboard:Store", "sqlite:" + file));
        // Same file, but a secret given in the settings takes precedence over the stored one, so
        // alice's mask has to change.
        string keyed = await StandInAsync(("Leaderboard:Store", "sqlite:" + file), ("Leaderboard:PlayerIdSecret", "another secret"));

        Assert.Equal(first, again);
        Assert.NotEqual(first, keyed);
        Assert.True(File.Exists(file + Leaderboard.Http.PlayerIdSecret.FileSuffix));
        Assert.DoesNotContain(service.Log.Lines, line => line.Message.Contains(File.ReadAllText(file + Leaderboard.Http.PlayerIdSecret.FileSuffix), StringComparison.Ordinal));
    }

    // A pipe in the secret's place would hold the start until someone wrote to it; a huge file
    // would be read whole. Either is refused at once, and the start says the service cannot serve.
    // The secret is read once, at the start, so that is where a damaged one shows.
    [Theory]
    [InlineData("fifo")]
    [InlineData("huge")]
    [InlineData("zero")]
    [InlineData("empty")]
    public async Task A_secret_file_that_holds_no_secret_is_refused_at_once(string kind)
    {
        using var folder = new TempFolder();
        string boards = folder.File("leaderboard.db");
        string secret = boards + Leaderboard.Http.PlayerIdSecret.FileSuffix;
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [secret])!) mkfifo.WaitForExit();
                break;
            case "zero":
                File.CreateSymbolicLink(secret, "/dev/zero");
                break;
            case "huge":
                // Sets the length to 3 GiB without writing any content. The L matters: as an int,
                // 3 << 30 overflows to a negative number, which SetLength rejects.
                using (var file = new FileStream(secret, FileMode.CreateNew)) file.SetLength(3L << 30);
                break;
            default:
                File.WriteAllText(secret, "");
                break;
        }

        // Not awaited here, so that the start can race the 20 second delay and a hang becomes a
        // failed test instead of a stuck run.
        var starting = LeaderboardHost.StartAsync(boards);
        if (await Task.WhenAny(starting, Task.Delay(TimeSpan.FromSeconds(20))) != starting)
        {
            // On Linux, opening a pipe for both reading and writing does not wait for a partner,
            // and closing it again gives the blocked reader its end of file.
            if (kind == "fifo") using (new FileStream(secret, FileMode.Open, FileAccess.ReadWrite)) { } // let the stuck read go
            Assert.Fail("the start waited on the secret file");
        }

        var refused = await Assert.ThrowsAsync<Leaderboard.Stores.StoreFileDamagedException>(() => starting);
        Assert.Contains("player id secret file " + secret + " is damaged", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts another service with the given settings, which are applied after the factory's
    /// defaults and so replace its store. Bob repeats his 1 point, which leaves alice first, and
    /// her masked id is returned. The service is disposed on return, which frees the file for the
    /// next call.
    /// </summary>
    private static async Task<string> StandInAsync(params (string Key, string Value)[] settings)
    {
        using var restarted = new LeaderboardFactory(settings);
        return (await restarted.GetTopAsync(restarted.CreateClient(), "bob-device", 1)).topAllTime[0].id;
    }

    private static IEnumerable<IReadOnlyList<PlayerScore>> Lists(ResponseGetTop standing) =>
        [standing.topTopday, standing.topThisWeek, standing.topAllTime];
}
