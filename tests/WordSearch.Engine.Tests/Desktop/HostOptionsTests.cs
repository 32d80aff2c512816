/*
 * Checks how the window size is stored between runs, using a real file in a temp folder of its own
 * for each case. Save reports whether it wrote a size, and Load gives null whenever it has no
 * usable one, so callers need no exception handling for a missing or damaged file.
 */
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Desktop;

public class HostOptionsTests
{
    [Fact]
    public void The_window_size_is_remembered_in_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ws-size-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so Load must cope with that and Save must create it.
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

    /// <summary>
    /// 600.0 and 6e2 equal 600 but are not written as plain integers, so they are refused. In the
    /// last case the repeated width of 50 replaces the good 600 and is too small.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[600, 900]")]
    [InlineData("{\"width\":600}")]
    [InlineData("{\"width\":\"600\",\"height\":900}")]
    [InlineData("{\"width\":100,\"height\":900}")]
    [InlineData("{\"width\":600,\"height\":99999}")]
    [InlineData("{\"width\":600.0,\"height\":900}")]
    [InlineData("{\"width\":6e2,\"height\":900}")]
    [InlineData("{\"width\":600,\"height\":900,}")]
    [InlineData("{\"width\":600,\"height\":900,\"width\":50}")]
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
