/*
 * Starts the service host on a SQLite file, makes it write through one request, and checks the
 * permissions of the files it then has on disk. One case starts from a new file, the other from a
 * file that an earlier run left readable by others.
 */
using System.Net;

namespace Tessel.Leaderboard.Tests.Stores;

/// <summary>The files of a SQLite store hold every device id, all a request needs to act for a player.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreFileModeTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_database_and_its_log_and_shared_memory_files_are_the_owners_alone(bool keptWorldReadable)
    {
        using var folder = new TempFolder();
        string boards = folder.File("boards.db");
        if (keptWorldReadable)
        {
            await (await LeaderboardHost.StartAsync(boards)).DisposeAsync();
            File.SetUnixFileMode(boards, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        await using var host = await LeaderboardHost.StartAsync(boards);
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        using var answer = await client.PostAsync(LeaderboardHost.GetTopPath,
            new FormUrlEncodedContent([KeyValuePair.Create("device_id", "alice-device"), KeyValuePair.Create("bestscore", "5")]));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        // Checked while the host still runs, because SQLite deletes the -wal and -shm files when
        // the last connection closes. The suffix is compared too, so that a failure names the
        // file.
        Assert.All(new[] { "", "-wal", "-shm", Leaderboard.Http.PlayerIdSecret.FileSuffix },
            suffix => Assert.Equal((suffix, OwnerOnly), (suffix, File.GetUnixFileMode(boards + suffix))));
    }
}
