using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Emberline.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The Windows release has no console of its own: it borrows the one it was started from.
        ParentConsole.Attach();
        // Before anything else is compiled: compiling the rest loads libraries, each needing a file.
        if (!OpenFileLimit.Ensure())
            return 1;
        return Run(args);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Run(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        // Checked before anything else loads, so the comparison window pays for nothing of ours.
        if (args.Length == 1 && args[0] == "--minimal-window")
            return MinimalWindow();
        if (args.Length == 2 && args[0] == "--minimal-loop" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int loopFrames))
            return MinimalLoop(loopFrames);
        if (args is ["--minimal-quads", var quadFrames] && int.TryParse(quadFrames, CultureInfo.InvariantCulture, out int quadCount))
            return MinimalQuads.Run(quadCount);
        if (args is ["--write-icons", var iconFolder])
            return IconFiles.Write(iconFolder);
        if (args is ["--version"])
        {
            Console.Out.WriteLine(BuildInfo.Line);
            return 0;
        }

        // The game itself, not the yardsticks above: the painting's large blocks go back when freed.
        LargeBlocks.MapOnTheirOwn();
        var crash = CrashReport.Install(Environment.GetEnvironmentVariable);
        try
        {
            return Play(args, started);
        }
        catch (Exception e)
        {
            return crash.Report(e);
        }
    }

    private static int Play(string[] args, long started)
    {

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            // Bad values and --help are answered first; only a real run needs the display.
            var checkedOptions = CommandLine.Parse(args, Console.Out, Console.Error, out int code);
            if (checkedOptions is null)
                return code;
            // Raylib kills the process when it cannot reach a display; say so plainly instead.
            Console.Error.WriteLine("emberline: " + noDisplay);
            return 1;
        }

        // The window takes longest to open and needs nothing from us, so it opens (hidden) while a
        // worker reads the command line, builds the scene, paints the sprites and bakes the font.
        // A bad command line closes it again before it was ever shown.
        // The scene's code is compiled on a spare core while the command line is read: building a
        // throwaway copy of the scene now means the real one, built once the options are known,
        // mostly runs code that is already compiled.
        // A native build has nothing left to compile: no throwaway scenes there.
        bool warm = System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled;
        if (warm)
            _ = Task.Run(DesktopHost.CompileScene);
        var parseOut = new StringWriter();
        var parseErr = new StringWriter();
        var prepared = Task.Run((DesktopHost? Host, int Code) () =>
        {
            var options = CommandLine.Parse(args, parseOut, parseErr, out int code);
            if (options is null)
                return (null, code);
            var host = new DesktopHost(options, started);
            host.Prepare();
            if (warm)
                _ = Task.Run(host.WarmUp);
            return (host, 0);
        });
        DesktopHost.OpenWindow();
        var (host, exitCode) = prepared.GetAwaiter().GetResult();
        Console.Out.Write(parseOut.ToString());
        Console.Error.Write(parseErr.ToString());
        if (host is null)
        {
            Raylib.CloseWindow();
            return exitCode;
        }
        return host.Run();
    }

    internal static bool HasDisplay() => DisplayProbe.Problem() is null;

    /// <summary>
    /// A bare window paced by Raylib's own SetTargetFPS(60), clearing and presenting: the pacing this
    /// machine gives with no game at all, to read the host's frame intervals against.
    /// </summary>
    private static int MinimalLoop(int frames)
    {
        if (!HasDisplay() || frames < 2)
            return 2;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (DisplayHold.Open())
            Raylib.InitWindow(1280, 720, "Emberline");
        Raylib.SetTargetFPS(60);
        var intervals = new double[frames - 1];
        long last = 0;
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (i > 0)
                intervals[i - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        Raylib.CloseWindow();
        var steady = intervals.Skip(FrameStats.WarmUpFrames).ToArray();
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv, $"bare loop frame interval mean ms: {FrameStats.Mean(steady):F3}"));
        Console.Out.WriteLine(string.Create(inv, $"bare loop frame interval p99 ms: {FrameStats.Percentile(steady, 0.99):F3}"));
        Console.Out.WriteLine(string.Create(inv, $"bare loop frame interval max ms: {FrameStats.Max(steady):F3}"));
        return 0;
    }

    /// <summary>A bare window presenting one frame: the yardstick for the game's own start-up.</summary>
    private static int MinimalWindow()
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("emberline: no display found.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (DisplayHold.Open())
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
