using System.Runtime.InteropServices;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// A second name for a file, made only when no file has that name yet, in one step of the file
/// system (the runtime's move without overwriting looks first and renames after, which two
/// instances can both pass).
/// </summary>
internal static class UnixLink
{
    private const int AlreadyThere = 17; // EEXIST

    /// <summary>Links <paramref name="existing"/> as <paramref name="name"/>; false when <paramref name="name"/> is taken.</summary>
    public static bool TryMake(string existing, string name)
    {
        if (link(existing, name) == 0)
        {
            return true;
        }

        int error = Marshal.GetLastPInvokeError();
        return error == AlreadyThere ? false : throw new IOException($"cannot link {name}: error {error}");
    }

    [DllImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
