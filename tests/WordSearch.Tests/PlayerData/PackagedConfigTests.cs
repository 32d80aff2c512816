/*
 * Tests the packaged configuration from both sides: PackagedConfig reading it from the content
 * folder, and the config command encrypting and decrypting it. The command tests go through Run,
 * which returns the exit code with the captured output and error text. Exit code 0 means success,
 * 1 means that the input was bad or missing, and 2 means that the command line itself was wrong.
 * Each test opens its own TempGameData first and disposes it at the end.
 */
using Game;
using Game.Cli;
using VPlugin.Data.Json;
using WordSearch.Tests.Cli;

namespace WordSearch.Tests.PlayerData;

public class PackagedConfigTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file, so the result
    /// does not depend on the working directory or on how deep the build output lies.
    /// </summary>
    private static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "WordSearch.slnx")))
                return Path.Combine(dir.FullName, relative);
        }
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Out, string Err) Run(string input, params string[] args)
    {
        // Puts "config" in front of the arguments, so callers pass what follows it; input becomes
        // the command's standard input.
        var run = CliRun.WithInput(input, ["config", .. args]);
        return (run.Code, run.Out, run.Err);
    }

    [Fact]
    public void The_packaged_configuration_decrypts_to_its_plain_source()
    {
        using var data = new TempGameData(testKey: false);

        // The error is passed as the assertion message, so a failed read reports its reason.
        Assert.True(PackagedConfig.TryRead(out string? json, out string? error), error);
        var config = JObject.Parse(json!)!;
        var source = JObject.Parse(File.ReadAllText(RepoFile("tools/content/config.plain.json")))!;

        // Both sides are parsed and written out again by the same code, so the layout of the
        // source file does not matter.
        Assert.Equal(source.ToString(), config.ToString());
        Assert.True(config["Version"].IsString);
        Assert.True(config["VersionCode"].IsNumber);
        foreach (string flag in (string[])["TVMode", "Log", "ShowFPS"])
            Assert.True(config[flag].IsBool, flag);
    }

    [Fact]
    public void The_packaged_configuration_fails_to_read_when_damaged_or_missing()
    {
        using var data = new TempGameData(ownContent: true, testKey: false);
        // With the key file in place, the missing Config.json is what stops the first read. Each
        // later write gets one stage further: present but not Base64, then Base64 that does not
        // decrypt.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "DESKey.json"), Path.Combine(data.ContentRoot, "DESKey.json"));

        Assert.False(PackagedConfig.TryRead(out string? json, out string? error));
        Assert.Null(json);
        Assert.Contains("Config.json", error);

        data.WriteContent("StreamingAssets/Config.json", "{\"Version\":\"1.0\"}");
        Assert.False(PackagedConfig.TryRead(out _, out error));
        Assert.Contains("Base64", error);

        // 16 bytes are two whole DES blocks, so decoding and length pass and the failure comes
        // from the padding, which the message links to the key file.
        data.WriteContent("StreamingAssets/Config.json", Convert.ToBase64String(new byte[16]));
        Assert.False(PackagedConfig.TryRead(out _, out error));
        Assert.Contains("DESKey", error);
    }

    [Fact]
    public void Encrypt_then_decrypt_gives_back_the_text()
    {
        using var data = new TempGameData();
        const string plain = "{\"Version\":\"2.3.4\",\"VersionCode\":7,\"Log\":true,\"Name\":\"é 钻\"}";

        var encrypted = Run(plain, "encrypt");
        Assert.Equal(0, encrypted.Code);
        Assert.Equal("", encrypted.Err);

        string file = Path.Combine(data.Root, "Config.json");
        // The output is stored and decrypted exactly as printed, without trimming, so both ways of
        // decrypting must accept what the command writes.
        File.WriteAllText(file, encrypted.Out);
        var decrypted = Run("", "decrypt", file);

        Assert.Equal((0, plain + Environment.NewLine, ""), decrypted);
        Assert.Equal(plain, PackagedConfig.Decrypt(encrypted.Out));
    }

    [Fact]
    public void Decrypt_without_a_file_shows_the_packaged_configuration()
    {
        using var data = new TempGameData();
        var result = Run("", "decrypt");

        Assert.Equal(0, result.Code);
        // Tied to the version in the packaged file, so raising that version means changing this
        // value too.
        Assert.Equal("1.0.0", JObject.Parse(result.Out)!["Version"].OptString());
    }

    [Theory]
    [InlineData("encrypt", "[1,2]", "not a JSON object")]
    [InlineData("encrypt", "{\"a\":", "not a JSON object")]
    [InlineData("encrypt", "", "not a JSON object")]
    [InlineData("decrypt", "{\"Version\":\"1\"}", "not Base64")]
    [InlineData("decrypt", "AAAAAAAAAAA=", "does not decrypt")]
    public void Bad_input_is_refused_with_exit_code_1(string mode, string input, string message)
    {
        using var data = new TempGameData();
        string file = Path.Combine(data.Root, "input.txt");
        File.WriteAllText(file, input);

        // Standard input is left empty here, so the message can only stem from the file; "-" below
        // selects standard input instead.
        var fromFile = Run("", mode, file);
        var fromStdin = Run(input, mode, "-");

        Assert.Equal(1, fromFile.Code);
        Assert.Contains(message, fromFile.Err);
        Assert.Equal(1, fromStdin.Code);
        Assert.Contains(message, fromStdin.Err);
    }

    [Fact]
    public void Decrypted_text_that_is_not_an_object_is_shown_and_flagged()
    {
        using var data = new TempGameData();
        var encrypted = Run("{\"a\":1}", "encrypt");
        // Encrypted directly, since the encrypt command refuses anything but an object, as the
        // "[1,2]" case above shows.
        string notAnObject = DESUtil.Encrypt("[1]", DESKey.DefaultKey, DESKey.DefaultIV);

        var result = Run(notAnObject, "decrypt", "-");

        Assert.Equal(0, encrypted.Code);
        Assert.Equal(1, result.Code);
        // The decrypted text is still printed despite exit code 1, so it can be inspected, while
        // the complaint goes to the error stream.
        Assert.Equal("[1]" + Environment.NewLine, result.Out);
        Assert.Contains("not a JSON object", result.Err);
    }

    [Theory]
    [InlineData("WordSearch config: Required command was not provided.")]
    [InlineData("WordSearch config: Unrecognized command or argument 'show'.", "show")]
    [InlineData("WordSearch config decrypt: Unrecognized command or argument 'b'.", "decrypt", "a", "b")]
    [InlineData("WordSearch config decrypt: the file name is empty", "decrypt", "")]
    [InlineData("WordSearch config encrypt: the file name is empty", "encrypt", "")]
    [InlineData("WordSearch config encrypt: the file name is empty", "encrypt", " ")]
    public void Bad_usage_exits_with_2_and_one_line(string message, params string[] args)
    {
        using var data = new TempGameData();
        var result = Run("", args);

        Assert.Equal(2, result.Code);
        Assert.Equal("", result.Out);
        // Pins the message and the usage heading right after it, but leaves the rest of the usage
        // text free to change.
        Assert.StartsWith(message + Environment.NewLine + "Usage:" + Environment.NewLine, result.Err);
    }

    [Fact]
    public void A_byte_order_mark_on_standard_input_is_not_encrypted()
    {
        using var data = new TempGameData();
        var withMark = Run("\uFEFF{\"Version\":\"1\"}", "encrypt");
        var without = Run("{\"Version\":\"1\"}", "encrypt");

        Assert.Equal(0, withMark.Code);
        // DES with the same key and IV gives the same output for the same text, so equal outputs
        // prove that the mark was dropped before encryption.
        Assert.Equal(without.Out, withMark.Out);
    }

    [Fact]
    public void A_missing_input_file_is_reported()
    {
        using var data = new TempGameData();
        var result = Run("", "decrypt", "/nonexistent/Config.json");

        // A missing file counts as bad input, not bad usage, hence 1 and not 2.
        Assert.Equal(1, result.Code);
        Assert.Contains("/nonexistent/Config.json", result.Err);
    }
}
