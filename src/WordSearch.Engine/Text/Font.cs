using System.Diagnostics;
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
        System = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
        System.AddFont(data);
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

    /// <summary>Loads a font from a file (for content that ships its own).</summary>
    public static Font FromFile(string family, string path) => new(family, path, File.ReadAllBytes(path));

    private static string? Match(string family)
    {
        var psi = new ProcessStartInfo("fc-match", $"-f \"%{{file}}\" \"{family.Replace("\"", "")}:style=Regular\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi);
        if (p == null) return null;
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit(5000);
        if (string.IsNullOrEmpty(output)) return null;
        // fc-match answers with its best guess even for unknown families; only accept TrueType/OpenType files.
        return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? output : null;
    }

    private DynamicSpriteFont At(float size) => System.GetFont(MathF.Max(1f, size));

    /// <summary>Width and height of a single line of text at a pixel size.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        var v = At(size).MeasureString(text);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Distance between baselines of consecutive lines at a pixel size.</summary>
    public float LineHeight(float size) => At(size).LineHeight;
}
