using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class AppPathsTests : EngineSandbox
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/wordsearch")]
    [InlineData(null, "~/.local/share/wordsearch")]
    [InlineData("", "~/.local/share/wordsearch")]
    [InlineData("relative/dir", "~/.local/share/wordsearch")]
    public void The_default_data_folder_follows_XDG_DATA_HOME(string? xdg, string expected)
    {
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), AppPaths.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void A_writable_data_folder_is_used_with_patch_prefs_and_log_inside()
    {
        Assert.Equal(DataDir, AppPaths.DataDir);
        Assert.True(Directory.Exists(DataDir));
        Assert.Equal(Path.Combine(DataDir, "patch"), AppPaths.PatchRoot);
        Assert.Equal(Path.Combine(DataDir, "prefs.db"), AppPaths.PrefsPath);
        Assert.Equal(Path.Combine(DataDir, "logs", "wordsearch.log"), Log.FilePath);
        Assert.Empty(Directory.GetFiles(DataDir, ".write-test*"));
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unwritable_data_folder_falls_back_to_temp_then_to_memory(bool fallbackWritable)
    {
        // Running as root, permissions would not stop a write: a regular file in the way does.
        string blocker = Path.Combine(Root, "blocker");
        File.WriteAllText(blocker, "");
        AppPaths.FallbackParentOverride = fallbackWritable ? Path.Combine(Root, "tmp") : Path.Combine(blocker, "tmp");

        string? chosen = AppPaths.Configure(Path.Combine(blocker, "data"));

        string error = Assert.Single(LinesOf(LogLevel.Error));
        Assert.Contains(Path.Combine(blocker, "data"), error);
        if (fallbackWritable)
        {
            Assert.NotNull(chosen);
            Assert.StartsWith(Path.Combine(Root, "tmp", "wordsearch-"), chosen);
            Assert.Equal(chosen, AppPaths.DataDir);
            Assert.Equal(Path.Combine(chosen, "logs", "wordsearch.log"), Log.FilePath);
            Assert.Contains(error, File.ReadAllText(Log.FilePath!));
            Prefs.UseDefault();
            Assert.True(Prefs.Store.IsPersistent);
            Assert.Equal(Path.Combine(chosen, "prefs.db"), Prefs.Store.Path);
        }
        else
        {
            Assert.Null(chosen);
            Assert.Null(AppPaths.DataDir);
            Assert.Null(AppPaths.PatchRoot);
            Assert.Null(Log.FilePath);
            Assert.Contains("in memory", error);
            Assert.False(Prefs.SetInt("k", 3)); // kept, but not on disk
            Assert.False(Prefs.Store.IsPersistent);
            Assert.Equal(3, Prefs.GetInt("k"));
            Assert.Null(Resources.ReqFile("anything"));
        }
    }
}
