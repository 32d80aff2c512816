using System.Numerics;
using FontStashSharp;

namespace WordSearch.Engine;

/// <summary>
/// A TrueType font found through the system's fontconfig by family name (falling back to any sans
/// font). Measuring works without a graphics device, so text layout is the same in the window and
/// in the headless host; the window's renderer draws through the same glyph system.
/// </summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font?> Cache = new(StringComparer.OrdinalIgnoreCase);
    private static Font? _default;

    private Font(string family, string path, byte[] data)
    {
        Family = family;
        FilePath = path;
        // Glyph pages of 512 x 512 (a new page is added when one is full): the default 1024 x 1024
        // page holds 4 MB per font, mostly empty, twice over with a software renderer.
        System = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1, TextureWidth = 512, TextureHeight = 512 });
        System.AddFont(data);
    }

    // Glyphs the font lacks (Chinese developer texts, for one) come from a CJK font when the
    // system has one. That font is large (4 MB), so it is read and added the first time a text
    // with such characters is measured or drawn; adding it changes no metric of the font's own
    // glyphs.
    private volatile bool _fallbackAdded;

    /// <summary>The first character from which texts may need the CJK fallback font.</summary>
    private const char FallbackFrom = '\u2E80';

    /// <summary>Adds the CJK fallback font before a text that needs it is measured or drawn.</summary>
    public void EnsureGlyphsFor(string? text)
    {
        if (_fallbackAdded || text is null || text.AsSpan().IndexOfAnyInRange(FallbackFrom, char.MaxValue) < 0) return;
        lock (System)
        {
            if (_fallbackAdded) return;
            var fallback = CjkFallback.Value;
            if (fallback != null && fallback.Value.path != FilePath)
            {
                try { System.AddFont(fallback.Value.data); }
                catch (Exception e) { Log.Warning($"fallback font '{fallback.Value.path}' could not be added: {e.Message}"); }
            }
            _fallbackAdded = true;
        }
    }

    private static readonly Lazy<(string path, byte[] data)?> CjkFallback = new(() =>
    {
        try
        {
            var path = FindCjkFallback();
            return path is null ? null : (path, File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Log.Warning($"no CJK fallback font: {e.Message}");
            return null;
        }
    });

    /// <summary>The file of the CJK fallback font, or null when the system has none that fits.</summary>
    internal static string? FindCjkFallback()
    {
        // Font collections (.ttc) do not load into the glyph system, so look for single fonts.
        // fc-match names its best guess for an unknown family, so the named family must really be
        // the one found; the language query may answer with any font that covers Chinese.
        var named = Run("Droid Sans Fallback");
        if (named != null && named.Contains("DroidSansFallback", StringComparison.OrdinalIgnoreCase) && File.Exists(named))
            return named;
        var byLanguage = Run(":lang=zh-cn");
        if (byLanguage != null && IsFontFile(byLanguage, allowCollection: false) && File.Exists(byLanguage))
            return byLanguage;
        return null;
    }

    public string Family { get; }
    public string FilePath { get; }

    /// <summary>The glyph system behind this font (used by renderers).</summary>
    public FontSystem System { get; }

    /// <summary>The font the game prefers when a widget names none.</summary>
    public static string DefaultFamily { get; set; } = "Inter";

    public static Font Default => _default ??= Get(DefaultFamily) ?? Get("DejaVu Sans") ?? Get("sans-serif")
        ?? throw new InvalidOperationException("no TrueType font found through fontconfig (install fonts-dejavu-core)");

    /// <summary>The font of a family, or null when fontconfig knows no usable font at all.</summary>
    public static Font? Get(string family)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(family, out var f)) return f;
            f = null;
            try
            {
                var path = Match(family);
                if (path != null && File.Exists(path)) f = new Font(family, path, File.ReadAllBytes(path));
                else Log.Warning($"font '{family}' not found");
            }
            catch (Exception e)
            {
                Log.Warning($"font '{family}' could not be loaded: {e.Message}");
            }
            Cache[family] = f;
            return f;
        }
    }

    /// <summary>
    /// Looks the families up on a worker thread now, so that the first
    /// screens find them ready: each lookup runs fc-match and reads a font file, work
    /// a start-up can do while the window opens. A family asked for meanwhile waits for its lookup.
    /// </summary>
    public static void Prefetch(params string[] families)
    {
        var thread = new Thread(() =>
        {
            try
            {
                foreach (var family in families) Get(family);
            }
            catch (Exception e)
            {
                Log.Warning($"font lookup ahead of time failed: {e.Message}");
            }
        })
        {
            IsBackground = true,
            Name = "font lookup",
        };
        thread.Start();
    }

    /// <summary>Loads a font from a file (for content that ships its own).</summary>
    public static Font FromFile(string family, string path) => new(family, path, File.ReadAllBytes(path));

    /// <summary>The font file fontconfig gives for a family (its best guess for one it lacks), or null when that is no single TrueType/OpenType file.</summary>
    internal static string? Match(string family) => FindFile(family, "Regular");

    /// <summary>The TrueType/OpenType file fontconfig gives for a family in a style ("Regular", "Bold"), or null.</summary>
    public static string? FindFile(string family, string style)
    {
        var output = Run(family + ":style=" + style);
        // fc-match answers with its best guess even for unknown families; only accept TrueType/OpenType files.
        return output != null && IsFontFile(output, allowCollection: false) ? output : null;
    }

    private static bool IsFontFile(string path, bool allowCollection) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || (allowCollection && path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    /// <summary>How long fc-match may take to answer.</summary>
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(5);

    // The file fc-match names for a pattern; the pattern is one argument of its own, never
    // seen by a shell.
    private static string? Run(string pattern)
    {
        var result = ChildProcess.Run("fc-match", ["-f", "%{file}", pattern], MatchTimeout);
        if (result.TimedOut)
        {
            // what it wrote so far may be half a path
            Log.Warning($"fc-match took longer than {MatchTimeout.TotalSeconds:0} s for '{pattern}' and was stopped");
            return null;
        }
        var output = result.Output.Trim();
        return string.IsNullOrEmpty(output) ? null : output;
    }

    private DynamicSpriteFont At(float size) => System.GetFont(MathF.Max(1f, size));

    /// <summary>Width and height of a single line of text at a pixel size.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        EnsureGlyphsFor(text);
        var v = At(size).MeasureString(text);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    public float LineHeight(float size) => At(size).LineHeight;
}
