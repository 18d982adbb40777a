using System.Runtime.InteropServices;

namespace Emberline.Engine;

/// <summary>
/// The player's home folder: <c>$HOME</c> when it holds an absolute path, else the home the system's
/// account database gives this user, else none. Never the current folder: a store, a log or a cache
/// made there by accident is lost to the next launch from elsewhere.
/// </summary>
public static class HomeFolder
{
    /// <param name="environment">The environment to read (the process's when null).</param>
    /// <param name="account">The account database's home for this user (the system's when null).</param>
    public static string? Resolve(Func<string, string?>? environment = null, Func<string?>? account = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return home;
        string? fromAccount = (account ?? AccountHome)();
        return !string.IsNullOrEmpty(fromAccount) && Path.IsPathRooted(fromAccount) ? fromAccount : null;
    }

    /// <summary>The home named for this user in the account database (getpwuid), or null.</summary>
    public static string? AccountHome()
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            nint entry = GetPasswordEntry(GetUserId());
            if (entry == 0)
                return null;
            // struct passwd: name, password, uid and gid (4 bytes each), gecos, then the home folder.
            nint dir = Marshal.ReadIntPtr(entry, 2 * IntPtr.Size + 8 + IntPtr.Size);
            return dir == 0 ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

#pragma warning disable SYSLIB1054 // plain imports of plain arguments
    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUserId();

    [DllImport("libc", EntryPoint = "getpwuid")]
    private static extern nint GetPasswordEntry(uint uid);
#pragma warning restore SYSLIB1054
}
