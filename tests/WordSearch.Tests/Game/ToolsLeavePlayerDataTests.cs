using WordSearch.Tests.Cli;

namespace WordSearch.Tests.GameFlow;

/// <summary>
/// The command-line tools run as the player would run them, with a home of their own: none of
/// them creates, rotates or writes the player's data folder or its log.
/// </summary>
public sealed class ToolsLeavePlayerDataTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ws-home-" + Guid.NewGuid().ToString("N"));

    public ToolsLeavePlayerDataTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        try { Directory.Delete(_home, true); } catch (IOException) { }
    }

    [Fact]
    public void Level_board_json_and_config_never_touch_the_default_data_folder()
    {
        string words = Path.Combine(_home, "words.txt");
        File.WriteAllText(words, "cat\ndog\ncow\npig\nfox\nowl\nbee\nant\n");
        string[][] commands =
        [
            ["level", "1"],
            ["board", "--words", words, "--rows", "5", "--cols", "5", "--count", "3", "--min", "3", "--max", "3", "--seed", "7"],
            ["json", "--indent"],
            ["config", "decrypt"],
        ];
        foreach (var command in commands)
        {
            var (code, _, stderr) = BuiltGame.Run(_home, command, input: "{\"a\": [1, 2]}");
            Assert.True(code == 0, $"{string.Join(' ', command)} failed ({code}): {stderr}");
        }
        // Neither the XDG folder nor the home fallback holds anything of the game.
        Assert.Equal([], Directory.EnumerateFileSystemEntries(_home, "*", SearchOption.AllDirectories)
            .Where(p => p.Contains("wordsearch", StringComparison.Ordinal)).ToList());
    }
}
