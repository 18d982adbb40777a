using System.Runtime.InteropServices;

namespace Emberline.Desktop;

/// <summary>
/// glFinish, looked up by hand: Raylib does not wrap it. With a software rasteriser the drawing is
/// only done when the driver is made to finish, so finishing before the wait keeps that work out of
/// the moment of presenting. Where the library or the symbol is missing it does nothing.
/// </summary>
internal sealed unsafe class GlFinish
{
    private readonly delegate* unmanaged<void> _finish;

    public GlFinish()
    {
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFinish", out var fn))
            {
                _finish = (delegate* unmanaged<void>)fn;
                return;
            }
        }
    }

    public void Finish()
    {
        if (_finish != null)
            _finish();
    }
}
