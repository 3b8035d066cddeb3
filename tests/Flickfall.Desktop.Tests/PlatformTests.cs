using System.Numerics;
using Flickfall.Desktop.Platform;

namespace Flickfall.Desktop.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData(1280, 720, 1280f / 1920f, 0f, 0f)]      // same shape: no bars
    [InlineData(1000, 1000, 1000f / 1920f, 0f, 218.75f)] // square: bars above and below
    [InlineData(3000, 1080, 1f, 540f, 0f)]               // wide: bars left and right
    public void The_picture_fits_whole_and_centred(int windowWidth, int windowHeight, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight, 1920, 1080);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080, true)]    // the picture's own size: drawn straight into the window
    [InlineData(1280, 720, 1280, 720, 1280, 720, true)]       // a smaller window: drawn at its size, straight into it
    [InlineData(1280, 900, 1280, 900, 1280, 720, false)]      // bars above and below: drawn at the shown size, then copied
    [InlineData(3000, 1080, 3000, 1080, 1920, 1080, false)]   // bars beside it
    [InlineData(2560, 1440, 2560, 1440, 1920, 1080, false)]   // a larger window: never more pixels than the picture, scaled up
    [InlineData(1920, 1080, 960, 540, 1920, 1080, false)]     // a high-DPI screen: its units are not its pixels
    public void A_frame_is_drawn_at_the_size_it_is_shown_and_straight_into_a_window_of_that_size(
        int renderWidth, int renderHeight, int screenWidth, int screenHeight, int frameWidth, int frameHeight, bool direct)
    {
        var box = Letterbox.Fit(renderWidth, renderHeight, 1920, 1080);

        var size = Rendering.FrameRenderer.FrameSize(box);

        Assert.Equal((frameWidth, frameHeight), size);
        Assert.Equal(direct, Rendering.FrameRenderer.ShowsPixelForPixel(box, screenWidth, screenHeight, size.Width, size.Height));
    }

    [Fact]
    public void Window_points_map_to_game_pixels_with_the_origin_at_the_lower_left()
    {
        var box = Letterbox.Fit(1000, 1000, 1920, 1080);   // picture 1000 x 562.5 at y = 218.75

        Assert.Equal(new Vector2(0, 1080), box.WindowToPicture(new Vector2(0, 218.75f)));
        Assert.Equal(new Vector2(1920, 0), box.WindowToPicture(new Vector2(1000, 781.25f)));
        Assert.Equal(new Vector2(960, 540), box.WindowToPicture(new Vector2(500, 500)));
        // Over the bars the pointer is held at the picture's edge.
        Assert.Equal(new Vector2(960, 1080), box.WindowToPicture(new Vector2(500, 10)));
        Assert.True(box.Contains(new Vector2(500, 500)));
        Assert.True(box.Contains(new Vector2(1, 220)));
        Assert.False(box.Contains(new Vector2(500, 10)));
        Assert.False(box.Contains(new Vector2(500, 781.25f)));
    }

    [Fact]
    public void A_minimised_window_still_maps_without_dividing_by_zero()
    {
        var box = Letterbox.Fit(0, 0, 1920, 1080);

        // One window pixel is one picture pixel until the window has a size again.
        Assert.Equal(new Vector2(10, 1070), box.WindowToPicture(new Vector2(10, 10)));
        Assert.Equal(new Vector2(1920, 0), box.WindowToPicture(new Vector2(5000, 5000)));
    }

    [Theory]
    [InlineData("/xdg/data", "/home/ann", new[] { "/xdg/data", "Flickfall" })]
    [InlineData("", "/home/ann", new[] { "/home/ann", ".local", "share", "Flickfall" })]
    [InlineData(null, "/home/ann", new[] { "/home/ann", ".local", "share", "Flickfall" })]
    [InlineData("relative/data", "/home/ann", new[] { "/home/ann", ".local", "share", "Flickfall" })]
    public void The_linux_data_directory_follows_the_xdg_data_home(string? xdgDataHome, string home, string[] expectedParts)
    {
        // Joined by the running system's separator, so the rule is checked wherever the tests run.
        Assert.Equal(Path.Combine(expectedParts), DataDirectories.ForLinux(xdgDataHome, home));
    }
}
