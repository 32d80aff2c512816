using System.Numerics;
using Game;
using GameClient;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Shows an interstitial advertisement when the player has not touched anything for a while, on
/// every screen: after <see cref="idleShowInterTime"/> seconds of game time without input,
/// measured from the last input or the last advertisement. On the desktop, input is a key, mouse
/// button or touch held, a key pressed, the pointer moved or the wheel turned: a player studying
/// a board with the mouse over it is not idle. A word being selected holds the count at 0 too.
/// The play screen puts <see cref="gameBoardInterDelay"/> in force while it is open. While a rewarded
/// video runs (or the last one ended without reward) the advertisement is skipped and the count
/// starts over. It also freezes the game clock while the app is in the background, which stops
/// the count, every scaled wait and every scaled animation until the app returns.
/// </summary>
public class AdController : Component
{
    public const string IdlePlacement = "normal_idle";

    /// <summary>Idle seconds before an advertisement outside a game.</summary>
    public int normalBoardInterDelay = 60;

    /// <summary>Idle seconds before an advertisement during a game.</summary>
    public int gameBoardInterDelay = 120;

    /// <summary>Which of the two delays is in force.</summary>
    public bool inGame;

    /// <summary>The idle delay in force, seconds.</summary>
    public int idleShowInterTime = 60;

    private float _timer;
    private Vector2 _lastPointer;

    /// <summary>The controller of the world, or null.</summary>
    public static AdController? Current { get; private set; }

    /// <summary>Idle seconds counted so far.</summary>
    public float Timer => _timer;

    /// <summary>Creates the controller on a node of its own (under <paramref name="parent"/>, or a root) with the given delays.</summary>
    public static AdController Create(World world, Node? parent = null, int normalDelay = 60, int gameDelay = 120)
    {
        using (world.BeginBuild())
        {
            var node = parent == null ? new Node("AdController", world) : new Node("AdController", parent);
            var controller = node.AddComponent<AdController>();
            controller.normalBoardInterDelay = normalDelay;
            controller.gameBoardInterDelay = gameDelay;
            return controller;
        }
    }

    protected override void Awake()
    {
        inGame = false;
        idleShowInterTime = normalBoardInterDelay;
        _timer = 0;
        _lastPointer = Input.MousePosition;
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    /// <summary>The play screen opened (true) or closed (false): its delay is put in force.</summary>
    public static void EnterGame(bool inGame) => Current?.ResetIdleShowInterTime(inGame);

    /// <summary>Takes the delay for inside (true) or outside a game and starts the count again.</summary>
    public void ResetIdleShowInterTime(bool inGame)
    {
        this.inGame = inGame;
        idleShowInterTime = inGame ? gameBoardInterDelay : normalBoardInterDelay;
        _timer = 0;
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        var pointer = Input.MousePosition;
        bool moved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (Input.AnyKey || Input.AnyKeyDown || Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2)
            || Input.TouchCount > 0 || moved || Input.ScrollDelta != 0 || Grid.Ins is { IsSelecting: true } or { Anchor: not null })
        {
            _timer = 0;
            return;
        }
        if (_timer < idleShowInterTime) return;
        _timer = 0;
        if (!StaticData.IsShowVideo) ShowInterNormal(IdlePlacement);
    }

    /// <summary>Asks the advertisement service for an interstitial; the music is muted while it shows.</summary>
    public void ShowInterNormal(string placement)
    {
        if (Client.Ins is not { Ads: { } ads })
        {
            Log.Info("[AdController] no advertisement service yet, no interstitial for " + placement);
            return;
        }
        ads.ShowInter(placement, _ => SetMusicMute(true), _ => SetMusicMute(false));
    }

    private static void SetMusicMute(bool mute)
    {
        var music = AudioManager.Ins?.MusicPlayer;
        if (music != null && !music.IsDestroyed) music.Source.Mute = mute;
    }

    protected override void OnApplicationPause(bool paused) => Time.TimeScale = paused ? 0 : 1;
}
