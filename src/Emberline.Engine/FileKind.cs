using System.Runtime.InteropServices;

namespace Emberline.Engine;

/// <summary>
/// What kind of thing a path names. .NET reports a pipe or a device as an ordinary file, and opening a
/// named pipe for reading waits for a writer for ever; so on Linux the kind is asked of the system.
/// </summary>
public static class FileKind
{
    public const int Regular = 0x8000;
    private const int Directory = 0x4000;
    private const int Fifo = 0x1000;
    private const int CharDevice = 0x2000;
    private const int BlockDevice = 0x6000;
    private const int Socket = 0xC000;
    private const int TypeMask = 0xF000;

    /// <summary>The file-type bits of the mode (links followed), or null when the path names nothing or the system cannot say.</summary>
    public static int? Of(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.Exists(path) ? Regular : null;
        // statx's buffer has the same layout on every Linux architecture: stx_mode is the u16 at byte 28.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? Regular : null;
        }
        return BitConverter.ToUInt16(buffer, 28) & TypeMask;
    }

    public static string Describe(int kind) => kind switch
    {
        Directory => "a folder",
        Fifo => "a named pipe",
        CharDevice => "a device",
        BlockDevice => "a device",
        Socket => "a socket",
        _ => "not a regular file",
    };

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x0001;

#pragma warning disable SYSLIB1054 // a plain import keeps the engine free of unsafe code
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054
}
