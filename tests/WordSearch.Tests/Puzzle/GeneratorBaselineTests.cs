using Game;

namespace WordSearch.Tests.Puzzle;

/// <summary>
/// The generator against outputs recorded before its search was last reworked
/// (<c>Baseline/levels.txt</c>, <c>Baseline/table.txt</c>, with the word files they came from):
/// the same boards, bit for bit, for every recorded level and every case of the table. The
/// shipped levels as they are now are compared with the plain step-by-step generator, so a level
/// added or changed since the recording is covered too.
/// </summary>
public sealed class GeneratorBaselineTests
{
    private static IEnumerable<string> Lines(string file) =>
        File.ReadLines(Path.Combine(BaselineCases.Folder, file)).Where(l => l.Length > 0 && l[0] != '#');

    private static List<string> Mismatches(IEnumerable<(BaselineCases.Case Case, string Digest, string Label)> cases)
    {
        var pools = new Dictionary<string, OrderedDictionary<int, OrderedSet<string>>>();
        var wrong = new List<string>();
        foreach (var (c, digest, label) in cases)
        {
            if (!pools.TryGetValue(c.Pool, out var pool)) pools[c.Pool] = pool = BaselineCases.Pool(c.Pool);
            if (BaselineCases.Digest(c.Run(pool)) != digest) wrong.Add(label);
        }
        return wrong;
    }

    [Fact]
    public void Every_recorded_level_gives_its_recorded_board()
    {
        var cases = Lines("levels.txt").Select(line =>
        {
            var f = line.Split(' ', 2);
            var rest = f[1].Split(' ');
            return (BaselineCases.Case.Parse(string.Join(' ', rest[..^1])), rest[^1], "level " + f[0]);
        }).ToList();
        Assert.True(cases.Count > 500, "the recorded levels are missing");
        Assert.Empty(Mismatches(cases));
    }

    [Fact]
    public void Every_case_of_the_table_gives_its_recorded_result()
    {
        var cases = Lines("table.txt").Select(line =>
        {
            var cut = line.LastIndexOf(' ');
            return (BaselineCases.Case.Parse(line[..cut]), line[(cut + 1)..], line[..cut]);
        }).ToList();
        // The file is the table the cases come from, case for case.
        Assert.Equal(BaselineCases.Table().Select(c => c.ToString()), cases.Select(c => c.Item3));
        Assert.Empty(Mismatches(cases));
    }

    [Fact]
    public void Every_shipped_level_equals_the_plain_generator()
    {
        var gc = new GameController();
        gc.SetupFromContent();
        gc.InitThemes();
        gc.InitSections();
        var wrong = new List<string>();
        foreach (var level in gc.LevelsMap.Values.Where(l => l != gc.MaxLevel && !l.IsConfig))
        {
            var pool = gc.ThemesMap[level.Theme!].words;
            var random = new Game.Random(level.Seed);
            var board = BoardCreator.CreateBoard(pool,
                new BoardCreateConfig(level.RowSize, level.ColSize, level.WordSize, level.WordLengthMin, level.WordLengthMax), random);
            var platform = new System.Random(level.Seed);
            var expected = ReferenceGenerator.Create(Pools.AsPairs(pool), level.RowSize, level.ColSize, level.WordSize,
                level.WordLengthMin, level.WordLengthMax, platform);
            var same = expected.Grid.Select(r => new string(r)).SequenceEqual(board.BoardCharacters.Select(r => new string(r.ToArray())))
                && expected.Used.SequenceEqual(board.UsedWords)
                && expected.Places.Select(p => $"{p.Word} {p.R0} {p.C0} {p.R1} {p.C1}").SequenceEqual(
                    board.Places.Select(p => $"{p.Word} {p.StartPosition.row} {p.StartPosition.col} {p.EndPosition.row} {p.EndPosition.col}"))
                && platform.Next(1_000_000) == random.Next(1_000_000);
            if (!same) wrong.Add("level " + level.LevelIndex);
        }
        Assert.Empty(wrong);
    }
}
