using System.Globalization;
using PdfSharp;
using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;
using WordSearch.Engine;

namespace Game;

/// <summary>Paper a puzzle is printed on.</summary>
public enum PaperSize
{
    A4,
    Letter,
}

/// <summary>One puzzle to print: its title and its board.</summary>
public sealed record PrintedPuzzle(string Title, Board Board);

/// <summary>
/// Printable puzzles: every puzzle on a page of its own (its title, the grid in large capitals,
/// its words in columns below), then an answer key page per puzzle with each word ringed where
/// it lies. Several puzzles make one worksheet pack: the puzzles first, then their keys, so the
/// keys come off the back of the stack. Fonts come from the system through fontconfig (DejaVu
/// Sans, TrueType), embedded in the file.
/// </summary>
public static class PuzzlePdf
{
    private const string Family = "DejaVu Sans";
    private const double Margin = 48;
    private static readonly XColor Ink = XColor.FromArgb(34, 34, 34);
    private static readonly XColor Line = XColor.FromArgb(190, 190, 190);
    private static readonly XColor Ring = XColor.FromArgb(214, 51, 108);

    /// <summary>The paper of a culture: US Letter where it is the custom (the United States, Canada, Mexico, the Philippines, …), A4 elsewhere.</summary>
    public static PaperSize PaperFor(CultureInfo culture)
    {
        string region;
        try
        {
            region = culture.IsNeutralCulture || culture.Name.Length == 0 ? "" : new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            region = "";
        }
        return region is "US" or "CA" or "MX" or "PH" or "CL" or "CO" or "VE" or "GT" or "PR" ? PaperSize.Letter : PaperSize.A4;
    }

    /// <summary>Writes the puzzles (pages first, then the answer keys) as a PDF.</summary>
    public static void Write(Stream output, IReadOnlyList<PrintedPuzzle> puzzles, PaperSize paper)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (puzzles.Count == 0) throw new ArgumentException("no puzzle to print", nameof(puzzles));
        SystemFonts.Install();
        using var document = new PdfDocument();
        document.Info.Title = puzzles.Count == 1 ? puzzles[0].Title : "Word Search puzzles";
        document.Info.Creator = "Word Search";
        foreach (var p in puzzles) DrawPage(document.AddPage(), paper, p, answers: false);
        foreach (var p in puzzles) DrawPage(document.AddPage(), paper, p, answers: true);
        document.Save(output, closeStream: false);
    }

    /// <summary>Writes the puzzles to a file (made whole beside it, then moved into place).</summary>
    public static void Write(string path, IReadOnlyList<PrintedPuzzle> puzzles, PaperSize paper)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".part";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                Write(file, puzzles, paper);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static void DrawPage(PdfPage page, PaperSize paper, PrintedPuzzle puzzle, bool answers)
    {
        page.Size = paper == PaperSize.Letter ? PageSize.Letter : PageSize.A4;
        using var g = XGraphics.FromPdfPage(page);
        double width = page.Width.Point, height = page.Height.Point;
        var board = puzzle.Board;
        var ink = new XSolidBrush(Ink);

        var titleFont = new XFont(Family, 22, XFontStyleEx.Bold);
        string title = answers ? puzzle.Title + " — answer key" : puzzle.Title;
        g.DrawString(title, titleFont, ink, new XRect(Margin, Margin, width - 2 * Margin, 30), XStringFormats.TopCenter);

        // the grid: as large as the width allows, at most about 60 % of the page's height
        double top = Margin + 48;
        double side = Math.Min(width - 2 * Margin, height * 0.6);
        int rows = board.RowSize, cols = board.ColumnSize;
        double cell = Math.Min(side / cols, side / rows);
        double gridW = cell * cols, gridH = cell * rows;
        double left = (width - gridW) / 2;
        g.DrawRectangle(new XPen(Line, 0.8), left - cell * 0.15, top - cell * 0.15, gridW + cell * 0.3, gridH + cell * 0.3);

        if (answers)
        {
            var pen = new XPen(Ring, Math.Max(1.2, cell * 0.06));
            foreach (var place in board.Places) DrawRing(g, pen, left, top, cell, place);
        }

        var letterFont = new XFont(Family, cell * 0.55, XFontStyleEx.Regular);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                g.DrawString(char.ToUpperInvariant(board.BoardCharacters[r][c]).ToString(), letterFont, ink,
                    new XRect(left + c * cell, top + r * cell, cell, cell), XStringFormats.Center);

        // the words in up to three columns under the grid, in a size that fits the space left
        var words = board.UsedWords;
        double listTop = top + gridH + cell * 0.15 + 28;
        double listHeight = height - Margin - 24 - listTop;
        int columns = words.Count > 8 ? 3 : words.Count > 4 ? 2 : 1;
        int perColumn = (int)Math.Ceiling(words.Count / (double)columns);
        double lineHeight = Math.Min(20, listHeight / Math.Max(perColumn, 1));
        var wordFont = new XFont(Family, Math.Max(6, lineHeight * 0.7), XFontStyleEx.Regular);
        double columnWidth = (width - 2 * Margin) / columns;
        for (int i = 0; i < words.Count; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            g.DrawString(words[i].ToUpperInvariant(), wordFont, ink,
                new XRect(Margin + col * columnWidth, listTop + row * lineHeight, columnWidth, lineHeight), XStringFormats.TopCenter);
        }

        var footFont = new XFont(Family, 8, XFontStyleEx.Regular);
        g.DrawString("Word Search", footFont, new XSolidBrush(Line), new XRect(Margin, height - Margin, width - 2 * Margin, 12), XStringFormats.TopCenter);
    }

    // A rounded band from the first letter's cell to the last's, along the word.
    private static void DrawRing(XGraphics g, XPen pen, double left, double top, double cell, WordPlace place)
    {
        double x0 = left + (place.StartPosition.col + 0.5) * cell, y0 = top + (place.StartPosition.row + 0.5) * cell;
        double x1 = left + (place.EndPosition.col + 0.5) * cell, y1 = top + (place.EndPosition.row + 0.5) * cell;
        double length = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        double band = cell * 0.78;
        double angle = Math.Atan2(y1 - y0, x1 - x0) * 180 / Math.PI;
        var state = g.Save();
        g.RotateAtTransform(angle, new XPoint(x0, y0));
        g.DrawRoundedRectangle(pen, x0 - band / 2, y0 - band / 2, length + band, band, band, band);
        g.Restore(state);
    }

    /// <summary>The system's DejaVu Sans faces, through fontconfig, for the PDF library.</summary>
    private sealed class SystemFonts : IFontResolver
    {
        private static readonly object Gate = new();
        private readonly Dictionary<string, byte[]?> _faces = new(StringComparer.Ordinal);

        public static void Install()
        {
            lock (Gate)
                if (GlobalFontSettings.FontResolver is not SystemFonts) GlobalFontSettings.FontResolver = new SystemFonts();
        }

        public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) =>
            new(bold ? "Bold" : "Regular");

        public byte[]? GetFont(string faceName)
        {
            lock (_faces)
            {
                if (_faces.TryGetValue(faceName, out var bytes)) return bytes;
                var path = Font.FindFile(Family, faceName) ?? Font.FindFile("sans-serif", faceName);
                if (path == null || !path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"no TrueType font for the printed puzzles ({Family} {faceName}; install fonts-dejavu-core)");
                bytes = File.ReadAllBytes(path);
                _faces[faceName] = bytes;
                return bytes;
            }
        }
    }
}
