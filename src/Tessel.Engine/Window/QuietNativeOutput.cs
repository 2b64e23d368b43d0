using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>
/// Runs a native call with the process's standard output and error pointed at /dev/null: the
/// sound libraries print dozens of lines of their own when a machine has no sound card, which
/// the game reports in one log line instead. Where the redirect cannot be made the call runs as is.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int OpenWriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            call();
            return;
        }

        Console.Out.Flush();
        Console.Error.Flush();
        int savedOut = -1, savedErr = -1, devNull = -1;
        try
        {
            devNull = Open("/dev/null", OpenWriteOnly);
            if (devNull < 0) { call(); return; }
            savedOut = Dup(1);
            savedErr = Dup(2);
            if (savedOut < 0 || savedErr < 0) { call(); return; }
            Dup2(devNull, 1);
            Dup2(devNull, 2);
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
        }
        finally
        {
            if (savedOut >= 0) { Dup2(savedOut, 1); Close(savedOut); }
            if (savedErr >= 0) { Dup2(savedErr, 2); Close(savedErr); }
            if (devNull >= 0) Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
