namespace Tessel.Engine;

/// <summary>
/// The game's log, that of the current engine: every line goes to <c>log.txt</c> in the data
/// folder and is kept for the automation dump; warnings and errors are also echoed on standard
/// error, information is not, so a terminal shows only what needs a look. The file is rotated at
/// <see cref="RotateBytes"/> to <c>log.1.txt</c>, one older file kept, so it never grows without
/// bound. A log file that cannot be written never stops the game. A warning or error written where
/// no engine runs goes to standard error only.
/// </summary>
public static class Log
{
    /// <summary>The size at which <c>log.txt</c> is moved to <c>log.1.txt</c> and started afresh.</summary>
    public const long RotateBytes = 1 << 20;

    /// <summary>Whether warnings and errors are echoed to standard error.</summary>
    public static bool EchoToStandardError { get => EngineContext.Current.Log.EchoToStandardError; set => EngineContext.Current.Log.EchoToStandardError = value; }

    /// <summary>Opens <c>log.txt</c> in <paramref name="folder"/>; a failure is reported once, and each line tries again.</summary>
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
        else if (level != LogLevel.Info) Console.Error.WriteLine(Line(level, message));
    }

    /// <summary>The lines logged since the previous call, oldest first.</summary>
    public static IReadOnlyList<string> TakeRecent() => EngineContext.Current.Log.TakeRecent();

    internal static string Line(LogLevel level, string message) => $"[{level.ToString().ToLowerInvariant()}] {message}";
}
