using System.Diagnostics;

namespace Emberline.Desktop;

/// <summary>
/// The game in a window, from launch to exit: the start-up (<see cref="StartUp"/>) on a worker while
/// the window opens, then on the window's thread the frame loop (<see cref="FrameLoop"/>) and the way
/// out (<see cref="HostExit"/>).
/// </summary>
internal sealed class DesktopHost
{
    private readonly StartUp _startUp;

    public DesktopHost(HostOptions options, long mainStarted) => _startUp = new StartUp(options, mainStarted);

    /// <inheritdoc cref="StartUp.Prepare"/>
    public void Prepare() => _startUp.Prepare();

    /// <inheritdoc cref="StartUp.WarmUp"/>
    public void WarmUp() => _startUp.WarmUp();

    /// <inheritdoc cref="StartUp.CompileScene"/>
    public static void CompileScene() => StartUp.CompileScene();

    /// <inheritdoc cref="StartUp.OpenWindow"/>
    public static void OpenWindow() => StartUp.OpenWindow();

    /// <summary>The loop, on the thread that opened the window, after <see cref="Prepare"/>; returns the exit code.</summary>
    public int Run()
    {
        _startUp.ShowWindow();
        var font = _startUp.UploadFont();
        _startUp.Renderer.SetFont(font);
        var pictures = new PictureRequests(_startUp.Options);
        var loop = new FrameLoop(_startUp, font, pictures);
        loop.Run();
        return HostExit.Leave(_startUp, font, loop.Audio, loop.Stats, pictures);
    }

    /// <summary>Milliseconds from process start to now, for the bare-window comparison.</summary>
    internal static double StartupMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
