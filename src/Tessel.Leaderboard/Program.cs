namespace Tessel.Leaderboard;

/// <summary>
/// Runs the leaderboard service stand-alone:
/// <c>Tessel.Leaderboard --urls URL --store sqlite:PATH|redis:HOST:PORT</c>.
/// </summary>
public sealed class Program
{
    private static readonly Dictionary<string, string> Switches = new() { ["--store"] = "Leaderboard:Store" };

    private Program()
    {
    }

    /// <summary>Builds the service from the command line and runs it until it is stopped.</summary>
    public static Task Main(string[] args) =>
        LeaderboardApp.Build(new WebApplicationOptions { Args = args }, builder =>
            builder.Configuration.AddCommandLine(args, Switches)).RunAsync();
}
