/*
 * Builds the config command, whose two subcommands both go through Run, and supplies the packaged
 * version string that --version prints. Run loads the key pair first and passes it to Decrypt or
 * Encrypt, which read their input through CommandLine.TryReadInput and write the result to the
 * given output stream. TryReadPackagedVersion takes the same key path but returns its error text
 * to the caller instead of printing it. No state is kept between calls, so the key asset is read
 * again each time.
 */
using System.CommandLine;
using System.Security.Cryptography;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace Game.Cli;

/// <summary>
/// <c>config decrypt [FILE]</c> prints the plain JSON of an encrypted configuration (by default the
/// packaged StreamingAssets/Config.json); <c>config encrypt [FILE]</c> reads a plain JSON object
/// (a file, or standard input when FILE is missing or "-") and prints its encrypted text. The
/// keys are those of the packaged "DESKey" asset. Exit status: 0 done, 1 bad input, 2 bad arguments.
/// </summary>
public static class ConfigCommand
{
    public static Command Create(CliIo io)
    {
        var decryptFile = CliOptions.InputFile("Encrypted configuration; the packaged one when missing, standard input for \"-\"");
        var decrypt = new Command("decrypt", "Print the plain JSON of an encrypted configuration") { decryptFile };
        // GetValue gives null when FILE is left out; Run gives that null a different meaning for
        // each direction.
        decrypt.SetAction(parse => Run(encrypt: false, parse.GetValue(decryptFile), io));

        var encryptFile = CliOptions.InputFile("Plain JSON object; standard input when missing or \"-\"");
        var encrypt = new Command("encrypt", "Print the encrypted text of a plain JSON configuration") { encryptFile };
        encrypt.SetAction(parse => Run(encrypt: true, parse.GetValue(encryptFile), io));

        return new Command("config", "Read or write the encrypted packaged configuration (keys of the packaged DESKey asset)")
        {
            decrypt, encrypt,
        };
    }

    public static int Run(bool encrypt, string? file, CliIo io)
    {
        // The keys come first, so a bad key asset ends the command before standard input is
        // consumed.
        if (!TryReadKeys(out string key, out string iv, out string? keyError))
        {
            io.Error.WriteLine("config: " + keyError);
            return 1;
        }

        // Only a missing name selects the packaged file: "config decrypt" reads
        // DefaultConfigPath(), while "config decrypt -" passes "-" on and reads standard input.
        // Encrypt keeps the null, which TryReadInput also takes as standard input.
        return encrypt
            ? Encrypt(file, key, iv, io.In, io.Out, io.Error)
            : Decrypt(file ?? DefaultConfigPath(), key, iv, io.In, io.Out, io.Error);
    }

    /// <summary>The packaged configuration file.</summary>
    public static string DefaultConfigPath() =>
        Path.Combine(AppPaths.ContentRoot, Resources.StreamingAssetsFolder, PackagedConfig.FILE_NAME);

    private static int Decrypt(string file, string key, string iv, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryReadInput("config", file, stdin, out string text, out string? error))
        {
            stderr.WriteLine(error);
            return 1;
        }
        string plain;
        try
        {
            // Trimming drops the line end that Encrypt's WriteLine adds, so saved output of
            // encrypt can be fed straight back in.
            plain = DESUtil.Decrypt(text.Trim(), key, iv);
        }
        catch (FormatException)
        {
            stderr.WriteLine($"config: {Describe(file)} is not Base64 text");
            return 1;
        }
        catch (CryptographicException ex)
        {
            stderr.WriteLine($"config: {Describe(file)} does not decrypt with the DESKey key ({ex.Message})");
            return 1;
        }
        // The text is printed before it is checked, so a result that is not a JSON object can
        // still be inspected; a caller must look at the exit status, not at whether there was
        // output.
        stdout.WriteLine(plain);
        if (!IsJsonObject(plain, out string? why))
        {
            stderr.WriteLine($"config: the decrypted text is not a JSON object ({why}); the game would use the defaults");
            return 1;
        }
        return 0;
    }

    private static int Encrypt(string? file, string key, string iv, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryReadInput("config", file, stdin, out string text, out string? error))
        {
            stderr.WriteLine(error);
            return 1;
        }
        // Checked before encrypting, so on bad input standard output stays empty and a redirected
        // file gets no unusable text.
        if (!IsJsonObject(text, out string? why))
        {
            stderr.WriteLine($"config: {Describe(file)} is not a JSON object ({why}); nothing encrypted");
            return 1;
        }
        // The text is encrypted as read, not rebuilt from the parsed JSON, so its spacing and
        // member order are kept.
        stdout.WriteLine(DESUtil.Encrypt(text, key, iv));
        return 0;
    }

    /// <summary>
    /// The game's version: the "Version" member of the packaged configuration, read from the
    /// packaged files only (never from the player's data folder).
    /// </summary>
    public static bool TryReadPackagedVersion(out string version, out string? error)
    {
        // Set up front because the early returns need it assigned; error is null on success, left
        // so by TryReadKeys.
        version = "";
        if (!TryReadKeys(out string key, out string iv, out error))
            return false;
        string path = DefaultConfigPath();
        try
        {
            string plain = DESUtil.Decrypt(File.ReadAllText(path).Trim(), key, iv);
            version = JObject.OptParse(plain)["Version"].OptString();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or CryptographicException)
        {
            error = $"cannot read the packaged configuration {path}: {ex.Message}";
            return false;
        }
        // A missing member and an empty one are reported alike, so true guarantees a non-empty
        // version.
        if (string.IsNullOrEmpty(version))
        {
            error = $"the packaged configuration {path} names no \"Version\"";
            return false;
        }
        return true;
    }

    // The keys come from the packaged asset itself: this tool works on the shipped content and
    // must not look into (or create) the player's data folder.
    private static bool TryReadKeys(out string key, out string iv, out string? error)
    {
        // Both stay empty on each failure path; they are filled together only after the two values
        // pass the checks.
        key = iv = "";
        string path = Path.Combine(AppPaths.ContentRoot, DESKey.DEFAULT_NAME + ".json");
        try
        {
            var asset = DataAsset.Parse(DESKey.DEFAULT_NAME, File.ReadAllBytes(path));
            string? k = asset.Get("key"), i = asset.Get("iv");
            if (k is null || i is null)
            {
                // Names one field only: if both are absent, the message mentions "key".
                error = $"{path} lacks the string field \"{(k is null ? "key" : "iv")}\"";
                return false;
            }
            // Length counts chars, so the ASCII test is what makes it equal the byte count too; an
            // accented letter would be one char but two bytes in UTF-8.
            if (k.Length != DESUtil.KeySize || i.Length != DESUtil.KeySize || !k.All(char.IsAscii) || !i.All(char.IsAscii))
            {
                error = $"{path}: \"key\" and \"iv\" must be {DESUtil.KeySize} ASCII characters each";
                return false;
            }
            key = k;
            iv = i;
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = $"cannot read the key asset {path}: {ex.Message}";
            return false;
        }
    }

    /// <summary>
    /// The reason doubles as the result: why is null exactly when the text parses to a JObject, and
    /// otherwise holds the words callers put in their message.
    /// </summary>
    private static bool IsJsonObject(string text, out string? why)
    {
        try
        {
            JToken? token = JToken.Parse(text);
            why = token switch
            {
                null => "no JSON value",
                JObject => null,
                _ => "the top-level value is an array",
            };
            return why is null;
        }
        catch (JsonException ex)
        {
            why = ex.Message;
            return false;
        }
    }

    private static string Describe(string? file) => file is null or "-" ? "the standard input" : file;
}
