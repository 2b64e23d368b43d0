using System.Text.Json.Serialization;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The cached list as the game stores it, for fixtures.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ResponseGetTop))]
internal sealed partial class CacheJson : JsonSerializerContext;
