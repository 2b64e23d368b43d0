namespace Tessel.Leaderboard;

/// <summary>The leaderboard server's two addresses, from its base address (a setting).</summary>
public static class ServerConfig
{
    private static readonly Engine.ContextLocal<string> Base = new(() => "https://127.0.0.1");

    /// <summary>The server's base address, without a trailing slash.</summary>
    public static string BaseAddress
    {
        get => Base.Value;
        set => Base.Value = value.TrimEnd('/');
    }

    public static string SERVER_API_GET_TOP => BaseAddress + "/api/leaderboards/getTop";

    public static string SERVER_API_UPDATE_NAME => BaseAddress + "/api/leaderboards/updateName";
}
