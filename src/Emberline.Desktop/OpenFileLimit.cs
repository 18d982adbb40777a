using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Emberline.Desktop;

/// <summary>
/// The game keeps some forty files open at once (its libraries, the display, the sound device, the
/// store and its lock, the log, the caches). Under a lower limit on open files the runtime fails to
/// load a library at some random point and dies with a stack trace; so the limit is checked first:
/// raised to the hard limit when that allows enough, else one message and exit code 1.
/// Every library loaded costs a file, so the check reads the limits with the core library alone and
/// touches the interop one only to raise them.
/// </summary>
internal static class OpenFileLimit
{
    /// <summary>Open files the game needs, with room to spare.</summary>
    public const ulong Needed = 128;

    /// <summary>True when the game may go on; false once the message is written.</summary>
    public static bool Ensure()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        (ulong Soft, ulong Hard)? limits;
        try
        {
            limits = Read();
        }
        catch (IOException)
        {
            // Not even the table of limits can be opened: no file is left to open.
            Say($"emberline: no more files can be opened (the limit on open files is far too low); the game needs {Needed}. Raise it (ulimit -n {Needed}) and start again.\n");
            return false;
        }
        if (limits is not var (soft, hard))
            return true;
        if (soft >= Needed)
            return true;
        if (hard >= Needed && Raise(hard))
            return true;
        Say($"emberline: the limit on open files is {soft} (at most {hard}); the game needs {Needed}. Raise it (ulimit -n {Needed}) and start again.\n");
        return false;
    }

    /// <summary>
    /// The soft and hard limits on open files, from the system's own table of this process's limits;
    /// null when there is no such table; an <see cref="IOException"/> when it cannot be opened.
    /// </summary>
    internal static (ulong Soft, ulong Hard)? Read(string table = "/proc/self/limits")
    {
        try
        {
            foreach (string line in File.ReadAllLines(table))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                    continue;
                string[] parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2)
                    return (Limit(parts[0]), Limit(parts[1]));
            }
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException)
        {
        }
        return null;
    }

    private static ulong Limit(string s) => s == "unlimited" ? ulong.MaxValue : ulong.TryParse(s, out ulong v) ? v : ulong.MaxValue;

    private const int RlimitNofile = 7;

    [StructLayout(LayoutKind.Sequential)]
    private struct Rlimit
    {
        public ulong Current;
        public ulong Max;
    }

#pragma warning disable SYSLIB1054 // a plain import of blittable arguments: nothing to generate
    [DllImport("libc", EntryPoint = "setrlimit")]
    private static extern unsafe int SetRlimit(int resource, Rlimit* limit);
#pragma warning restore SYSLIB1054

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe bool Raise(ulong hard)
    {
        try
        {
            var raised = new Rlimit { Current = Math.Min(hard, Math.Max(Needed, 4096)), Max = hard };
            return SetRlimit(RlimitNofile, &raised) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Straight to the error stream's file: the console library may be one file too many.</summary>
    private static void Say(string line)
    {
        try
        {
            using var stderr = new FileStream(new SafeFileHandle(2, ownsHandle: false), FileAccess.Write, 1);
            stderr.Write(Encoding.UTF8.GetBytes(line));
        }
        catch (IOException)
        {
        }
    }
}
