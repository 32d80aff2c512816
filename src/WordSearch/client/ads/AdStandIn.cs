using System.Globalization;
using System.Numerics;
using Game;
using UI;
using WordSearch.Engine;

namespace GameClient;

/// <summary>
/// Where the desktop's advertisement stand-in shows its advertisements. Every call is made on the
/// main thread; <c>closed</c> is called once, on the main thread, when the player closes the
/// advertisement (or it is taken away with its scene).
/// </summary>
public interface IDesktopAdScreen
{
    /// <summary>A rewarded video of <paramref name="seconds"/>; <paramref name="closed"/> gets whether it was watched to the end.</summary>
    void ShowVideo(string placement, double seconds, Action<bool> closed);

    /// <summary>An interstitial whose close button comes after <paramref name="seconds"/>.</summary>
    void ShowInter(string placement, double seconds, Action closed);

    void ShowBanner(string placement);

    void HideBanner();
}

/// <summary>
/// The advertisement stand-in the desktop player sees, drawn over everything in the current
/// scene: a full-window "advertisement" card with the game's own art and a countdown for videos
/// and interstitials, and a thin strip at the bottom of the window for the banner (the game's
/// screens move up out of its way, as a phone's layout leaves room for its banner).
/// </summary>
public sealed class AdStandIn : IDesktopAdScreen
{
    /// <summary>Above every layer of the game, the toast included.</summary>
    public const int OverlayOrder = 3000, BannerOrder = 2900;

    public static readonly AdStandIn Instance = new();

    private AdOverlay? _overlay;
    private AdBanner? _banner;

    /// <summary>The advertisement on screen, or null.</summary>
    public static AdOverlay? Current => Instance._overlay is { IsDestroyed: false } o ? o : null;

    /// <summary>The banner on screen, or null.</summary>
    public static AdBanner? Banner => Instance._banner is { IsDestroyed: false } b ? b : null;

    public void ShowVideo(string placement, double seconds, Action<bool> closed) =>
        Show(true, placement, seconds, closed);

    public void ShowInter(string placement, double seconds, Action closed) =>
        Show(false, placement, seconds, _ => closed());

    private void Show(bool video, string placement, double seconds, Action<bool> closed)
    {
        if (Current is { } old) old.Close(false);
        _overlay = AdOverlay.Create(App.World, video, placement, (float)seconds, closed, DesktopHouseAd.Current);
    }

    public void ShowBanner(string placement)
    {
        if (Banner != null) return;
        _banner = AdBanner.Create(App.World);
    }

    public void HideBanner()
    {
        if (Banner is { } b) b.Node.Destroy();
        _banner = null;
    }
}

/// <summary>
/// A full-window advertisement: it dims and blocks everything under it and shows a card with the
/// game's art and a countdown. A video can be skipped at any time (no reward) and offers its
/// reward once the countdown is over; an interstitial can only be closed after its countdown.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>The card's height, and where its two buttons sit: design units from the screen centre (1080 x 1920 canvas).</summary>
    public const float CardHeight = 1320, MainButtonTop = -1120, MainButtonHeight = 140;
    public static readonly Vector2 CornerOffset = new(-84, -80);

    public static Vector2 MainButtonCentre => new(0, CardHeight / 2 + MainButtonTop - MainButtonHeight / 2);
    public static Vector2 CloseButtonCentre => new(DialogKit.CardWidth / 2 + CornerOffset.X, CardHeight / 2 + CornerOffset.Y);

    public bool IsVideo { get; private set; }

    /// <summary>The house advertisement shown in place of the built-in card, or null.</summary>
    public LumoAdInfo? HouseAd { get; private set; }

    /// <summary>The house advertisement's button that opens its link.</summary>
    public Button? LinkButton { get; private set; }

    public string Placement { get; private set; } = "";

    /// <summary>Seconds of the countdown.</summary>
    public float Duration { get; private set; }

    /// <summary>Real seconds shown so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The countdown is over (a video's reward is due when it closes).</summary>
    public bool Finished => Elapsed >= Duration;

    public Button? CloseButton { get; private set; }

    /// <summary>The big button under the picture: "skip" and then "collect" for a video, "close" for an interstitial.</summary>
    public Button? MainButton { get; private set; }

    private Action<bool>? _closed;
    private Image? _ring;
    private Text? _count;
    private Text? _status;
    private Text? _mainLabel;
    private Node? _countdown;
    private int _shownSeconds = -1;

    internal static AdOverlay Create(World world, bool video, string placement, float seconds, Action<bool> closed, LumoAdInfo? house = null)
    {
        Node root;
        AdOverlay overlay;
        using (world.BeginBuild())
        {
            root = DesignCanvas.Layer(world, "AdStandIn", AdStandIn.OverlayOrder);
            root.GetComponent<Canvas>()!.OverrideSorting = true;
            root.AddComponent<GraphicRaycaster>();
            overlay = root.AddComponent<AdOverlay>();
            overlay.IsVideo = video;
            overlay.Placement = placement;
            overlay.Duration = Math.Max(0, seconds);
            overlay._closed = closed;
            overlay.HouseAd = house;
            overlay.Build(root);
        }
        overlay.Refresh();
        Log.Info($"[DesktopAds] {(video ? "video" : "interstitial")} \"{placement}\" on screen"
            + (house is null ? "" : $" with house advertisement {house.ID.ToString(CultureInfo.InvariantCulture)}"));
        return overlay;
    }

    private void Build(Node root)
    {
        var dim = new Node("Dim", root);
        dim.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0.05f, 0.06f, 0.12f, 0.88f);
        dimImage.RaycastTarget = true;

        var card = PlayLayout.Card(root, "Card");
        card.AnchorMin = card.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(DialogKit.CardWidth, CardHeight);
        var face = card.Find("Face")?.GetComponent<Image>();
        if (face != null) face.RaycastTarget = true;

        // The tag in the top left corner.
        var tag = new Node("Tag", card)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(48, -48), SizeDelta = new Vector2(300, 64),
        };
        var tagImage = tag.AddComponent<Image>();
        tagImage.Sprite = DialogKit.Sprite("pill");
        tagImage.Type = ImageType.Sliced;
        tagImage.Color = Color.FromHex("#FFE9A8");
        tagImage.RaycastTarget = false;
        var tagText = DialogKit.Label(tag, "Text", 32, Color.FromHex("#8A5A00"));
        tagText.Node.Stretch();
        tagText.Value = "ADVERTISEMENT";

        // The countdown ring and, once allowed, the close button in the top right corner.
        _countdown = new Node("Countdown", card)
        {
            AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 0.5f),
            AnchoredPosition = CornerOffset, SizeDelta = new Vector2(104, 104),
        };
        var track = _countdown.AddComponent<Image>();
        track.Sprite = DialogKit.Sprite("pill");
        track.Color = DialogKit.Light;
        track.RaycastTarget = false;
        var ringNode = new Node("Ring", _countdown);
        ringNode.Stretch();
        _ring = ringNode.AddComponent<Image>();
        _ring.Sprite = DialogKit.Sprite("daily_ring") ?? DialogKit.Sprite("pill");
        _ring.Type = ImageType.Filled;
        _ring.FillMethod = FillMethod.Radial360;
        _ring.FillAmount = 1;
        _ring.Color = DialogKit.Accent;
        _ring.RaycastTarget = false;
        _count = DialogKit.Label(_countdown, "Seconds", 44, DialogKit.Navy);
        _count.Node.Stretch();

        CloseButton = DialogKit.CloseButton(card);
        // The stand-in is not on the screen stack: its close button closes the advertisement.
        CloseButton.Node.GetComponent<UI.MenuBackBtn>()?.Destroy();
        CloseButton.OnClick.AddListener(() => Close(Finished));
        CloseButton.Node.AnchoredPosition = CornerOffset;

        if (HouseAd is { } house)
            BuildHouseAd(card, house);
        else
            BuildOwnCard(card);
        _status = DialogKit.Label(card, "Status", 36, DialogKit.Faint);
        DialogKit.Place(_status.Node, 0, -1036, DialogKit.ContentWidth, 50);

        MainButton = DialogKit.PillButton(card, "MainBtn", null, IsVideo, IsVideo ? "settings_icon_play" : null, 0, MainButtonTop, 600, MainButtonHeight);
        _mainLabel = MainButton.Node.Find("Face")?.Find("Content")?.Find("Text")?.GetComponent<Text>();
        MainButton.OnClick.AddListener(() => Close(Finished));
    }

    /// <summary>
    /// The operator's advertisement: its picture (kept in proportion), its title, a button that
    /// opens its link in the browser with the link's site under it, and the link's QR code to
    /// scan with a phone.
    /// </summary>
    private void BuildHouseAd(Node card, LumoAdInfo house)
    {
        const float boxTop = -150, boxHeight = 420;
        var texture = house.ADTexture!;
        float aspect = texture.Height > 0 ? texture.Width / (float)texture.Height : 2;
        float width = DialogKit.ContentWidth, height = width / aspect;
        if (height > boxHeight) (width, height) = (boxHeight * aspect, boxHeight);
        var picture = DialogKit.Place(new Node("Picture", card), 0, boxTop - (boxHeight - height) / 2, width, height);
        var pictureImage = picture.AddComponent<RawImage>();
        pictureImage.Texture = texture;
        pictureImage.RaycastTarget = false;

        bool install = house.ADType == LumoAdType.Install;
        var title = DialogKit.Label(card, "Title", 52, DialogKit.Navy);
        DialogKit.Place(title.Node, 0, -592, DialogKit.ContentWidth, 120);
        title.Value = house.Title.Length > 0 ? house.Title : install ? "A game you may like" : "Have a look";

        var qr = DialogKit.Place(new Node("QRCode", card), -DialogKit.ContentWidth / 2 + 120, -730, 240, 240);
        var qrImage = qr.AddComponent<RawImage>();
        qrImage.Texture = house.QRCodeTexture;
        qrImage.RaycastTarget = false;
        qr.SetActive(house.QRCodeTexture != null);

        const float column = 120, columnWidth = DialogKit.ContentWidth - 280;
        LinkButton = DialogKit.PillButton(card, "LinkBtn", null, false, null, column, -740, columnWidth, 110);
        if (LinkButton.Node.Find("Face")?.Find("Content")?.Find("Text")?.GetComponent<Text>() is { } label)
            label.Value = install ? "Get the app" : "Open the page";
        LinkButton.OnClick.AddListener(OpenLink);
        var site = DialogKit.Label(card, "Site", 34, DialogKit.Muted);
        DialogKit.Place(site.Node, column, -866, columnWidth, 50);
        site.Value = Uri.TryCreate(house.ADUrl, UriKind.Absolute, out var uri) ? uri.Host : "";
        var scan = DialogKit.Label(card, "Scan", 30, DialogKit.Faint);
        DialogKit.Place(scan.Node, column, -916, columnWidth, 50);
        scan.Value = "or scan the code with your phone";
    }

    /// <summary>Opens the house advertisement's link in the system browser (http and https only).</summary>
    public void OpenLink()
    {
        if (HouseAd is not { } house) return;
        if (!HttpRequests.IsWebUrl(house.ADUrl))
        {
            Log.Warning($"[HouseAd] advertisement {house.ID.ToString(CultureInfo.InvariantCulture)}: its link is not an http or https address");
            return;
        }
        Log.Info($"[HouseAd] advertisement {house.ID.ToString(CultureInfo.InvariantCulture)}: link opened");
        ClientScreens.Current.OpenURL(house.ADUrl);
    }

    /// <summary>The built-in card: the game's own background, a few letter tiles spelling its name, the trophy.</summary>
    private static void BuildOwnCard(Node card)
    {
        var picture = DialogKit.Place(new Node("Picture", card), 0, -150, DialogKit.ContentWidth, 700);
        var pictureImage = picture.AddComponent<Image>();
        pictureImage.Sprite = PlayLayout.Sprite("play_background");
        pictureImage.RaycastTarget = false;
        var rays = new Node("Rays", picture) { SizeDelta = new Vector2(640, 640), AnchoredPosition = new Vector2(0, 60) };
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = PlayLayout.Sprite("rays");
        raysImage.Color = Color.White.WithAlpha(0.7f);
        raysImage.RaycastTarget = false;
        var spin = rays.AddComponent<UI.Rotate>();
        spin.eulerAngle = new Vector3(0, 0, -20);
        spin.timeScale = false;
        var trophy = DialogKit.Icon(picture, "Trophy", "trophy", 300, Color.White);
        trophy.Node.AnchoredPosition = new Vector2(0, 70);
        const string word = "WORDS";
        for (int i = 0; i < word.Length; i++)
        {
            var tile = new Node("Tile" + i, picture)
            {
                AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0),
                AnchoredPosition = new Vector2((i - (word.Length - 1) / 2f) * 128, 110), SizeDelta = new Vector2(112, 112),
            };
            var tileImage = tile.AddComponent<Image>();
            tileImage.Sprite = PlayLayout.Sprite("letter_circle");
            tileImage.Color = i == 2 ? DialogKit.Accent : Color.White;
            tileImage.RaycastTarget = false;
            var letter = DialogKit.Label(tile, "Letter", 60, i == 2 ? Color.White : DialogKit.Navy);
            letter.Node.Stretch();
            letter.Value = word[i].ToString();
        }

        var title = DialogKit.Label(card, "Title", 64, DialogKit.Navy);
        DialogKit.Place(title.Node, 0, -880, DialogKit.ContentWidth, 84);
        title.Value = "Word Search";
        var line = DialogKit.Label(card, "Line", 40, DialogKit.Muted);
        DialogKit.Place(line.Node, 0, -966, DialogKit.ContentWidth, 60);
        line.Value = "New boards every day. Find them all!";
    }

    protected override void Update()
    {
        if (Finished) return;
        Elapsed = MathF.Min(Duration, Elapsed + Node.World.Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(Duration - Elapsed);
        if (_ring != null) _ring.FillAmount = Duration <= 0 ? 0 : 1 - Elapsed / Duration;
        // The texts and buttons change only when the whole seconds left do.
        if (left == _shownSeconds && !Finished)
            return;
        _shownSeconds = left;
        if (_count != null) _count.Value = left.ToString(CultureInfo.InvariantCulture);
        _countdown?.SetActive(!Finished);
        // A video can always be closed (early: no reward); an interstitial only after its countdown.
        CloseButton?.Node.SetActive(Finished);
        MainButton?.Node.SetActive(IsVideo || Finished);
        if (_status != null)
            _status.Value = IsVideo
                ? Finished ? "Reward earned" : $"Reward in {left} s"
                : Finished ? "Thanks for watching" : $"You can close this in {left} s";
        if (_mainLabel != null)
            _mainLabel.Value = IsVideo ? Finished ? "Collect reward" : "Skip (no reward)" : "Close";
        if (_status != null) _status.Color = IsVideo && Finished ? PlayLayout.Success : DialogKit.Faint;
        if (MainButton != null && IsVideo)
        {
            // Skipping is the light button; the reward, once due, the accent one with its icon.
            var face = MainButton.Node.Find("Face");
            if (face?.GetComponent<Image>() is { } image) image.Color = Finished ? DialogKit.Accent : DialogKit.Light;
            face?.Find("Content")?.Find("Icon")?.SetActive(Finished);
            if (_mainLabel != null) _mainLabel.Color = Finished ? Color.White : DialogKit.Navy;
        }
    }

    /// <summary>
    /// The back key over the advertisement: the way it can be closed now (a video: skipped or
    /// collected; an interstitial: closed once allowed). Always true: before then the key is swallowed.
    /// </summary>
    public bool OnBackKey()
    {
        if (!IsVideo && !Finished) return true; // swallowed: the interstitial stays until its close button comes
        Close(Finished);
        return true;
    }

    /// <summary>Takes the advertisement away; <paramref name="watched"/> says whether a video's reward is due.</summary>
    public void Close(bool watched)
    {
        var closed = _closed;
        _closed = null;
        if (!Node.IsDestroyed) Node.Destroy();
        if (closed != null && HouseAd is { } house)
            DesktopHouseAd.Finished(house, IsVideo && watched);
        closed?.Invoke(IsVideo && watched);
    }

    protected override void OnDestroy()
    {
        // Taken away with its scene: the platform side hears that it ended without reward.
        var closed = _closed;
        _closed = null;
        closed?.Invoke(false);
    }
}

/// <summary>
/// The banner: a thin strip across the bottom of the window while shown. The screens move up out
/// of its way: the world's safe area leaves the strip out.
/// </summary>
public sealed class AdBanner : Component
{
    /// <summary>The strip's height as a share of the window's height (at most <see cref="MaxPixels"/>).</summary>
    public const float Share = 0.06f;
    public const float MaxPixels = 90;

    private Vector2 _size = new(float.NaN, float.NaN);
    private Node? _strip;

    /// <summary>The strip's height in window pixels.</summary>
    public float Pixels { get; private set; }

    internal static AdBanner Create(World world)
    {
        AdBanner banner;
        using (world.BeginBuild())
        {
            var root = new Node("AdBanner", world);
            root.AddComponent<Canvas>().SortingOrder = AdStandIn.BannerOrder;
            root.GetComponent<Canvas>()!.OverrideSorting = true;
            banner = root.AddComponent<AdBanner>();
            var strip = new Node("Strip", root)
            {
                AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0),
            };
            banner._strip = strip;
            var back = strip.AddComponent<Image>();
            back.Color = Color.FromHex("#2E3A66");
            back.RaycastTarget = true;
            var row = new Node("Row", strip);
            row.Stretch();
            DialogKit.CentredRow(row, 12);
            DialogKit.FitWidth(DialogKit.Label(row, "Tag", 14, Color.FromHex("#FFE9A8"))).Value = "AD";
            DialogKit.FitWidth(DialogKit.Label(row, "Text", 18, Color.White)).Value = "Word Search: a new theme is waiting for you";
        }
        banner.Fit();
        Log.Info("[DesktopAds] banner on screen");
        return banner;
    }

    protected override void LateUpdate()
    {
        if (Node.World.RootSize != _size) Fit();
    }

    private void Fit()
    {
        var world = Node.World;
        _size = world.RootSize;
        Pixels = MathF.Round(MathF.Min(MaxPixels, _size.Y * Share));
        if (_strip != null)
        {
            _strip.SizeDelta = new Vector2(0, Pixels);
            float k = Pixels / 50f;
            _strip.LocalScale = Vector3.One;
            foreach (var t in _strip.GetComponentsInChildren<Text>())
                t.FontSize = t.Node.Name == "Tag" ? (int)MathF.Max(8, 14 * k) : (int)MathF.Max(9, 18 * k);
        }
        world.SafeAreaOverride = new Rect(0, Pixels, _size.X, MathF.Max(1, _size.Y - Pixels));
        Refit();
    }

    protected override void OnDestroy()
    {
        Node.World.SafeAreaOverride = null;
        Refit();
        Log.Info("[DesktopAds] banner off screen");
    }

    // The screen fitter fits again only when the window's size changed; the safe area did here.
    private static void Refit()
    {
        if (UI.ScreenFit.Ins is not { IsDestroyed: false } fit) return;
        fit.lastSize = default;
        fit.Fit();
    }
}
