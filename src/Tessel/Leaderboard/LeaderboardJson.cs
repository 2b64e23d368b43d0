using System.Text.Json.Serialization;

namespace Tessel.Leaderboard;

/// <summary>
/// The JSON of the leaderboard's records, made at build time: keys are the field names as they
/// travel, compact, no reflection at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ResponseGetTop))]
[JsonSerializable(typeof(ResponseUpdateName))]
[JsonSerializable(typeof(BodyUpdateName))]
internal sealed partial class LeaderboardJson : JsonSerializerContext;
