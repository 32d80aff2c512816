using Game;
using WordSearch.Engine;
using Theme = Game.GameController.Theme;

namespace UI;

/// <summary>
/// One tile of the theme list: the theme's icon and name on a card. An unlocked tile is white and
/// carries the new-theme badge until the theme has been played; a locked tile is tinted, shows the
/// padlock and draws its icon with the locked look. A theme unlocked since its tile was last drawn
/// fades in once (<see cref="FadeColor"/>). Tapping the tile opens the difficulty chooser or, for a
/// locked theme, the unlock dialog.
/// </summary>
public class ThemeItem : SimpleCellView
{
    /// <summary>The resource name of the locked look of the icon.</summary>
    public const string LockMaterial = "LockTheme";

    /// <summary>Seconds of the unlock reveal.</summary>
    public const float RevealDuration = 1.5f;

    public Text? themeNameText;

    /// <summary>The theme's icon.</summary>
    public Image? themeImage;

    /// <summary>The tile's card.</summary>
    public Image? themeIconBg;

    public Image? lockImg;
    public Image? unlockImg;

    /// <summary>The badge of a theme that has never been played.</summary>
    public Node? newIcon;

    /// <summary>The card's colour while the theme is locked.</summary>
    public Color lockedColor = Color.FromHex("#DCE1F0");

    private Theme? _cutTheme;
    private string? _themeName;

    /// <summary>The theme the tile shows.</summary>
    public Theme? CutTheme => _cutTheme;

    public string? ThemeName => _themeName;

    /// <summary>The price shown on a locked tile (its pill and its amount).</summary>
    public Node? priceBadge;
    public Text? priceText;

    public override void UpdateCell(SimpleViewHolder holder, object? data)
    {
        if (themeIconBg != null) Tweens.Kill(themeIconBg);
        if (themeImage != null) Tweens.Kill(themeImage);
        if (unlockImg != null) Tweens.Kill(unlockImg);
        newIcon?.SetActive(false);
        priceBadge?.SetActive(false);

        base.UpdateCell(holder, data);
        var item = holder.Root.GetComponent<ThemeItem>() ?? this;
        if (data is not Theme theme) return;
        _cutTheme = theme;
        if (item.themeNameText != null) item.themeNameText.Value = theme.Name;
        _themeName = theme.Name;
        if (themeImage != null) themeImage.Sprite = theme.Icon;

        var controller = Controller;
        if (controller.IsUnlock(theme))
        {
            if (controller.CutUnLockedThemes.Contains(theme))
            {
                FadeColor();
                return;
            }
            if (themeIconBg != null) themeIconBg.Color = Color.White;
            lockImg?.Node.SetActive(false);
            unlockImg?.Node.SetActive(false);
            newIcon?.SetActive(!controller.IsPlayed(theme));
            if (themeImage != null)
            {
                themeImage.Color = Color.White;
                UIMaterial.Default.ApplyTo(themeImage);
            }
        }
        else
        {
            if (themeIconBg != null) themeIconBg.Color = lockedColor;
            lockImg?.Node.SetActive(true);
            if (item.priceBadge != null && theme.UnlockCost > 0)
            {
                item.priceBadge.SetActive(true);
                if (item.priceText != null) item.priceText.Value = theme.UnlockCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            unlockImg?.Node.SetActive(false);
            if (themeImage != null)
            {
                themeImage.Color = Color.White;
                LockedLook().ApplyTo(themeImage);
            }
        }
    }

    /// <summary>
    /// The reveal of a theme unlocked since its tile was last drawn: the card turns white and the
    /// icon fades in with its own colours over <see cref="RevealDuration"/> seconds, the padlock
    /// gives way to a short open-padlock flash, the badge shows for a theme never played, and the
    /// theme leaves <see cref="GameController.CutUnLockedThemes"/> so that this plays once.
    /// </summary>
    public void FadeColor()
    {
        var controller = Controller;
        themeIconBg?.TweenColor(Color.White, RevealDuration);
        if (themeImage != null)
        {
            themeImage.Color = Color.White.WithAlpha(0);
            UIMaterial.Default.ApplyTo(themeImage);
        }
        priceBadge?.SetActive(false);
        lockImg?.Node.SetActive(false);
        if (unlockImg != null)
        {
            // the open padlock shows for a moment and fades out; it ends hidden
            var mark = unlockImg;
            mark.Node.SetActive(true);
            mark.Color = Color.White;
            mark.TweenFade(0, RevealDuration * 0.6f).SetDelay(RevealDuration * 0.3f)
                .OnComplete(() => { if (!mark.IsDestroyed) mark.Node.SetActive(false); })
                .OnKill(() => { if (!mark.IsDestroyed) mark.Node.SetActive(false); });
        }
        themeImage?.TweenColor(Color.White, RevealDuration);
        if (_cutTheme != null)
        {
            newIcon?.SetActive(!controller.IsPlayed(_cutTheme));
            var played = _cutTheme;
            controller.Commit(() => controller.CutUnLockedThemes.Remove(played));
        }
    }

    /// <summary>The tile's button: the difficulty chooser for an unlocked theme, the unlock dialog for a locked one.</summary>
    public void OnClick()
    {
        if (_cutTheme == null) return;
        if (Controller.IsUnlock(_cutTheme)) DifficultyBoard.Show(_cutTheme.Name);
        else ThemeUnLockDialog.Show(_cutTheme);
    }

    /// <summary>The locked look ("LockTheme"); the plain look when there is none.</summary>
    public static UIMaterial LockedLook() => Resources.Load<UIMaterial>(LockMaterial) ?? UIMaterial.Default;

    private static GameController Controller => GameController.Ins ?? throw new InvalidOperationException("没有游戏控制器");
}
