using System.Globalization;
using StackExchange.Redis;
using Tessel.Leaderboard.Http;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The boards in Redis, shareable by several service instances: one sorted set per board and
/// period (member = device id, score = its best score), a hash of last-change times beside each,
/// and one hash of names. Keys of a day or week expire by themselves shortly after it ends. The
/// clients' token buckets live here too, so every instance refuses the same client alike.
/// </summary>
/// <remarks>
/// Equal scores are kept apart by the set's own member order (device ids compared byte by byte,
/// as the SQLite store orders them), not by a composite score: the stored score stays the plain
/// score, so <c>ZADD GT</c> keeps the best one. A reversed range lists equal scores with the
/// highest id first, so the reading script takes the members above the list's lowest score from
/// <c>ZRANGE … REV</c> and fills the rest with the lowest ids of that score from a forward range;
/// the service then orders each list by (score descending, id). A place is one plus
/// <c>ZCOUNT (score +inf</c>, which gives equal scores the same place, where <c>ZREVRANK</c>
/// would tell them apart. A score request is one script (bucket, record, read), so one round trip.
/// </remarks>
internal sealed class RedisLeaderboardStore : ILeaderboardStore, IChargingScoreStore, IClientRateLimiter, IDisposable
{
    // Takes a token from the bucket at KEYS[k] (a hash of tokens and the Redis time in ms they were
    // counted at): 0 when granted, otherwise the milliseconds until one is there. Redis's own clock
    // keeps instances whose clocks differ on the same bucket.
    private const string BucketFunction = """
        local function take(key, limit, per, period)
          local t = redis.call('TIME')
          local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
          local b = redis.call('HMGET', key, 'tokens', 'at')
          local tokens = tonumber(b[1]) or limit
          local at = tonumber(b[2]) or now
          tokens = math.min(limit, tokens + math.max(0, now - at) * per / period)
          if tokens < 1 then
            return math.ceil((1 - tokens) * period / per)
          end
          redis.call('HSET', key, 'tokens', tostring(tokens - 1), 'at', now)
          redis.call('PEXPIRE', key, math.ceil((limit - tokens + 1) * period / per) + 1000)
          return 0
        end

        """;

    // KEYS: the client's bucket. ARGV: bucket size, tokens per period, period in ms.
    private const string TakeScript = BucketFunction + """
        return take(KEYS[1], tonumber(ARGV[1]), tonumber(ARGV[2]), tonumber(ARGV[3]))
        """;

    // KEYS: all, week, day boards; their time hashes; names; the client's bucket (or the names key
    // again when no bucket is charged). ARGV: id, score (empty to only read), now ms, default name, week and day lifetime
    // in seconds, list size, then bucket size, tokens per period, period in ms (or nothing).
    // Returns the wait in ms (0 when the bucket granted), the name, per board its score, time and
    // place, then per board a flat list of id, score, name, time.
    private const string SubmitScript = BucketFunction + """
        if ARGV[8] then
          local wait = take(KEYS[8], tonumber(ARGV[8]), tonumber(ARGV[9]), tonumber(ARGV[10]))
          if wait > 0 then return { wait } end
        end
        local id = ARGV[1]
        if ARGV[2] ~= '' then
          for i = 1, 3 do
            if redis.call('ZADD', KEYS[i], 'GT', 'CH', ARGV[2], id) == 1 then
              redis.call('HSET', KEYS[i + 3], id, ARGV[3])
            end
          end
          redis.call('HSETNX', KEYS[7], id, ARGV[4])
          redis.call('EXPIRE', KEYS[2], ARGV[5])
          redis.call('EXPIRE', KEYS[5], ARGV[5])
          redis.call('EXPIRE', KEYS[3], ARGV[6])
          redis.call('EXPIRE', KEYS[6], ARGV[6])
        end
        local n = tonumber(ARGV[7])
        local out = { 0, redis.call('HGET', KEYS[7], id) }
        for i = 1, 3 do
          local mine = redis.call('ZSCORE', KEYS[i], id)
          if mine then
            out[#out + 1] = mine
            out[#out + 1] = redis.call('HGET', KEYS[i + 3], id)
            out[#out + 1] = redis.call('ZCOUNT', KEYS[i], '(' .. mine, '+inf') + 1
          else
            out[#out + 1] = false
            out[#out + 1] = false
            out[#out + 1] = 0
          end
        end
        for i = 1, 3 do
          local top = redis.call('ZRANGE', KEYS[i], '+inf', '-inf', 'BYSCORE', 'REV', 'LIMIT', 0, n, 'WITHSCORES')
          local ids, scores = {}, {}
          local cut = false
          if #top == 2 * n then cut = top[#top] end
          for j = 1, #top / 2 do
            if not cut or tonumber(top[2 * j]) > tonumber(cut) then
              ids[#ids + 1] = top[2 * j - 1]
              scores[#scores + 1] = top[2 * j]
            end
          end
          if cut then
            for _, member in ipairs(redis.call('ZRANGE', KEYS[i], cut, cut, 'BYSCORE', 'LIMIT', 0, n - #ids)) do
              ids[#ids + 1] = member
              scores[#scores + 1] = cut
            end
          end
          local list = {}
          if #ids > 0 then
            local names = redis.call('HMGET', KEYS[7], unpack(ids))
            local times = redis.call('HMGET', KEYS[i + 3], unpack(ids))
            for j = 1, #ids do
              list[#list + 1] = ids[j]
              list[#list + 1] = scores[j]
              list[#list + 1] = names[j]
              list[#list + 1] = times[j]
            end
          end
          out[#out + 1] = list
        end
        return out
        """;

    // KEYS: the all-time board, names. ARGV: id, name. 1 when renamed, 0 for a device without a score.
    private const string RenameScript = """
        if redis.call('ZSCORE', KEYS[1], ARGV[1]) then
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
          return 1
        end
        return 0
        """;

    // Expiry a little after a period's end, so instances whose clocks differ slightly agree.
    private static readonly TimeSpan ExpiryGrace = TimeSpan.FromHours(2);

    // Defaults for a configuration that does not set them: fail within a second while Redis is
    // away instead of queueing, and try again every half second until it is back.
    private static readonly (string Key, Action<ConfigurationOptions> Apply)[] Defaults =
    [
        ("abortConnect", o => o.AbortOnConnectFail = false),
        ("connectTimeout", o => o.ConnectTimeout = 1000),
        ("syncTimeout", o => o.SyncTimeout = 500),
        ("asyncTimeout", o => o.AsyncTimeout = 500),
        ("connectRetry", o => o.ConnectRetry = 1),
    ];

    private readonly ConnectionMultiplexer connection;
    private readonly string prefix;
    private readonly TimeSpan operationTimeout;
    private readonly RateLimitOptions? bucket;

    public RedisLeaderboardStore(ConnectionMultiplexer connection, string keyPrefix, TimeSpan operationTimeout, RateLimitOptions? bucket)
    {
        this.connection = connection;
        prefix = keyPrefix;
        this.operationTimeout = operationTimeout;
        this.bucket = bucket;
    }

    public static RedisLeaderboardStore Connect(string configuration, string keyPrefix, TimeSpan? operationTimeout = null, RateLimitOptions? bucket = null)
    {
        var options = ConfigurationOptions.Parse(configuration);
        foreach (var (key, apply) in Defaults)
        {
            if (!configuration.Contains(key + "=", StringComparison.OrdinalIgnoreCase))
            {
                apply(options);
            }
        }

        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        return new RedisLeaderboardStore(
            ConnectionMultiplexer.Connect(options), keyPrefix, operationTimeout ?? TimeSpan.FromMilliseconds(500), bucket);
    }

    public async Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        await SubmitAsync(deviceId, score, period, 0, null, cancellationToken);
    }

    public async Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
        (await SubmitAsync(deviceId, null, period, topCount, null, cancellationToken)).Standing!;

    public async Task<ResponseGetTop> SubmitScoreAsync(string deviceId, int score, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken) =>
        (await SubmitAsync(deviceId, score, period, topCount, null, cancellationToken)).Standing!;

    /// <summary>
    /// Takes a token of <paramref name="client"/>'s bucket (unless null), records the score (unless
    /// null) and reads the standing, all in one script: the standing, or the wait when the bucket
    /// is empty.
    /// </summary>
    public async Task<(ResponseGetTop? Standing, TimeSpan Wait)> SubmitAsync(
        string deviceId, int? score, LeaderboardPeriod period, int topCount, string? client, CancellationToken cancellationToken)
    {
        RedisValue[] args =
        [
            deviceId,
            score is int value ? value : RedisValue.EmptyString,
            period.NowUnixMs,
            PlayerNames.DefaultFor(deviceId),
            Lifetime(period, period.WeekEndsAt),
            Lifetime(period, period.DayEndsAt),
            topCount,
        ];
        if (client is not null)
        {
            args = [.. args, .. BucketArgs()];
        }

        var parts = (RedisResult[])(await RunAsync(SubmitScript, Keys(period, client), args, cancellationToken))!;
        long wait = (long)parts[0];
        return wait > 0 ? (null, TimeSpan.FromMilliseconds(wait)) : (Standing(deviceId, parts, 1), TimeSpan.Zero);
    }

    public async ValueTask<TimeSpan?> TakeAsync(string client, CancellationToken cancellationToken)
    {
        long wait = (long)(await RunAsync(TakeScript, [BucketKey(client)], BucketArgs(), cancellationToken));
        return wait > 0 ? TimeSpan.FromMilliseconds(wait) : null;
    }

    public async Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        await connection.GetDatabase().HashSetAsync(prefix + "names", deviceId, name).WaitAsync(operationTimeout, cancellationToken);
    }

    public async Task<bool> RenameScoredAsync(string deviceId, string name, LeaderboardPeriod period, CancellationToken cancellationToken) =>
        (long)await RunAsync(RenameScript, [BoardKey(LeaderboardPeriod.AllTimeKey), prefix + "names"], [deviceId, name], cancellationToken) == 1;

    /// <summary>
    /// The secret kept under the service's prefix: <paramref name="fresh"/> if none was kept yet,
    /// so every instance on this Redis masks ids alike.
    /// </summary>
    public async Task<string> KeepSecretAsync(string fresh, CancellationToken cancellationToken)
    {
        var db = connection.GetDatabase();
        string key = prefix + "player-id-secret";
        await db.StringSetAsync(key, fresh, when: When.NotExists).WaitAsync(operationTimeout, cancellationToken);
        return (string?)await db.StringGetAsync(key).WaitAsync(operationTimeout, cancellationToken)
            ?? throw new RedisException("the player id secret vanished from Redis");
    }

    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        try
        {
            await connection.GetDatabase().PingAsync().WaitAsync(operationTimeout, cancellationToken);
            return true;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return false;
        }
    }

    public void Dispose() => connection.Dispose();

    // The per-operation bound: the library's own timeouts are checked only once a second.
    private Task<RedisResult> RunAsync(string script, RedisKey[] keys, RedisValue[] args, CancellationToken cancellationToken) =>
        connection.GetDatabase().ScriptEvaluateAsync(script, keys, args).WaitAsync(operationTimeout, cancellationToken);

    private RedisValue[] BucketArgs()
    {
        var limits = bucket ?? throw new InvalidOperationException("this store keeps no rate limit");
        return [limits.TokenLimit, limits.TokensPerPeriod, (long)Math.Max(1, limits.ReplenishmentPeriod.TotalMilliseconds)];
    }

    // Seconds from the request's moment to a little after the period's end, counted from now on
    // Redis's clock, so the keys go away however far the service's clock is from Redis's.
    private static long Lifetime(LeaderboardPeriod period, DateTimeOffset end) =>
        Math.Max(1, (long)Math.Ceiling((end + ExpiryGrace - period.Now).TotalSeconds));

    private string BoardKey(string board) => prefix + "board:" + board;

    private string BucketKey(string client) => prefix + "rate:" + client;

    private RedisKey[] Keys(LeaderboardPeriod period, string? client) =>
    [
        BoardKey(LeaderboardPeriod.AllTimeKey),
        BoardKey(period.WeekKey),
        BoardKey(period.DayKey),
        prefix + "time:" + LeaderboardPeriod.AllTimeKey,
        prefix + "time:" + period.WeekKey,
        prefix + "time:" + period.DayKey,
        prefix + "names",
        client is null ? prefix + "names" : BucketKey(client),
    ];

    private static ResponseGetTop Standing(string deviceId, RedisResult[] parts, int at)
    {
        string name = (string?)parts[at] ?? PlayerNames.DefaultFor(deviceId);
        return new ResponseGetTop(
            new PlayerScore(deviceId, ParseInt(parts[at + 1]), name, ParseLong(parts[at + 2])),
            posToday: (int)parts[at + 9],
            posThisWeek: (int)parts[at + 6],
            posAllTime: (int)parts[at + 3],
            topTopday: ReadList(parts[at + 12]),
            topThisWeek: ReadList(parts[at + 11]),
            topAllTime: ReadList(parts[at + 10]));
    }

    private static IReadOnlyList<PlayerScore> ReadList(RedisResult flat)
    {
        var items = (RedisResult[])flat!;
        var list = new List<PlayerScore>(items.Length / 4);
        for (int i = 0; i + 3 < items.Length; i += 4)
        {
            string id = (string)items[i]!;
            list.Add(new PlayerScore(id, ParseInt(items[i + 1]), (string?)items[i + 2] ?? PlayerNames.DefaultFor(id), ParseLong(items[i + 3])));
        }

        list.Sort(static (a, b) => a.score != b.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(a.id, b.id));
        return list;
    }

    private static int ParseInt(RedisResult value) =>
        value.IsNull ? 0 : int.Parse((string)value!, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long ParseLong(RedisResult value) =>
        value.IsNull ? 0 : long.Parse((string)value!, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
