using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The way out once the loop ends: the window remembered, progress saved before anything that may
/// hang, the sound device closed within a limit, the figures printed and the exit code decided.
/// </summary>
internal static class HostExit
{
    /// <summary>How long closing the sound device may take at exit before the game leaves without it.</summary>
    internal static readonly TimeSpan AudioCloseLimit = TimeSpan.FromSeconds(4);

    public static int Leave(StartUp startUp, UiFont font, AudioHost? audio, FrameStats stats, PictureRequests pictures)
    {
        var runtime = startUp.Runtime;
        pictures.ReportMissed(runtime.FrameCount);
        RememberWindow(startUp.Settings, startUp.Options);
        startUp.QuickClicks?.Dispose();
        // Progress first: a device that hangs on closing must not cost the last save.
        runtime.Shutdown();
        startUp.Recorder?.Dispose();
        bool audioClosed = audio?.Close(AudioCloseLimit) ?? true;
        if (!audioClosed)
            Console.Error.WriteLine($"emberline: the sound device did not close within {AudioCloseLimit.TotalSeconds:F0} s; leaving without it.");
        startUp.Renderer.Dispose();
        startUp.LeaveAssets();
        font.Dispose();
        Raylib.CloseWindow();
        if (startUp.Options.Stats)
        {
            Console.Out.WriteLine($"seed: {startUp.Options.Seed}");
            stats.Print(Console.Out);
            Console.Out.WriteLine(SessionStore.FoodEatenLine(runtime.Store, startUp.FoodAtStart));
            Console.Out.WriteLine(OptionsHost.HeadingLine(runtime));
        }
        bool kept = ProgressKept(runtime.Store);
        int code = pictures.Failed || !kept ? 1 : 0;
        Console.Out.Flush();
        Console.Error.Flush();
        if (!audioClosed)
        {
            // The device's thread is stuck in the sound server's teardown and would hold the process
            // at its exit; everything is saved and said, so leave now.
            Environment.Exit(code);
        }
        return code;
    }

    /// <summary>
    /// Says what became of progress that did not reach the disk. Kept in memory because another game
    /// holds the store is how a second window is meant to play; any other reason is an error.
    /// </summary>
    private static bool ProgressKept(IStore store)
    {
        if (store is not FileStore { Unsaved: true } file)
            return true;
        if (file.Status == StoreStatus.Locked)
        {
            Console.Error.WriteLine($"emberline: this session's progress was kept in memory only: {file.SaveProblem} (\"{file.Path}\").");
            return true;
        }
        Console.Error.WriteLine($"emberline: this session's progress could not be saved: {file.SaveProblem}.");
        return false;
    }

    /// <summary>
    /// The window's size, place and fullscreen state for the next launch. Scripted runs (--frames)
    /// leave what the player had alone.
    /// </summary>
    private static void RememberWindow(HostSettings? settings, HostOptions options)
    {
        if (settings is null || options.Frames is not null)
            return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        settings.Fullscreen = full;
        if (!full)
        {
            settings.WindowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var at = Raylib.GetWindowPosition();
            settings.WindowPosition = ((int)at.X, (int)at.Y);
        }
        settings.Save();
        settings.Dispose();
    }
}
