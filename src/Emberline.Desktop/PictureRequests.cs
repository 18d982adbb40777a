using System.Text;
using Emberline.Engine;
using Raylib_cs;

namespace Emberline.Desktop;

/// <summary>
/// The pictures a run was asked to save: at frame numbers (--screenshot) and at moments of play
/// (--shot-when). They decide which frames may run undrawn and when the run has nothing left to do.
/// </summary>
internal sealed unsafe class PictureRequests
{
    private readonly ScreenshotRequest[] _shots;
    private readonly MomentShots _moments;
    private readonly long _warp;
    private readonly long? _end;
    private int _nextShot;

    public PictureRequests(HostOptions options)
    {
        _shots = options.Screenshots.OrderBy(s => s.Frame).ToArray();
        _moments = new MomentShots(options.MomentShots);
        _warp = options.Warp;
        _end = options.Frames;
    }

    /// <summary>Any picture asked for at all.</summary>
    public bool Any => _moments.Any || _shots.Length > 0;

    /// <summary>A picture could not be saved or its frame never came: the run ends with an error.</summary>
    public bool Failed { get; private set; }

    /// <summary>Every moment asked for is taken and every frame number passed: the run may end.</summary>
    public bool Done => _moments.AllTaken && _nextShot >= _shots.Length;

    /// <summary>
    /// Frames run undrawn: those before --warp, and with --shot-when every frame that is neither
    /// between a moment and its picture nor just before a --screenshot frame.
    /// </summary>
    public bool Skipping(Runtime runtime)
    {
        long next = runtime.FrameCount + 1;
        if (_end is long end && runtime.FrameCount >= end)
            return false;
        if (_moments.Pending || (_nextShot < _shots.Length && _shots[_nextShot].Frame <= next))
            return false;
        return runtime.FrameCount < _warp || (_moments.Any && !_moments.AllTaken);
    }

    /// <summary>Looks for the moments once a frame has run (none before --warp).</summary>
    public void Watch(Runtime runtime)
    {
        if (runtime.FrameCount >= _warp)
            _moments.Watch(runtime);
    }

    /// <summary>Saves the pictures due at this frame from what is drawn so far; true when any was taken.</summary>
    public bool TakeDue(long frame)
    {
        bool any = false;
        while (_nextShot < _shots.Length && _shots[_nextShot].Frame <= frame)
        {
            Save(_shots[_nextShot++].Path);
            any = true;
        }
        if (_moments.Any)
        {
            foreach (string path in _moments.Due(frame))
            {
                Save(path);
                any = true;
            }
        }
        return any;
    }

    /// <summary>Says which frame numbers the run ended before.</summary>
    public void ReportMissed(long lastFrame)
    {
        for (; _nextShot < _shots.Length; _nextShot++)
        {
            Console.Error.WriteLine($"emberline: no screenshot at frame {_shots[_nextShot].Frame}: the run ended at frame {lastFrame}.");
            Failed = true;
        }
    }

    private void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] bytes = Encoding.UTF8.GetBytes(path + "\0");
        bool ok;
        fixed (byte* p = bytes)
            ok = Raylib.ExportImage(image, (sbyte*)p);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Console.Error.WriteLine($"emberline: could not save the screenshot \"{path}\".");
            Failed = true;
        }
    }
}
