using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Desktop;

public class HostOptionsTests
{
    [Fact]
    public void Every_window_option_is_read()
    {
        var o = DesktopHostOptions.Parse(new[]
        {
            "--scene", "gallery", "--size", "640x480", "--data-dir", "/tmp/d", "--screenshot", "a.png",
            "--frames", "5", "--trace-input", "--mute", "--max-fps", "0",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("gallery", (640, 480), "/tmp/d", "a.png", 5), (o!.Scene, o.Size!.Value, o.DataDir, o.ScreenshotPath, o.Frames!.Value));
        Assert.True(o.TraceInput);
        Assert.False(o.EnableAudio);
        Assert.Equal(0, o.MaxFps);

        var d = DesktopHostOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((null, null, true, false, 60), (d.Scene, d.Size, d.EnableAudio, d.TraceInput, d.MaxFps));
    }

    [Theory]
    [InlineData("--size needs a size like 600x900", "--size", "600")]
    [InlineData("--size needs a size like 600x900", "--size", "0x900")]
    [InlineData("--size needs a size like 600x900", "--size", "-5x9")]
    [InlineData("--size needs a size like 600x900", "--size")]
    [InlineData("--frames needs a frame count of at least 1", "--frames", "0")]
    [InlineData("--frames needs a frame count of at least 1", "--frames", "x")]
    [InlineData("--scene needs a scene name", "--scene")]
    [InlineData("--max-fps needs a number", "--max-fps", "fast")]
    [InlineData("unknown option 'gallery'", "gallery")]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    public void Wrong_options_are_refused_with_the_reason(string message, params string[] args)
    {
        Assert.Null(DesktopHostOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_window_size_is_remembered_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ws-size-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Null(WindowSizeStore.Load(dir));
            Assert.True(WindowSizeStore.Save(dir, 700, 800));
            Assert.Equal((700, 800), WindowSizeStore.Load(dir));
            Assert.False(WindowSizeStore.Save(dir, 50, 800)); // too small to be a real window size
            Assert.Equal((700, 800), WindowSizeStore.Load(dir));
            Assert.Null(WindowSizeStore.Load(null));
            Assert.False(WindowSizeStore.Save(null, 700, 800));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[600, 900]")]
    [InlineData("{\"width\":600}")]
    [InlineData("{\"width\":\"600\",\"height\":900}")]
    [InlineData("{\"width\":100,\"height\":900}")]
    [InlineData("{\"width\":600,\"height\":99999}")]
    public void A_damaged_size_file_counts_as_no_size(string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ws-size-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowSizeStore.FileName), text);
            Assert.Null(WindowSizeStore.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
