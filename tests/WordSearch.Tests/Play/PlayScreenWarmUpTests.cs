using Game;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.Play;

/// <summary>The play screen's work done ahead on a worker: with the shipped content it finds everything it names and reports nothing.</summary>
public sealed class PlayScreenWarmUpTests : IDisposable
{
    private readonly TempGameData _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_work_ahead_runs_clean_on_the_shipped_content_and_names_only_what_the_content_has()
    {
        var gc = new GameController();
        gc.SetupFromContent();

        var worker = new Thread(() => PlayScreenWarmUp.Ahead(gc.levelsConfig));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(60)));

        Assert.DoesNotContain(_data.Lines, l => l.Level is LogLevel.Warning or LogLevel.Error);
        var atlas = Resources.Load<SpriteAtlas>(Grid.AtlasName)!;
        Assert.All(PlayScreenWarmUp.Pictures, name => Assert.NotNull(atlas.GetSprite(name)));
        Assert.All(PlayScreenWarmUp.Sounds, path => Assert.NotNull(Resources.Load<AudioClip>(path)));
        // the stored boards read what was parsed ahead, and read it right
        gc.InitThemes();
        gc.InitSections();
        Assert.NotEmpty(gc.GetBoardByLevel(gc.LevelsMap[1]).UsedWords);
    }
}
