using System.Numerics;
using Game;
using WordSearch.Engine;
using WordSearch.Tests.GameFlow;

namespace WordSearch.Tests.Play;

/// <summary>An audio output that only records which clips were started and which voices were stopped.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<Voice> Voices = new();

    public sealed class Voice(string clip, bool loop, float volume) : IAudioVoice
    {
        public string Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public float StartVolume { get; } = volume;
        public bool Stopped { get; private set; }
        public bool LoopsItself => Loop;
        public float Volume { set { } }
        public void Pause() { }
        public void Resume() { }
        public void Stop() => Stopped = true;
    }

    /// <summary>The sounds started so far, in order, as resource paths (the clips are named after their files).</summary>
    public List<string> Clips => Voices.Select(v => "Audio/" + v.Clip).ToList();

    public IAudioVoice? Start(AudioClip clip, float offset, bool loop, float volume, bool paused)
    {
        var v = new Voice(clip.Name, loop, volume);
        Voices.Add(v);
        return v;
    }

    public void Dispose() { }
}

/// <summary>A hidden word: its text as listed and its first and last cell.</summary>
public readonly record struct Placed(string Word, int R0, int C0, int R1, int C1);

/// <summary>
/// The play area on a 1080 x 1920 canvas in a headless world (one canvas unit is one screen
/// pixel), with a game controller holding a board made from rows of letters, an audio manager
/// whose sounds are recorded, and the play screen's wiring of the grid to the word list.
/// </summary>
public sealed class PlayFixture : IDisposable
{
    private readonly string _dir;

    public PlayFixture()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ws-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Log.ConsoleEnabled = false;
        Prefs.Open(Path.Combine(_dir, "prefs.db"));
        Services = new RecordingServices();
        GameServices.Current = Services;
        Screens = new RecordingPlayServices();
        PlayServices.Current = Screens;
        Host = new HeadlessHost(1f / 60f, 1080, 1920);
        Host.World.UnhandledException += Errors.Add;
        Audio = new RecordingAudioOutput();
        AudioMixer.Install(Host.World, Audio);

        using (Host.World.BeginBuild())
        {
            var gcNode = new Node("GameController", Host.World);
            Controller = gcNode.AddComponent<GameController>();
            AudioManager.Create(Host.World);
            var root = new Node("Canvas", Host.World);
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            Area = PlayLayout.Build(root);
        }
        // the controller's own start-up (catalogues, save record, menu) is not part of these tests
        Controller.Enabled = false;
        Grid.FindWord += w => { Found.Add(w); Area.WordList.ElideWord(w); };
        Grid.FindAllWord += () => Events.Add("FindAllWord");
        Grid.AnimationEnd += () => Events.Add("AnimationEnd");
        Grid.OnSetup += () => Events.Add("OnSetup");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public RecordingServices Services { get; }
    public RecordingPlayServices Screens { get; }
    public RecordingAudioOutput Audio { get; }
    public GameController Controller { get; }
    public PlayArea Area { get; }
    public Grid Grid => Area.Grid;
    public List<Exception> Errors { get; } = new();

    /// <summary>Words announced by <see cref="Grid.FindWord"/>, in order.</summary>
    public List<string> Found { get; } = new();

    /// <summary>The grid's other events, in order.</summary>
    public List<string> Events { get; } = new();

    public Board Board => Controller.CurrentBoard!;

    /// <summary>A board from rows of letters; the words are listed in the given order and placed as given.</summary>
    public static Board MakeBoard(string[] rows, params Placed[] words)
    {
        var board = new Board();
        board.Init(rows.Length, rows[0].Length);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
                board.BoardCharacters[r][c] = char.ToLowerInvariant(rows[r][c]);
        foreach (var w in words)
        {
            board.UsedWords.Add(w.Word);
            board.Places.Add(new WordPlace(w.Word, new Position(w.R0, w.C0), new Position(w.R1, w.C1)));
        }
        return board;
    }

    /// <summary>
    /// The standard board: CAT along the top row, COW down the first column, WOLF along the third
    /// row, BEE down the last column and DOG along the bottom row; row 3 spells CAT backwards.
    /// </summary>
    public static Board StandardBoard() => MakeBoard(
        [
            "CATSUN",
            "OXEYZB",
            "WOLFQE",
            "TACQZE",
            "QMZKYQ",
            "DOGQXQ",
        ],
        new Placed("cat", 0, 0, 0, 2), new Placed("cow", 0, 0, 2, 0), new Placed("wolf", 2, 0, 2, 3),
        new Placed("bee", 1, 5, 3, 5), new Placed("dog", 5, 0, 5, 2));

    /// <summary>Makes <paramref name="board"/> the current board and lays it out as the play screen does (grid, then word list).</summary>
    public void Show(Board board, bool newUser = false)
    {
        Controller.CurrentBoard = board;
        Controller.IsNewUser = newUser;
        Grid.SetUp();
        Area.WordList.SetUp();
    }

    /// <summary>Lays out a board and lets its opening animation finish.</summary>
    public void ShowSettled(Board board, bool newUser = false)
    {
        Show(board, newUser);
        Host.StepSeconds(1.5f);
        Audio.Voices.Clear();
        Events.Clear();
    }

    /// <summary>The screen point of a cell's centre.</summary>
    public Vector2 At(int row, int col)
    {
        var p = Grid.GetLetter(row, col)!.Node.Position;
        return new Vector2(p.X, p.Y);
    }

    public void Down(Vector2 p) { Host.PointerDown(p.X, p.Y); Host.Step(); }
    public void Move(Vector2 p) { Host.PointerMove(p.X, p.Y); Host.Step(); }
    public void Up(Vector2 p) { Host.PointerUp(p.X, p.Y); Host.Step(); }

    /// <summary>Presses on one cell, drags in a few steps to a point and releases there.</summary>
    public void DragTo(int r0, int c0, Vector2 to)
    {
        var from = At(r0, c0);
        Down(from);
        for (int i = 1; i <= 4; i++) Move(Vector2.Lerp(from, to, i / 4f));
        Up(to);
    }

    public void Drag(int r0, int c0, int r1, int c1) => DragTo(r0, c0, At(r1, c1));

    /// <summary>Drags a line and waits until its feedback is over.</summary>
    public void Select(int r0, int c0, int r1, int c1)
    {
        Drag(r0, c0, r1, c1);
        Assert.True(Host.StepUntil(() => !Grid.IsPlaying, 200));
    }

    public string PreviewText => Area.SelectWord.selectText!.Value;
    public bool PreviewShown => Area.SelectWord.Node.ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
        GameServices.Reset();
        PlayServices.Reset();
        Prefs.Close();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

public sealed class RecordingPlayServices : IPlayServices
{
    public int ShortageDialogs;
    public void ShowDiamondNotEnoughDialog() => ShortageDialogs++;
}
