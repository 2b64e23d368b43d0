using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard;

/// <summary>
/// Runs the leaderboard service stand-alone:
/// <c>Tessel.Leaderboard --urls URL --store sqlite:PATH|redis:HOST:PORT [--new-board]</c>. A start
/// that cannot happen prints one line on standard error and exits with <see cref="BadSetting"/>,
/// <see cref="CannotStart"/>, <see cref="StoreInUse"/> or <see cref="DamagedStore"/>.
/// </summary>
public sealed class Program
{
    /// <summary>The exit status of a command line or setting that is wrong: nothing was opened.</summary>
    public const int BadSetting = 2;

    /// <summary>The exit status of a start that failed: the address cannot be listened on, or the store cannot be opened.</summary>
    public const int CannotStart = 1;

    /// <summary>The exit status of a start that found its SQLite file in use by another instance of the service.</summary>
    public const int StoreInUse = 3;

    /// <summary>
    /// The exit status of a start refused on the store's files: the database or the id secret
    /// file is damaged, or the database was emptied beside the secret of a board that held players.
    /// </summary>
    public const int DamagedStore = 4;

    private static readonly Dictionary<string, string> Switches = new() { ["--store"] = "Leaderboard:Store" };

    private Program()
    {
    }

    /// <summary>Builds the service from the command line and runs it until it is stopped.</summary>
    public static async Task<int> Main(string[] args)
    {
        WebApplication? app = null;
        try
        {
            // "--new-board" alone is a setting without a value, which the command line reader has no form for.
            args = [.. args.Select(a => a == "--new-board" ? "--Leaderboard:NewBoard=true" : a)];
            app = LeaderboardApp.Build(new WebApplicationOptions { Args = args }, builder =>
            {
                builder.Configuration.AddCommandLine(args, Switches);
                // A start that fails is told in one line below, not as the host's stack trace.
                builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
            });
            await app.StartAsync();
        }
        catch (Exception e) when (e is FormatException or OptionsValidationException or InvalidOperationException { InnerException: FormatException })
        {
            return await RefuseAsync(app, BadSetting, e is OptionsValidationException wrong ? string.Join("; ", wrong.Failures) : e.Message);
        }
        catch (IOException e)
        {
            return await RefuseAsync(app, CannotStart, "cannot listen: " + e.Message);
        }

        await using (app)
        {
            var store = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value.Store;
            try
            {
                await LeaderboardApp.OpenStoreAsync(app, app.Lifetime.ApplicationStopping);
            }
            catch (StoreFileDamagedException e)
            {
                await app.StopAsync();
                return Refuse(DamagedStore, e.Message);
            }
            catch (StoreInUseException e)
            {
                await app.StopAsync();
                return Refuse(StoreInUse, e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                await app.StopAsync();
                return Refuse(CannotStart, $"cannot open {Shown(store)}: {e.Message}");
            }

            await app.WaitForShutdownAsync();
            return 0;
        }
    }

    private static async Task<int> RefuseAsync(WebApplication? app, int status, string why)
    {
        if (app is not null)
        {
            await app.DisposeAsync();
        }

        return Refuse(status, why);
    }

    private static int Refuse(int status, string why)
    {
        Console.Error.WriteLine("tessel-leaderboard: " + why);
        return status;
    }

    // A Redis configuration may hold a password, so only a SQLite store is named in full.
    private static string Shown(string store) => store.StartsWith("sqlite:", StringComparison.Ordinal) ? "the store " + store : "the Redis store";
}
