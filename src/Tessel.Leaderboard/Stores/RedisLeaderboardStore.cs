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

    // Gives the hash at KEYS[k] a fresh version: the Redis time in microseconds as its seed and a
    // count of 0, so a key made again after it expired or was removed never repeats a version.
    private const string VersionFunction = """
        local function seed(key, fields)
          local t = redis.call('TIME')
          local s = t[1] .. string.format('%06d', tonumber(t[2]))
          redis.call('HSET', key, 's', s, 'v', 0, unpack(fields))
          return s .. ':0'
        end

        """;

    // KEYS: all, week, day boards; their time hashes; names; the client's bucket (or the names key
    // again when no bucket is charged); the three boards' versions; the names' version.
    // ARGV: id, score (empty to only read), now ms, default name, week and day lifetime in
    // seconds, list size, the versions of the three lists the caller holds (empty for none), then
    // bucket size, tokens per period, period in ms (or nothing).
    // Returns the wait in ms (0 when the bucket granted), the name, the all-time score and time,
    // the places on the all-time, week and day boards, the versions of their lists, then per
    // board a flat list of id, score, name, time, or false when the caller holds that version
    // already.
    // A day or week key only comes into being through a score that changed it, so only then is
    // its lifetime set; and after a recorded score every board holds the device, so only a bare
    // read asks whether a board is there.
    // A board's version (a hash of seed, count and the largest list size read) moves whenever a
    // score changes within that size; the names' version whenever a name changes. A list read
    // under a version is the same list for as long as both versions stay.
    private const string SubmitScript = BucketFunction + VersionFunction + """
        if ARGV[11] then
          local wait = take(KEYS[8], tonumber(ARGV[11]), tonumber(ARGV[12]), tonumber(ARGV[13]))
          if wait > 0 then return { wait } end
        end
        local id = ARGV[1]
        local n = tonumber(ARGV[7])
        local changed = {}
        local recorded = ARGV[2] ~= ''
        if recorded then
          for i = 1, 3 do
            if redis.call('ZADD', KEYS[i], 'GT', 'CH', ARGV[2], id) == 1 then
              redis.call('HSET', KEYS[i + 3], id, ARGV[3])
              changed[i] = true
              if i > 1 then
                redis.call('EXPIRE', KEYS[i], ARGV[4 + i - 1])
                redis.call('EXPIRE', KEYS[i + 3], ARGV[4 + i - 1])
              end
            end
          end
        end
        local name = redis.call('HGET', KEYS[7], id)
        if recorded and not name then
          redis.call('HSET', KEYS[7], id, ARGV[4])
          name = ARGV[4]
        end
        local names = redis.call('HMGET', KEYS[12], 's', 'v')
        local namesVersion = names[1] and (names[1] .. ':' .. names[2]) or seed(KEYS[12], {})
        local out = { 0, name, false, false }
        local versions = {}
        for i = 1, 3 do
          local mine = redis.call('ZSCORE', KEYS[i], id)
          local place = 0
          if mine then
            place = redis.call('ZCOUNT', KEYS[i], '(' .. mine, '+inf') + 1
            if i == 1 then
              out[3] = mine
              out[4] = redis.call('HGET', KEYS[4], id)
            end
          end
          out[4 + i] = place
          -- A board that is gone lists nobody, whatever its version hash still says.
          local version = 'none'
          if recorded or redis.call('EXISTS', KEYS[i]) == 1 then
            local v = redis.call('HMGET', KEYS[i + 8], 's', 'v', 'n')
            if not v[1] then
              version = seed(KEYS[i + 8], { 'n', n })
              if i > 1 then redis.call('EXPIRE', KEYS[i + 8], ARGV[4 + i - 1]) end
            else
              local count, size = tonumber(v[2]), tonumber(v[3])
              if changed[i] and place <= math.max(size, n) then
                count = redis.call('HINCRBY', KEYS[i + 8], 'v', 1)
              end
              if size < n then redis.call('HSET', KEYS[i + 8], 'n', n) end
              version = v[1] .. ':' .. count
            end
          end
          versions[i] = version .. '/' .. n .. '/' .. namesVersion
          out[7 + i] = versions[i]
        end
        for i = 1, 3 do
          if versions[i] == ARGV[7 + i] then
            out[10 + i] = false
          else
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
              local shown = redis.call('HMGET', KEYS[7], unpack(ids))
              local times = redis.call('HMGET', KEYS[i + 3], unpack(ids))
              for j = 1, #ids do
                list[#list + 1] = ids[j]
                list[#list + 1] = scores[j]
                list[#list + 1] = shown[j]
                list[#list + 1] = times[j]
              end
            end
            out[10 + i] = list
          end
        end
        return out
        """;

    // KEYS: the all-time board, names, the names' version. ARGV: id, name, '1' to rename only a
    // device with a score. 1 when stored, 0 for a device without a score. A changed name moves
    // the names' version, so every instance reads its lists afresh.
    private const string NameScript = """
        if ARGV[3] == '1' and not redis.call('ZSCORE', KEYS[1], ARGV[1]) then
          return 0
        end
        if redis.call('HGET', KEYS[2], ARGV[1]) ~= ARGV[2] then
          redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
          if redis.call('EXISTS', KEYS[3]) == 1 then redis.call('HINCRBY', KEYS[3], 'v', 1) end
        end
        return 1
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

    // The three lists (all time, week, day) as last read, each with the version it was read
    // under: a score request sends the versions and gets back only the lists that moved.
    private readonly CachedTopList?[] lists = new CachedTopList?[3];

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
        var keys = Keys(period, client);
        var args = new RedisValue[client is null ? 10 : 13];
        args[0] = deviceId;
        args[1] = score is int value ? value : RedisValue.EmptyString;
        args[2] = period.NowUnixMs;
        args[3] = PlayerNames.DefaultFor(deviceId);
        args[4] = Lifetime(period, period.WeekEndsAt);
        args[5] = Lifetime(period, period.DayEndsAt);
        args[6] = topCount;
        // Taken once: a list that did not move is the one held when the request left.
        var held = new CachedTopList?[3];
        for (int i = 0; i < 3; i++)
        {
            var list = Volatile.Read(ref lists[i]);
            held[i] = list is not null && list.BoardKey == keys[i] ? list : null;
            args[7 + i] = held[i]?.Version ?? RedisValue.EmptyString;
        }

        if (client is not null)
        {
            var limits = bucket ?? throw new InvalidOperationException("this store keeps no rate limit");
            args[10] = limits.TokenLimit;
            args[11] = limits.TokensPerPeriod;
            args[12] = BucketPeriodMs(limits);
        }

        var parts = (RedisResult[])(await RunAsync(SubmitScript, keys, args, cancellationToken))!;
        long wait = (long)parts[0];
        if (wait > 0)
        {
            return (null, TimeSpan.FromMilliseconds(wait));
        }

        var shown = new IReadOnlyList<PlayerScore>[3];
        for (int i = 0; i < 3; i++)
        {
            if (parts[10 + i].IsNull)
            {
                shown[i] = held[i]!.List;
                continue;
            }

            shown[i] = ReadList(parts[10 + i]);
            // A bare score record reads no list worth keeping.
            if (topCount > 0)
            {
                Volatile.Write(ref lists[i], new CachedTopList(keys[i]!, (string)parts[7 + i]!, shown[i]));
            }
        }

        return (Standing(deviceId, parts, shown), TimeSpan.Zero);
    }

    public async ValueTask<TimeSpan?> TakeAsync(string client, CancellationToken cancellationToken)
    {
        long wait = (long)(await RunAsync(TakeScript, [BucketKey(client)], BucketArgs(), cancellationToken));
        return wait > 0 ? TimeSpan.FromMilliseconds(wait) : null;
    }

    public async Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        await RunAsync(NameScript, NameKeys(), [deviceId, name, "0"], cancellationToken);
    }

    public async Task<bool> RenameScoredAsync(string deviceId, string name, LeaderboardPeriod period, CancellationToken cancellationToken) =>
        (long)await RunAsync(NameScript, NameKeys(), [deviceId, name, "1"], cancellationToken) == 1;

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

    // A key of its own under the prefix, apart from the boards, the names and their versions, so
    // no script reads it; it expires by itself.
    public async Task WriteHealthMarkAsync(CancellationToken cancellationToken) =>
        await connection.GetDatabase().StringSetAsync(prefix + "health-mark", "1", TimeSpan.FromHours(1))
            .WaitAsync(operationTimeout, cancellationToken);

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
        return [limits.TokenLimit, limits.TokensPerPeriod, BucketPeriodMs(limits)];
    }

    private static long BucketPeriodMs(RateLimitOptions limits) => (long)Math.Max(1, limits.ReplenishmentPeriod.TotalMilliseconds);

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
        VersionKey(LeaderboardPeriod.AllTimeKey),
        VersionKey(period.WeekKey),
        VersionKey(period.DayKey),
        prefix + "version:names",
    ];

    private RedisKey[] NameKeys() => [BoardKey(LeaderboardPeriod.AllTimeKey), prefix + "names", prefix + "version:names"];

    private string VersionKey(string board) => prefix + "version:" + board;

    private static ResponseGetTop Standing(string deviceId, RedisResult[] parts, IReadOnlyList<PlayerScore>[] lists)
    {
        string name = (string?)parts[1] ?? PlayerNames.DefaultFor(deviceId);
        return new ResponseGetTop(
            new PlayerScore(deviceId, ParseInt(parts[2]), name, ParseLong(parts[3])),
            posToday: (int)parts[6],
            posThisWeek: (int)parts[5],
            posAllTime: (int)parts[4],
            topTopday: lists[2],
            topThisWeek: lists[1],
            topAllTime: lists[0]);
    }

    private static PlayerScore[] ReadList(RedisResult flat)
    {
        var items = (RedisResult[])flat!;
        var list = new PlayerScore[items.Length / 4];
        for (int i = 0; i < list.Length; i++)
        {
            string id = (string)items[4 * i]!;
            list[i] = new PlayerScore(id, ParseInt(items[4 * i + 1]), (string?)items[4 * i + 2] ?? PlayerNames.DefaultFor(id), ParseLong(items[4 * i + 3]));
        }

        Array.Sort(list, static (a, b) => a.score != b.score ? b.score.CompareTo(a.score) : string.CompareOrdinal(a.id, b.id));
        return list;
    }

    private static int ParseInt(RedisResult value) =>
        value.IsNull ? 0 : int.Parse((string)value!, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static long ParseLong(RedisResult value) =>
        value.IsNull ? 0 : long.Parse((string)value!, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
