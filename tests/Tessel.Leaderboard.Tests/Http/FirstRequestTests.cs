using System.Net;
using Tessel.Leaderboard.Http;

namespace Tessel.Leaderboard.Tests.Http;

/// <summary>The first requests on a fresh store, which make the id secret between them.</summary>
public sealed class FirstRequestTests
{
    private const int Many = 64;

    [Fact]
    public async Task Many_first_requests_on_a_fresh_store_all_answer()
    {
        using var service = new LeaderboardFactory();
        using var client = service.CreateClient();

        var answers = await Task.WhenAll(Enumerable.Range(0, Many).Select(i =>
            client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", $"first-{i}"), ("bestscore", "5")))));

        Assert.All(answers, answer => Assert.Equal(HttpStatusCode.OK, answer.StatusCode));
        Assert.Equal(64, File.ReadAllText(service.DatabaseFile + PlayerIdSecret.FileSuffix).Length);
    }

    // As many instances starting at once on one file: each sees one whole secret, the same one.
    [Fact]
    public async Task Instances_making_the_secret_at_once_all_keep_the_one_that_was_made_first()
    {
        using var folder = new TempFolder();
        var options = new LeaderboardOptions { Store = "sqlite:" + folder.File("boards.db") };

        var secrets = await Task.WhenAll(Enumerable.Range(0, Many).Select(_ => Task.Run(() => PlayerIdSecret.LoadAsync(options, null!, default))));

        Assert.Single(secrets.Distinct());
        Assert.Equal(File.ReadAllText(folder.File("boards.db") + PlayerIdSecret.FileSuffix), secrets[0]);
        Assert.Equal([folder.File("boards.db") + PlayerIdSecret.FileSuffix], Directory.GetFiles(folder.Path));
    }
}
