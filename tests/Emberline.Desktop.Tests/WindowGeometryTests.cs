using Emberline.Engine;

namespace Emberline.Desktop.Tests;

public class WindowGeometryTests
{
    [Theory]
    // window w, h -> picture x, y, w, h (top left, y down)
    [InlineData(1280, 720, 0, 0, 1280, 720)] // exactly 16:9: no bars
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)] // square: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // ultra-wide: bars left and right
    [InlineData(1281, 720, 0, 0, 1280, 720)] // one pixel too wide: the spare column goes to the left bar
    [InlineData(0, 720, 0, 0, 0, 0)] // minimised
    public void Letterbox_keeps_16_by_9_centred(int ww, int wh, float x, float y, float w, float h)
    {
        var r = Geometry.Letterbox(ww, wh);
        Assert.True(r == new PixelRect(x, y, w, h), $"window {ww}x{wh}: expected picture ({x}, {y}, {w}, {h}), got {r}");
    }

    [Theory]
    // requested w, h, screen w, h -> window w, h
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as asked
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the screen
    [InlineData(3840, 2160, 1920, 1080, 1920, 1080)] // too large: the largest that fits, same shape
    [InlineData(2560, 1080, 1920, 1080, 1920, 810)] // too wide: shrunk by the tighter side
    [InlineData(1280, 1400, 1920, 1080, 987, 1080)] // too tall
    [InlineData(640, 360, 1920, 1080, 960, 540)] // below the minimum: raised to it
    [InlineData(800, 900, 1920, 1080, 960, 900)] // each side is raised on its own
    [InlineData(1280, 720, 800, 600, 960, 540)] // a screen under the minimum still gets the minimum
    [InlineData(5000, 3000, 0, 0, 5000, 3000)] // screen size unknown: the request stands
    public void Window_size_is_at_least_the_minimum_and_fits_the_screen(int rw, int rh, int sw, int sh, int w, int h)
    {
        var fit = Geometry.FitWindow(rw, rh, sw, sh);
        Assert.True(fit == (w, h), $"{rw}x{rh} on a {sw}x{sh} screen: expected {w}x{h}, got {fit.Width}x{fit.Height}");
    }

    [Theory]
    [InlineData(0f, 720f, 720f)] // the top row of the window is the top of the y-up range
    [InlineData(720f, 720f, 0f)] // the bottom edge is y = 0
    [InlineData(100f, 720f, 620f)]
    public void FlipY_measures_from_the_bottom(float yDown, float height, float yUp)
    {
        Assert.True(Geometry.FlipY(yDown, height) == yUp, $"y {yDown} down in a {height}-pixel window: expected {yUp} up");
    }

    [Fact]
    public void The_viewport_handed_to_the_engine_maps_a_click_on_a_button_to_its_canvas_place()
    {
        // A 1000x1000 window: the picture is 1000x562 with 219-pixel bars above and below.
        var picture = Geometry.Letterbox(1000, 1000);
        var up = Geometry.ToYUp(picture, 1000);
        Assert.True(up == new PixelRect(0, 219, 1000, 562), $"expected the y-up viewport to start 219 px from the bottom, got {up}");

        var runtime = new Runtime();
        runtime.Viewport = (up.X, up.Y, up.Width, up.Height);
        runtime.Scene.Create("Canvas").Add(new Canvas());
        // Raylib reports the mouse at the top right quarter of the picture, y down.
        float mouseX = 750f, mouseYDown = picture.Y + picture.Height * 0.25f;
        var (cx, cy) = runtime.WindowToCanvas(mouseX, Geometry.FlipY(mouseYDown, 1000));
        Assert.True(MathF.Abs(cx - 480f) < 0.5f && MathF.Abs(cy - 270f) < 1f, $"expected canvas point near (480, 270), got ({cx}, {cy})");

        // And back the way the renderer draws it.
        var (sx, sy) = Geometry.CanvasToScreen(picture, 1920f, 1080f, cx, cy);
        Assert.True(MathF.Abs(sx - mouseX) < 0.5f && MathF.Abs(sy - mouseYDown) < 0.5f, $"expected the canvas point drawn at the mouse ({mouseX}, {mouseYDown}), got ({sx}, {sy})");
    }

    [Fact]
    public void The_camera_centre_lands_mid_picture_and_up_is_up_the_screen()
    {
        var picture = new PixelRect(0, 0, 1280, 720);
        float ppu = Geometry.PixelsPerUnit(picture, 10f);
        Assert.True(ppu == 36f, $"ortho size 10 in 720 px: expected 36 px a unit, got {ppu}");
        var centre = Geometry.WorldToScreen(picture, ppu, 5f, -2f, 5f, -2f);
        Assert.True(centre == (640f, 360f), $"the camera's own position should draw mid-picture, got {centre}");
        var above = Geometry.WorldToScreen(picture, ppu, 5f, -2f, 5f, 8f);
        Assert.True(above == (640f, 0f), $"ortho size above the camera should reach the top edge, got {above}");
    }

    // A mask's scissor: its rectangle in whole pixels, cut to the picture (x, y, w, h of the centre and size).
    [Theory]
    [InlineData(640f, 360f, 200f, 40f, 540f, 340f, 200f, 40f)] // inside: as it is
    [InlineData(640.4f, 360.6f, 200f, 40f, 540f, 341f, 200f, 40f)] // rounded to whole pixels
    [InlineData(20f, 360f, 100f, 40f, 0f, 340f, 70f, 40f)] // over the left edge: cut there
    [InlineData(640f, 715f, 100f, 40f, 590f, 695f, 100f, 25f)] // over the bottom: cut there
    [InlineData(-100f, 360f, 50f, 40f, 0f, 340f, 0f, 0f)] // outside: nothing shows
    public void A_mask_clips_to_its_rectangle_within_the_picture(float x, float y, float w, float h, float cx, float cy, float cw, float ch)
    {
        var clip = Geometry.Clip(new PixelRect(0, 0, 1280, 720), x, y, w, h);
        if (cw == 0f)
            Assert.True(clip.Width == 0f || clip.Height == 0f, $"expected an empty scissor, got {clip}");
        else
            Assert.Equal(new PixelRect(cx, cy, cw, ch), clip);
    }
}
