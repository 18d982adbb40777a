using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// The Windows release is a windowed program, so a double-click opens no console beside the game.
/// Started from a console (cmd, PowerShell, a terminal), it still writes <c>--version</c>, <c>--help</c>,
/// warnings and errors there: it attaches to the console of the program that started it and points
/// the standard streams that lead nowhere at that console. A stream the caller redirected to a file,
/// a pipe or NUL is kept as it is. With no console to attach to, the log file holds every line.
/// Elsewhere, and in the console build <c>dotnet run</c> makes, this does nothing.
/// </summary>
internal static partial class ParentConsole
{
    /// <summary>Where a standard stream leads, as far as attaching is concerned.</summary>
    public enum Lead
    {
        /// <summary>No handle, or one that is not open: what a windowed program started from a console has.</summary>
        Nowhere,
        /// <summary>A console, a file, a pipe or a device the caller chose.</summary>
        Somewhere,
    }

    /// <summary>
    /// Attach only on Windows, only when the process has no console of its own (the windowed build),
    /// and only when a stream leads nowhere: a caller that redirected both gets nothing attached.
    /// </summary>
    public static bool ShouldAttach(bool windows, bool hasConsole, Lead output, Lead error) =>
        windows && !hasConsole && (output == Lead.Nowhere || error == Lead.Nowhere);

    /// <summary>Run first in Main, before anything writes to the console (it is set up on first use).</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
            return;
        try
        {
            if (!ShouldAttach(true, GetConsoleWindow() != 0, LeadOf(StdOutput), LeadOf(StdError)))
                return;
            // Fails when the parent has no console (started from the desktop): nothing to write to then.
            if (!AttachConsole(AttachParentProcess))
                return;
            foreach (int which in (ReadOnlySpan<int>)[StdOutput, StdError])
            {
                // Pointed at the console only when it still leads nowhere once attached.
                if (LeadOf(which) != Lead.Nowhere)
                    continue;
                nint console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, 0, OpenExisting, 0, 0);
                if (console != InvalidHandle)
                    SetStdHandle(which, console);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A Windows without these calls has no console to reach either.
        }
    }

    private static Lead LeadOf(int which)
    {
        nint handle = GetStdHandle(which);
        if (handle == 0 || handle == InvalidHandle)
            return Lead.Nowhere;
        // A handle inherited from a console the process is not attached to reads as of unknown type.
        return GetFileType(handle) == FileTypeUnknown ? Lead.Nowhere : Lead.Somewhere;
    }

    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    private const uint FileShareRead = 1, FileShareWrite = 2, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;
    private static readonly nint InvalidHandle = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetConsoleWindow();

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
