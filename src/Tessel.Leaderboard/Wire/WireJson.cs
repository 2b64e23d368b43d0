using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessel.Leaderboard.Wire;

/// <summary>The JSON of the service's short answers (renames and refusals), made at build time with the web's settings.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ResponseUpdateName))]
internal sealed partial class WireJson : JsonSerializerContext;
