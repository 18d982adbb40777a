using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Emberline.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        // Checked before anything else loads, so the comparison window pays for nothing of ours.
        if (args.Length == 1 && args[0] == "--minimal-window")
            return MinimalWindow();

        var options = CommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null)
            return exitCode;

        // Raylib kills the process when it cannot reach a display; say so plainly instead.
        if (!HasDisplay())
        {
            Console.Error.WriteLine("emberline: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run it on a desktop or under xvfb-run.");
            return 1;
        }
        return new DesktopHost(options, started).Run();
    }

    internal static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>A bare window presenting one frame: the yardstick for the game's own start-up.</summary>
    private static int MinimalWindow()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("emberline: no display found.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Emberline");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        double ms = DesktopHost.StartupMs();
        Raylib.CloseWindow();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup ms to first frame: {ms:F1}"));
        return 0;
    }
}
