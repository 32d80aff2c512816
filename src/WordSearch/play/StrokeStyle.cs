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

    /// <summary>The letters on the colour-blind palette's yellow, the one colour white letters all but vanish on.</summary>
    public static readonly Color DarkInk = Color.FromHex("#1E2747");

    /// <summary>
    /// The letter colour that reads on a stroke of <paramref name="stroke"/> at the stroke alpha
    /// over the white board: white, or <see cref="DarkInk"/> where white would have too little contrast.
    /// </summary>
    public static Color InkOn(Color stroke)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        float a = Grid.HighLightAlpha;
        float r = a * Linear(stroke.R) + (1 - a), g = a * Linear(stroke.G) + (1 - a), b = a * Linear(stroke.B) + (1 - a);
        float luminance = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        // White on the stroke has a contrast ratio of 1.05 / (L + 0.05); below 1.5 it is barely visible.
        return 1.05f / (luminance + 0.05f) < 1.5f ? DarkInk : Color.White;
    }
}
