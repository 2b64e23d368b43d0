using System.Security.Cryptography;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// Where the secret of the id mask comes from: the setting when there is one, otherwise one made
/// once and kept beside the boards (a key in Redis, or a file next to the SQLite database), so it
/// survives restarts and is shared by instances on one Redis. It is never logged.
/// </summary>
internal static class PlayerIdSecret
{
    public const string FileSuffix = ".player-id-secret";

    // The secret is 64 hexadecimal digits; a setting's may be longer, but is never kept in the file.
    private const int MaxFileBytes = 4096;

    public static async Task<string> LoadAsync(LeaderboardOptions options, ILeaderboardStore store, CancellationToken cancellationToken)
    {
        if (!string.IsNullOrEmpty(options.PlayerIdSecret))
        {
            return options.PlayerIdSecret;
        }

        string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        if (store is RedisLeaderboardStore redis)
        {
            return await redis.KeepSecretAsync(fresh, cancellationToken);
        }

        return options.Store.StartsWith("sqlite:", StringComparison.Ordinal)
            ? await KeepInFileAsync(options.Store["sqlite:".Length..] + FileSuffix, fresh, cancellationToken)
            : fresh;
    }

    // Made whole in a file of its own beside the boards, then linked into place: a reader never
    // sees a secret half written, and a file left empty by a crash is refused, never reused.
    private static async Task<string> KeepInFileAsync(string path, string fresh, CancellationToken cancellationToken)
    {
        if (!File.Exists(path))
        {
            string making = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".new";
            try
            {
                var creating = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows())
                {
                    creating.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }

                await using (var file = new FileStream(making, creating))
                {
                    await file.WriteAsync(System.Text.Encoding.ASCII.GetBytes(fresh), cancellationToken);
                    file.Flush(flushToDisk: true);
                }

                // Without overwriting: when another instance linked its own first, theirs is read below.
                if (OperatingSystem.IsWindows())
                {
                    File.Move(making, path, overwrite: false);
                    return fresh;
                }

                if (UnixLink.TryMake(making, path))
                {
                    return fresh;
                }
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another instance on the same file made it first: use theirs.
            }
            finally
            {
                File.Delete(making);
            }
        }

        // Sized before it is opened: a regular file holds the few bytes written above, while a
        // pipe in its place (whose open would wait for a writer) and a device report none, and a
        // file far larger than a secret is damaged, not worth reading.
        // A link is sized at what it leads to (a link's own size is that of the name it holds).
        var size = new FileInfo(File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path).Length;
        if (size is 0 or > MaxFileBytes)
        {
            throw Damaged(path, size == 0 ? "empty, or not a regular file" : $"{size} bytes, far more than a secret");
        }

        string kept = (await File.ReadAllTextAsync(path, cancellationToken)).Trim();
        return kept.Length > 0 ? kept : throw Damaged(path, "empty");
    }

    private static StoreFileDamagedException Damaged(string path, string why) =>
        new($"the player id secret file {path} is damaged ({why}); restore it from a backup, or remove it and every player's stand-in id changes");
}
