using System.Globalization;
using StackExchange.Redis;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The boards in Redis, shareable by several service instances: one sorted set per board and
/// period (member = device id, score = its best score), a hash of last-change times beside each,
/// and one hash of names. Keys of a day or week expire shortly after it ends.
/// </summary>
/// <remarks>
/// Equal scores are kept apart by the set's own member order (device ids compared byte by byte,
/// as the SQLite store orders them), not by a composite score: the stored score stays the plain
/// score, so <c>ZADD GT</c> keeps the best one. A reversed range lists equal scores with the
/// highest id first, so the reading script takes the members above the list's lowest score from
/// <c>ZRANGE … REV</c> and fills the rest with the lowest ids of that score from a forward range;
/// the service then orders each list by (score descending, id). A place is one plus
/// <c>ZCOUNT (score +inf</c>, which gives equal scores the same place, where <c>ZREVRANK</c>
/// would tell them apart.
/// </remarks>
internal sealed class RedisLeaderboardStore : ILeaderboardStore, IDisposable
{
    // KEYS: all, week, day boards; their time hashes; names. ARGV: id, score, now ms, default name,
    // week expiry, day expiry (Unix seconds).
    private const string RecordScript = """
        for i = 1, 3 do
          if redis.call('ZADD', KEYS[i], 'GT', 'CH', ARGV[2], ARGV[1]) == 1 then
            redis.call('HSET', KEYS[i + 3], ARGV[1], ARGV[3])
          end
        end
        redis.call('HSETNX', KEYS[7], ARGV[1], ARGV[4])
        redis.call('EXPIREAT', KEYS[2], ARGV[5])
        redis.call('EXPIREAT', KEYS[5], ARGV[5])
        redis.call('EXPIREAT', KEYS[3], ARGV[6])
        redis.call('EXPIREAT', KEYS[6], ARGV[6])
        return 1
        """;

    // KEYS as above. ARGV: id, list size. Returns the name, then per board its score, time and
    // place, then per board a flat list of id, score, name, time.
    private const string ReadScript = """
        local id = ARGV[1]
        local n = tonumber(ARGV[2])
        local out = { redis.call('HGET', KEYS[7], id) }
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

    // Expiry a little after a period's end, so instances whose clocks differ slightly agree.
    private static readonly TimeSpan ExpiryGrace = TimeSpan.FromHours(2);

    private readonly ConnectionMultiplexer connection;
    private readonly string prefix;

    public RedisLeaderboardStore(ConnectionMultiplexer connection, string keyPrefix)
    {
        this.connection = connection;
        prefix = keyPrefix;
    }

    public static RedisLeaderboardStore Connect(string configuration, string keyPrefix)
    {
        var options = ConfigurationOptions.Parse(configuration);
        // The service starts and reports itself unhealthy while Redis is away, then reconnects.
        options.AbortOnConnectFail = false;
        return new RedisLeaderboardStore(ConnectionMultiplexer.Connect(options), keyPrefix);
    }

    public async Task RecordScoreAsync(string deviceId, int score, LeaderboardPeriod period, CancellationToken cancellationToken)
    {
        await connection.GetDatabase().ScriptEvaluateAsync(
            RecordScript,
            Keys(period),
            [
                deviceId,
                score,
                period.NowUnixMs,
                PlayerNames.DefaultFor(deviceId),
                (period.WeekEndsAt + ExpiryGrace).ToUnixTimeSeconds(),
                (period.DayEndsAt + ExpiryGrace).ToUnixTimeSeconds(),
            ]).WaitAsync(cancellationToken);
    }

    public async Task<ResponseGetTop> ReadStandingAsync(string deviceId, LeaderboardPeriod period, int topCount, CancellationToken cancellationToken)
    {
        var result = await connection.GetDatabase()
            .ScriptEvaluateAsync(ReadScript, Keys(period), [deviceId, topCount])
            .WaitAsync(cancellationToken);
        var parts = (RedisResult[])result!;

        string name = (string?)parts[0] ?? PlayerNames.DefaultFor(deviceId);
        int allTimeScore = ParseInt(parts[1]);
        long allTimeUpdate = ParseLong(parts[2]);

        return new ResponseGetTop(
            new PlayerScore(deviceId, allTimeScore, name, allTimeUpdate),
            posToday: (int)parts[9],
            posThisWeek: (int)parts[6],
            posAllTime: (int)parts[3],
            topTopday: ReadList(parts[12]),
            topThisWeek: ReadList(parts[11]),
            topAllTime: ReadList(parts[10]));
    }

    public async Task SetNameAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        await connection.GetDatabase().HashSetAsync(prefix + "names", deviceId, name).WaitAsync(cancellationToken);
    }

    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        try
        {
            await connection.GetDatabase().PingAsync().WaitAsync(cancellationToken);
            return true;
        }
        catch (RedisException)
        {
            return false;
        }
    }

    public void Dispose() => connection.Dispose();

    private RedisKey[] Keys(LeaderboardPeriod period) =>
    [
        prefix + "board:" + LeaderboardPeriod.AllTimeKey,
        prefix + "board:" + period.WeekKey,
        prefix + "board:" + period.DayKey,
        prefix + "time:" + LeaderboardPeriod.AllTimeKey,
        prefix + "time:" + period.WeekKey,
        prefix + "time:" + period.DayKey,
        prefix + "names",
    ];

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
