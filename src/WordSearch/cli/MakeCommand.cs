/*
 * Makes puzzles from a player's own words and writes puzzles as printable PDF files. In the make
 * command, the word file is read and checked, the accepted words are laid out, and the board
 * leaves as JSON or, with --pdf, through PdfCommand.WriteFile. The pdf command gets its board from
 * a level, a theme draw or a puzzle code, and ends in that same WriteFile. Both commands share the
 * --paper option and its reading. Refusals, puzzle codes and confirmations go to standard error,
 * so standard output carries nothing but the JSON.
 */
using System.CommandLine;
using System.Globalization;
using WordSearch.Engine;

namespace Game.Cli;

/// <summary>
/// <c>make --words FILE --size N [--directions simple|diagonal|all] [--seed N] [--title T] [--pdf FILE] [--indent]</c>:
/// a puzzle of one's own words, as the game's puzzle maker makes it: each refused word is named
/// with its reason on standard error, then the board's JSON on standard output (or the printable
/// PDF written to FILE), and its puzzle code on standard error. Exit status: 0 done, 1 the word
/// file cannot be read, a word could not be used or the PDF cannot be written, 2 bad arguments.
/// </summary>
public static class MakeCommand
{
    /// <summary>
    /// Declares the options and maps them to Run. Limits on the values are enforced by the parser,
    /// so Run does no range checks of its own.
    /// </summary>
    public static Command Create(CliIo io)
    {
        var words = CliOptions.Text("--words", CliOptions.FileHelpName, "Word file: one word a line, or words separated by commas (UTF-8 text)", required: true);
        var size = CliOptions.Int("--size", "N", PuzzleMaker.MinSize, PuzzleMaker.MaxSize,
            $"Rows and columns of the grid ({PuzzleMaker.MinSize} to {PuzzleMaker.MaxSize})", required: true);
        var directions = new Option<string>("--directions")
        {
            HelpName = "D",
            Description = "Directions the words may run: simple (across and down), diagonal (and the diagonals), all (and backwards)",
            DefaultValueFactory = _ => "all",
        };
        // Restricting the values here is what lets the action ignore the result of
        // TryParseDirections; a new direction name has to be added in both places.
        directions.AcceptOnlyFromAmong("simple", "diagonal", "all");
        var seed = CliOptions.OptionalInt("--seed", "N", int.MinValue, int.MaxValue, "First seed (default: a new one each run)");
        var title = CliOptions.Text("--title", "T", "Title of the puzzle (default: My puzzle)");
        var pdf = CliOptions.Text("--pdf", CliOptions.FileHelpName, "Write the printable puzzle and its answer key to FILE instead of the JSON");
        var paper = PdfCommand.PaperOption();
        var indent = CliOptions.Flag("--indent", "Write the JSON indented, one value a line");
        var command = new Command("make", "Make a puzzle of your own words and print it as JSON or PDF")
        {
            words, size, directions, seed, title, pdf, paper, indent,
        };
        command.SetAction(parse =>
        {
            // The value is never null, because the option has a default, and the parser has
            // already refused other words.
            PuzzleMaker.TryParseDirections(parse.GetValue(directions)!, out var d);
            // The seed is nullable, so --seed 0 is kept as 0 and only a missing option falls back
            // to the tick count, which differs from run to run.
            return Run(parse.GetValue(words)!, parse.GetValue(size), d, parse.GetValue(seed) ?? Environment.TickCount,
                parse.GetValue(title) ?? "My puzzle", parse.GetValue(pdf), PdfCommand.Paper(parse.GetValue(paper)), parse.GetValue(indent), io);
        });
        return command;
    }

    /// <summary>
    /// Works in two stages that can each turn words away: Check judges the words before any grid
    /// exists, and Make reports those it found no place for. Words refused by Check do not stop the
    /// run as long as one is left, but a word that Make cannot place does.
    /// </summary>
    public static int Run(string wordsPath, int size, MakerDirections directions, int seed, string title, string? pdfPath, PaperSize paper, bool indent, CliIo io)
    {
        if (!BoardCommand.TryReadWordFile(wordsPath, out string text, out string? error))
        {
            io.Error.WriteLine("make: " + error);
            return CommandLine.ExitFailed;
        }
        // The same list goes to both Check and Make, so the words and the finished grid are held
        // to one standard.
        var blocked = BlockedStrings.LoadShipped();
        var check = PuzzleMaker.Check(text, size, directions, blocked);
        foreach (var r in check.Refused) io.Error.WriteLine($"make: \"{r.Word}\" {r.Reason}");
        // Without this test an empty word list would go on to Make; the reasons for each refused
        // word have already been printed above.
        if (check.Words.Count == 0)
        {
            io.Error.WriteLine("make: no word to hide");
            return CommandLine.ExitFailed;
        }
        var made = PuzzleMaker.Make(check.Words, size, directions, seed, blocked);
        foreach (var r in made.NotPlaced) io.Error.WriteLine($"make: \"{r.Word}\" {r.Reason}");
        // A partial board is not written at all: if 10 words were accepted and 9 placed, the tenth
        // is named on standard error and neither a code nor a board follows.
        if (!made.IsComplete) return CommandLine.ExitFailed;

        // The code is built from the accepted words and from made.Seed, not the seed passed in.
        // The option names only the first seed, and the code has to carry the one that belongs to
        // this board.
        var puzzle = new MadePuzzle(title, check.Words, size, directions, made.Seed);
        io.Error.WriteLine("make: puzzle code " + puzzle.ToCode());
        if (pdfPath != null) return PdfCommand.WriteFile("make", pdfPath, [new PrintedPuzzle(title, made.Board)], paper, io);
        var json = made.Board.ToJson();
        io.Out.WriteLine(indent ? json.ToFormatString() : json.ToString());
        // The JSON is written even when some words were refused; the status of 1 tells a script
        // that the board lacks part of its list.
        return check.Refused.Count == 0 ? CommandLine.ExitDone : CommandLine.ExitFailed;
    }
}

/// <summary>
/// <c>pdf (--level N | --theme NAME --difficulty D --seed N | --code CODE) --out FILE [--paper a4|letter]</c>:
/// writes a printable puzzle (the grid, its words, then the answer key) for a level, a theme
/// board or a made puzzle's code. Exit status: 0 done, 1 no such puzzle or the file cannot be
/// written, 2 bad arguments.
/// </summary>
public static class PdfCommand
{
    /// <summary>
    /// Builds a new option on each call, so make and pdf each own theirs and read it back through
    /// their own object.
    /// </summary>
    internal static Option<string?> PaperOption()
    {
        var paper = new Option<string?>("--paper")
        {
            HelpName = "P",
            Description = "Paper: a4 or letter (default: the custom of the system's language and region)",
        };
        // Paper matches these two spellings exactly, so a name added here also needs a case there;
        // otherwise it would fall through to the regional default.
        paper.AcceptOnlyFromAmong("a4", "letter");
        return paper;
    }

    /// <summary>
    /// Null, meaning the option was not given, reaches the last case, where the current culture
    /// picks the size.
    /// </summary>
    internal static PaperSize Paper(string? name) => name switch
    {
        "a4" => PaperSize.A4,
        "letter" => PaperSize.Letter,
        _ => PuzzlePdf.PaperFor(CultureInfo.CurrentCulture),
    };

    public static Command Create(CliIo io)
    {
        var level = CliOptions.OptionalInt("--level", "N", 1, int.MaxValue, "Level number, counted from 1");
        var theme = CliOptions.Text("--theme", "NAME", "Theme name, with --difficulty and --seed");
        var difficulty = new Option<string?>("--difficulty") { HelpName = "D", Description = "Difficulty of the theme board: easy, medium or hard" };
        difficulty.AcceptOnlyFromAmong("easy", "medium", "hard");
        var seed = CliOptions.OptionalInt("--seed", "N", int.MinValue, int.MaxValue, "First seed of the theme board");
        var code = CliOptions.Text("--code", "CODE", "A made puzzle's code (as the puzzle maker copies it)");
        var output = CliOptions.Text("--out", CliOptions.FileHelpName, "The PDF file to write", required: true);
        var paper = PaperOption();
        var command = new Command("pdf", "Write a printable puzzle and its answer key as a PDF")
        {
            level, theme, difficulty, seed, code, output, paper,
        };
        // The sources exclude one another, which no single option can check, so the rule sits on
        // the command. The action relies on it and does not test the combination again.
        command.Validators.Add(result =>
        {
            // Counts the sources present: none gives 0 and --level together with --code gives 2,
            // and both are refused because only 1 passes.
            int chosen = (result.GetResult(level) != null ? 1 : 0) + (result.GetResult(theme) != null ? 1 : 0) + (result.GetResult(code) != null ? 1 : 0);
            if (chosen != 1) result.AddError("give exactly one of --level, --theme or --code");
            else if (result.GetResult(theme) != null && (result.GetResult(difficulty) == null || result.GetResult(seed) == null))
                result.AddError("--theme needs --difficulty and --seed");
        });
        command.SetAction(parse =>
        {
            string outPath = parse.GetValue(output)!;
            var paperSize = Paper(parse.GetValue(paper));
            // The sources are tried in turn and each branch returns, so reaching the end means
            // that --code was the one given.
            if (parse.GetValue(level) is { } n)
            {
                if (!LevelCommand.TryGetBoard(n, out var board, out string error))
                {
                    io.Error.WriteLine("pdf: " + error);
                    return CommandLine.ExitFailed;
                }
                // The invariant culture keeps the number in the title the same on all systems, as
                // in "Level 12".
                return WriteFile("pdf", outPath, [new PrintedPuzzle(string.Create(CultureInfo.InvariantCulture, $"Level {n}"), board!)], paperSize, io);
            }
            if (parse.GetValue(theme) is { } name)
            {
                // The validator has made sure that --difficulty and --seed accompany --theme,
                // which is why neither is tested for null here.
                var d = ThemeBoardCommand.ParseDifficultyName(parse.GetValue(difficulty)!);
                if (!ThemeBoardCommand.TryDraw(name, d, parse.GetValue(seed)!.Value, out var draw, out string error))
                {
                    io.Error.WriteLine("pdf: " + error);
                    return CommandLine.ExitFailed;
                }
                return WriteFile("pdf", outPath, [new PrintedPuzzle($"{name} ({d})", draw!.Board)], paperSize, io);
            }
            // Only the shape of the option was settled by the parser; a code that cannot be read
            // is found here and gives status 1, not 2.
            if (!MadePuzzle.TryParse(parse.GetValue(code), out var puzzle, out string codeError))
            {
                io.Error.WriteLine("pdf: " + codeError);
                return CommandLine.ExitFailed;
            }
            // The board is not stored in the code but built again from what the code holds, with
            // the shipped blocked list as in make.
            var made = puzzle!.Build(BlockedStrings.LoadShipped());
            return WriteFile("pdf", outPath, [new PrintedPuzzle(puzzle.Title, made.Board)], paperSize, io);
        });
        return command;
    }

    /// <summary>
    /// Shared last step of make and pdf; commandName only prefixes the messages. The exceptions
    /// listed become one line and status 1, and other kinds pass through to the caller.
    /// </summary>
    internal static int WriteFile(string commandName, string path, IReadOnlyList<PrintedPuzzle> puzzles, PaperSize paper, CliIo io)
    {
        try
        {
            PuzzlePdf.Write(path, puzzles, paper);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            io.Error.WriteLine($"{commandName}: cannot write {path}: {Log.Escape(e.Message)}");
            return CommandLine.ExitFailed;
        }
        // Each puzzle takes two pages, the grid and its answer key, so one puzzle is reported as 2
        // pages.
        io.Error.WriteLine($"{commandName}: wrote {path} ({puzzles.Count * 2} pages)");
        return CommandLine.ExitDone;
    }
}
