using WordSearch.Engine;

namespace Game;

/// <summary>
/// How found words are stroked: the game's own palette, or, for players who turn on the
/// colour-blind setting, a palette whose colours stay apart under the common colour-vision
/// deficiencies (Okabe and Ito's eight colours) and a dark outline round every stroke, so that neighbouring strokes separate by shape too.
/// The setting is kept in the preference store, as the sound switches are.
/// </summary>
public static class StrokeStyle
{
    public const string ColorBlindKey = "ColorBlindStrokes";

    public static readonly Color[] ColorBlindPalette =
    [
        Color.FromHex("#E69F00"), // orange
        Color.FromHex("#56B4E9"), // sky blue
        Color.FromHex("#009E73"), // bluish green
        Color.FromHex("#F0E442"), // yellow
        Color.FromHex("#0072B2"), // blue
        Color.FromHex("#D55E00"), // vermilion
        Color.FromHex("#CC79A7"), // reddish purple
        Color.FromHex("#000000"), // black
    ];

    /// <summary>The outline drawn round each stroke in the colour-blind style.</summary>
    public static readonly Color OutlineColor = Color.FromHex("#1E2747");

    public static bool ColorBlind
    {
        get => Prefs.GetInt(ColorBlindKey, 0) != 0;
        set => Prefs.SetInt(ColorBlindKey, value ? 1 : 0);
    }

    /// <summary>The palette a new board is stroked with: the layout's own, or the colour-blind one.</summary>
    public static Color[] PaletteFor(Color[] own) => ColorBlind ? ColorBlindPalette : own;
}
