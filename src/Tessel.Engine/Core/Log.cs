namespace Tessel.Engine;

/// <summary>
/// The game's log, that of the current engine: every line goes to standard error and to
/// <c>log.txt</c> in the data folder, and is kept for the automation dump. A log file that cannot
/// be written never stops the game. A line written where no engine runs goes to standard error only.
/// </summary>
public static class Log
{
    /// <summary>Whether lines are echoed to standard error.</summary>
    public static bool EchoToStandardError { get => EngineContext.Current.Log.EchoToStandardError; set => EngineContext.Current.Log.EchoToStandardError = value; }

    /// <summary>Opens <c>log.txt</c> in <paramref name="folder"/>; a failure is reported once and ignored.</summary>
    public static void OpenFile(string folder) => EngineContext.Current.Log.OpenFile(folder);

    /// <summary>Closes the log file, if open.</summary>
    public static void CloseFile() => EngineContext.Current.Log.CloseFile();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (EngineContext.CurrentOrNull is { } context) context.Log.Write(level, message);
        else Console.Error.WriteLine(Line(level, message));
    }

    /// <summary>The lines logged since the previous call, oldest first.</summary>
    public static IReadOnlyList<string> TakeRecent() => EngineContext.Current.Log.TakeRecent();

    internal static string Line(LogLevel level, string message) => $"[{level.ToString().ToLowerInvariant()}] {message}";
}
