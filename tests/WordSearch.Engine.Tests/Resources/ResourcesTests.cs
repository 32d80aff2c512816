/*
 * Exercises Resources, which turns a path into a typed asset from two folders: PatchRoot for
 * downloaded files and ContentRoot for packaged ones. A load refuses bad paths, prefers a
 * registered object of the right type, and otherwise gives a cached asset or decodes a file, patch
 * before content. A patch file that does not decode, or that a caller's check refuses, is moved
 * aside and the packaged one takes its place. Async calls work in the background and hand over
 * their result at a MainThreadDispatcher drain. The small helpers write test files under either
 * root.
 */
using System.Numerics;
using System.Text;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests;

public class ResourcesTests : EngineSandbox
{
    /// <summary>
    /// GetBytes writes no byte order mark, so a test that needs one has to add it itself.
    /// </summary>
    private string Content(string relative, string text) => Content(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns the full path of the written file, which lets a test change that file behind the
    /// cache's back.
    /// </summary>
    private string Content(string relative, byte[] bytes) => WriteFile(ContentRoot, relative, bytes);

    private string Patch(string relative, string text) => Patch(relative, Encoding.UTF8.GetBytes(text));

    private string Patch(string relative, byte[] bytes) => WriteFile(PatchRoot, relative, bytes);

    /// <summary>
    /// The folder is decided before the extension. In the fourth row .txt comes earlier in the
    /// extension order, yet the patch's .json wins over the packaged .txt.
    /// </summary>
    [Theory]
    [InlineData("Texts/a.txt", "Texts/a.txt", "patch")]
    [InlineData("Texts/a.txt", null, "content")]
    [InlineData(null, "Texts/a.txt", "patch")]
    [InlineData("Texts/a.txt", "Texts/a.json", "patch")]
    [InlineData("Texts/a.json", "Texts/a.csv", "patch")]
    public void A_patch_file_is_preferred_over_the_packaged_one(string? contentFile, string? patchFile, string expected)
    {
        if (contentFile is not null)
            Content(contentFile, "content");
        if (patchFile is not null)
            Patch(patchFile, "patch");
        Assert.Equal(expected, Resources.Load<TextAsset>("Texts/a")?.Text);
    }

    /// <summary>
    /// Each file holds its own name as text, so the loaded text tells which one was picked. The
    /// rows pair neighbours and together fix the order .txt, .json, .bytes, .csv, exact name; .md
    /// is not tried.
    /// </summary>
    [Theory]
    [InlineData(new[] { "x.txt", "x.json" }, "x.txt")]
    [InlineData(new[] { "x.json", "x.bytes" }, "x.json")]
    [InlineData(new[] { "x.bytes", "x.csv" }, "x.bytes")]
    [InlineData(new[] { "x.csv", "x" }, "x.csv")]
    [InlineData(new[] { "x" }, "x")]
    [InlineData(new[] { "x.md" }, null)]
    public void A_text_resource_tries_its_extensions_in_order_then_the_exact_name(string[] files, string? expected)
    {
        foreach (string f in files)
            Content("T/" + f, f);
        Assert.Equal(expected, Resources.Load<TextAsset>("T/x")?.Text);
    }

    [Fact]
    public void A_text_asset_keeps_its_bytes_and_reads_its_text_without_the_byte_order_mark()
    {
        // EF BB BF is the UTF-8 byte order mark. Bytes has to keep these three, since callers may
        // want the file unchanged, while Text starts at the brace.
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"hello\":\"wörld\"}")];
        Content("en/LumoText.json", bytes);
        var text = Resources.Load<TextAsset>("en/LumoText")!;
        Assert.Equal("LumoText", text.Name);
        Assert.Equal(bytes, text.Bytes);
        Assert.Equal("{\"hello\":\"wörld\"}", text.Text);
    }

    /// <summary>
    /// The list runs from real asset types to object, which asks for whatever is there, and Uri,
    /// which is no asset type; the outcome is the same for all of them.
    /// </summary>
    [Theory]
    [InlineData(typeof(TextAsset))]
    [InlineData(typeof(Texture2D))]
    [InlineData(typeof(Sprite))]
    [InlineData(typeof(SpriteAtlas))]
    [InlineData(typeof(AudioClip))]
    [InlineData(typeof(DataAsset))]
    [InlineData(typeof(object))]
    [InlineData(typeof(Uri))]
    public void A_missing_resource_gives_null_with_one_warning_per_path(Type type)
    {
        Assert.Null(Resources.Load("Nowhere/thing", type));
        Assert.Null(Resources.Load("Nowhere/thing", type));
        Assert.Null(Resources.Load("Nowhere/other", type));
        var warnings = LinesOf(LogLevel.Warning).ToList();
        // Three loads give two warnings, because the second request for Nowhere/thing adds none.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Nowhere/thing", warnings[0]);
        Assert.Contains("Nowhere/other", warnings[1]);
        Assert.Empty(LinesOf(LogLevel.Error));
    }

    /// <summary>
    /// The rows cover climbing at the start and after going down a folder, both kinds of slash,
    /// rooted and drive paths, a NUL, and paths with no name left in them, such as ./ and blanks.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("UI/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("C:/secret")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("./")]
    [InlineData("a\0b")]
    public void A_path_that_is_rooted_or_climbs_out_is_refused(string path)
    {
        // Something to find one folder above the content and patch folders.
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(DataDir, "secret.txt"), "secret");

        // A refusal is logged on each call, unlike a missing file, which warns once per path.
        // These two loads, ReqFile and SaveDownloadedPicture make the four errors counted below.
        Assert.Null(Resources.Load<TextAsset>(path));
        Assert.Null(Resources.Load(path));
        Assert.False(Resources.ReadStreamingAsset(path, out string? text, out string? error));
        Assert.Null(text);
        Assert.Contains("refused", error);
        Assert.Null(Resources.ReqFile(path));
        Assert.False(Resources.SaveDownloadedPicture(path, TestMedia.Png(1, 1)));
        // The streaming folder lies one level deeper than the content root, so it takes two steps
        // up to reach the planted file.
        Assert.False(Resources.ReadStreamingAsset("../../secret.txt", out _, out _));

        // Each refusal is logged, except the streaming-asset reads, which report it to the caller.
        Assert.Equal(4, LinesOf(LogLevel.Error).Count());
        Assert.All(LinesOf(LogLevel.Error), l => Assert.Contains("refused", l));
        // A refused picture must leave nothing behind in the patch folder; the folder itself need
        // not exist.
        Assert.False(Directory.Exists(PatchRoot) && Directory.EnumerateFiles(PatchRoot, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void Redundant_separators_and_dot_parts_name_the_same_resource()
    {
        Content("UI/Panel.txt", "panel");
        var a = Resources.Load<TextAsset>("UI/Panel");
        // Getting the same object back shows that the cache is keyed by the cleaned-up path, not
        // by the text the caller passed.
        Assert.Same(a, Resources.Load<TextAsset>("UI//./Panel"));
        Assert.Same(a, Resources.Load<TextAsset>("UI\\Panel"));
    }

    [Fact]
    public void A_png_decodes_to_rgba_pixels_top_row_first()
    {
        Content("Pics/pic.png", TestMedia.Png(3, 2));
        var tex = Resources.Load<Texture2D>("Pics/pic")!;
        Assert.Equal("pic", tex.Name);
        Assert.Equal((3, 2), (tex.Width, tex.Height));
        // Pixels holds four bytes per pixel, so a 3 by 2 picture has 24 of them, starting at the
        // top left.
        Assert.Equal(TestMedia.Pixels(3, 2), tex.Pixels);
        Assert.Equal(0, tex.Version);

        // Writing into the array does not change Version by itself, so MarkChanged has to announce
        // it. SetPixels counts as a change on its own, which makes two.
        tex.Pixels[0] = 1;
        tex.MarkChanged();
        tex.SetPixels(new byte[3 * 2 * 4]);
        Assert.Equal(2, tex.Version);
        // The new array must have exactly Width x Height x 4 bytes, here 24.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new byte[5]));
    }

    [Fact]
    public void A_jpeg_decodes_with_its_size_and_colour()
    {
        Content("Pics/photo.jpg", TestMedia.Jpg(16, 8, 200, 40, 90));
        var tex = Resources.Load<Texture2D>("Pics/photo")!;
        Assert.Equal((16, 8), (tex.Width, tex.Height));
        for (int i = 0; i < tex.Pixels.Length; i += 4)
        {
            // JPEG is lossy, so each channel may be off by 10 from the 200, 40 and 90 that went
            // in. The format has no alpha, and every pixel comes out opaque.
            Assert.InRange(tex.Pixels[i], 190, 210);
            Assert.InRange(tex.Pixels[i + 1], 30, 50);
            Assert.InRange(tex.Pixels[i + 2], 80, 100);
            Assert.Equal(255, tex.Pixels[i + 3]);
        }
    }

    /// <summary>
    /// Border values come in the order left, bottom, right, top. Without settings the border is
    /// zero and the pivot is the centre. Settings that do not parse, have too few numbers, a
    /// negative border or a non-number fall back to those defaults with a warning, and the sprite
    /// still loads.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, 0, 0.5f, 0.5f, false)]
    [InlineData("{}", 0, 0, 0, 0, 0.5f, 0.5f, false)]
    [InlineData("{\"border\":[4,5,6,7]}", 4, 5, 6, 7, 0.5f, 0.5f, false)]
    [InlineData("{\"pivot\":[0,1]}", 0, 0, 0, 0, 0f, 1f, false)]
    [InlineData("{\"border\":[1,2,3,4],\"pivot\":[0.25,0.75]}", 1, 2, 3, 4, 0.25f, 0.75f, false)]
    [InlineData("{\"border\":[1,2,3]}", 0, 0, 0, 0, 0.5f, 0.5f, true)]
    [InlineData("{\"border\":[-1,2,3,4]}", 0, 0, 0, 0, 0.5f, 0.5f, true)]
    [InlineData("{\"pivot\":[\"a\",1]}", 0, 0, 0, 0, 0.5f, 0.5f, true)]
    [InlineData("not json", 0, 0, 0, 0, 0.5f, 0.5f, true)]
    public void A_sprite_is_the_whole_picture_with_optional_borders_and_pivot(
        string? settings, int left, int bottom, int right, int top, float px, float py, bool ignored)
    {
        Content("Sprites/button.png", TestMedia.Png(20, 10));
        if (settings is not null)
            Content("Sprites/button.sprite.json", settings);

        var sprite = Resources.Load<Sprite>("Sprites/button")!;
        Assert.Equal("button", sprite.Name);
        Assert.Equal(new PixelRect(0, 0, 20, 10), sprite.Rect);
        Assert.Equal(new SpriteBorder(left, bottom, right, top), sprite.Border);
        Assert.Equal(new Vector2(px, py), sprite.Pivot);
        // The sprite shares the texture that a plain load of the same path gives, so the pixels
        // are not held twice.
        Assert.Same(Resources.Load<Texture2D>("Sprites/button"), sprite.Texture);
        Assert.Equal(ignored ? 1 : 0, LinesOf(LogLevel.Warning).Count(l => l.Contains("button.sprite.json")));
    }

    [Fact]
    public void An_atlas_is_a_folder_of_pictures_merged_from_patch_and_content()
    {
        Content("Theme/Animals.png", TestMedia.Png(4, 4));
        Content("Theme/Fruit.png", TestMedia.Png(4, 4));
        // These settings exist in the content folder alone, yet they must apply to the patched
        // Fruit picture: a picture and its settings are looked up separately.
        Content("Theme/Fruit.sprite.json", "{\"border\":[1,1,1,1]}");
        Content("Theme/notes.txt", "not a sprite");
        Patch("Theme/Fruit.png", TestMedia.Png(8, 6));
        Patch("Theme/Space.jpg", TestMedia.Jpg(5, 5, 0, 0, 0));

        var atlas = Resources.Load<SpriteAtlas>("Theme")!;
        Assert.Equal("Theme", atlas.Name);
        // The names are the union of both folders in alphabetical order, without extensions; the
        // text file is left out because it is no picture.
        Assert.Equal(["Animals", "Fruit", "Space"], atlas.SpriteNames);
        var fruit = atlas.GetSprite("Fruit")!;
        Assert.Equal((8, 6), (fruit.Width, fruit.Height));
        Assert.Equal(new SpriteBorder(1, 1, 1, 1), fruit.Border);
        Assert.Equal((4, 4), (atlas.GetSprite("Animals")!.Width, atlas.GetSprite("Animals")!.Height));
        Assert.Null(atlas.GetSprite("notes"));
        Assert.Null(atlas.GetSprite("Missing"));
    }

    [Fact]
    public void An_atlas_makes_only_the_sprites_asked_for_and_decodes_their_pixels_from_the_file()
    {
        // The size depends on the index so that a mix-up would show: i07 is 3 + 7 % 5 = 5 wide and
        // 2 + 7 % 3 = 3 high.
        for (int i = 0; i < 40; i++)
            Content($"Icons/i{i:00}.png", TestMedia.Png(3 + i % 5, 2 + i % 3));
        Content("Icons/broken.png", Encoding.ASCII.GetBytes("not a picture at all, only text"));

        var atlas = Resources.Load<SpriteAtlas>("Icons")!;
        // Count goes by file names, so the broken file is included, and no sprite has been made
        // yet.
        Assert.Equal(41, atlas.Count);
        Assert.Equal(0, atlas.MadeCount);

        var seven = atlas.GetSprite("i07")!;
        Assert.Same(seven, atlas.GetSprite("i07"));
        Assert.Equal(1, atlas.MadeCount);
        Assert.Equal((5, 3), (seven.Width, seven.Height));
        // the pixels are those the eager decoder gives, whether the worker got there first or not
        var eager = Texture2D.Decode("i07", TestMedia.Png(5, 3));
        // Reading Pixels gives the finished picture even if background decoding has not reached
        // it, so IsDecoded must be true afterwards.
        Assert.Equal(eager.Pixels, seven.Texture.Pixels);
        Assert.True(seven.Texture.IsDecoded);

        // a file whose header is no picture's gives no sprite
        Assert.Null(atlas.GetSprite("broken"));
        // Sprites makes all that were not asked for yet and leaves out the broken one. MadeCount
        // counts the files tried, so the failure brings it to 41.
        Assert.Equal(40, atlas.Sprites.Count);
        Assert.Equal(41, atlas.MadeCount);
    }

    /// <summary>
    /// Tag 1 is integer PCM and tag 3 is floating point. The extensible rows carry the tag inside
    /// the longer WAVE header, and must decode just like the plain ones.
    /// </summary>
    [Theory]
    [InlineData(1, 16, 1, false)]
    [InlineData(1, 16, 2, false)]
    [InlineData(1, 8, 1, false)]
    [InlineData(3, 32, 2, false)]
    [InlineData(1, 16, 2, true)]
    [InlineData(3, 32, 1, true)]
    public void A_wav_file_decodes_to_its_samples(int formatTag, int bits, int channels, bool extensible)
    {
        const int rate = 8000;
        const int frames = 400;
        // Values are in the file's own scale: 0 to 255 for 8 bits, a ramp up from -32768 for 16
        // bits, and -1.00 to 0.99 for floats. Channels are interleaved, so there are frames x
        // channels of them.
        double[] raw = Enumerable.Range(0, frames * channels).Select(i => bits switch
        {
            8 => (double)(i % 256),
            16 => i * 37 % 65536 - 32768,
            _ => (i % 200 - 100) / 100.0,
        }).ToArray();
        Content("Audio/click.wav", TestMedia.Wav(formatTag, bits, channels, rate, raw, extensible));

        var clip = Resources.Load<AudioClip>("Audio/click")!;
        Assert.Equal("click", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.SampleFrames);
        // 400 frames at 8000 per second last 0.05 s, whatever the channel count.
        Assert.Equal(0.05f, clip.Length, 0.0001f);
        if (bits == 32)
        {
            Assert.Equal(AudioSampleFormat.Float32, clip.Format);
            Assert.Equal(raw.Select(v => (float)v), clip.SamplesFloat!);
        }
        else
        {
            Assert.Equal(AudioSampleFormat.Pcm16, clip.Format);
            // 8-bit WAV samples are unsigned with silence at 128, so they are centred and scaled
            // up: 0 becomes -32768, 128 becomes 0 and 255 becomes 32512. 16-bit samples pass
            // through unchanged.
            var expected = bits == 8 ? raw.Select(v => (short)(((int)v - 128) << 8)) : raw.Select(v => (short)v);
            Assert.Equal(expected, clip.Samples16!);
        }
        // The output takes two bytes per sample for each source format, floats included: 800 bytes
        // in mono, 1600 in stereo.
        Assert.Equal(frames * channels * 2, clip.ToPcm16Bytes().Length);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_float_samples()
    {
        string fixture = Path.Combine(AppContext.BaseDirectory, "Resources", "Fixtures", "tone.ogg");
        Content("Audio/tone.ogg", File.ReadAllBytes(fixture));

        var clip = Resources.Load<AudioClip>("Audio/tone")!;
        Assert.Equal(AudioSampleFormat.Float32, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(0.25f, clip.Length, 0.01f);
        // Left carries 440 Hz, right 880 Hz: count sign changes per channel over the clip.
        var s = clip.SamplesFloat!;
        // Samples are interleaved, so s[i - 2] is the previous sample of the same channel. An
        // exact zero is not counted itself; the sample after it is, so one crossing through zero
        // counts once.
        int Crossings(int channel)
        {
            int n = 0;
            for (int i = channel + 2 * 2; i < s.Length; i += 2)
                if (Math.Sign(s[i]) != Math.Sign(s[i - 2]) && s[i] != 0)
                    n++;
            return n;
        }
        Assert.InRange(Crossings(0), 200, 240); // 440 Hz x 0.25 s x 2
        // 880 Hz x 0.25 s x 2 gives 440, with room for 20 either way; swapped channels would fail
        // both ranges.
        Assert.InRange(Crossings(1), 420, 460);
        // The peak should be near 0.5, which catches samples decoded at the wrong scale.
        Assert.InRange(s.Max(), 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("Pics/bad.png", "Pics/bad", typeof(Texture2D))]
    [InlineData("Audio/bad.wav", "Audio/bad", typeof(AudioClip))]
    [InlineData("Audio/bad.ogg", "Audio/bad", typeof(AudioClip))]
    [InlineData("Data/bad.json", "Data/bad", typeof(DataAsset))]
    public void A_file_that_does_not_decode_gives_null_and_one_error(string file, string path, Type type)
    {
        Content(file, "this is not the right kind of file");
        Assert.Null(Resources.Load(path, type));
        Assert.Null(Resources.Load(path, type));
        // Two loads leave a single error, so a failed decode is remembered and not tried again on
        // each request. The message has to name the file with its extension.
        Assert.Contains(file.Split('/')[1], Assert.Single(LinesOf(LogLevel.Error)));
    }

    [Fact]
    public void A_data_asset_keeps_strings_and_the_raw_text_of_other_values()
    {
        // Strings are decoded, and other values keep their source text, so 1.50 does not turn into
        // 1.5. A null member is dropped, which leaves 7 fields from 8 members.
        Content("AESKey.json", "{\"key\":\"0123456789abcdef\",\"iv\":\"fedcba9876543210\",\"n\":5,\"f\":1.50,\"b\":true," +
                               "\"o\":{\"x\":[1,2]},\"z\":null,\"key2\":\"a\\\"b\"}");
        var asset = Resources.Load<DataAsset>("AESKey")!;
        Assert.Equal("AESKey", asset.Name);
        Assert.Equal("0123456789abcdef", asset.Get("key"));
        Assert.Equal("fedcba9876543210", asset.Get("iv"));
        Assert.Equal("5", asset.Get("n"));
        Assert.Equal("1.50", asset.Get("f"));
        Assert.Equal("true", asset.Get("b"));
        Assert.Equal("{\"x\":[1,2]}", asset.Get("o"));
        Assert.Equal("a\"b", asset.Get("key2"));
        Assert.Null(asset.Get("z"));
        Assert.Null(asset.Get("absent"));
        Assert.Equal(7, asset.Fields.Count);

        // A .asset file is read as JSON as well.
        Content("Config/config.asset", "{\"Log\":\"1\"}");
        Assert.Equal("1", Resources.Load<DataAsset>("Config/config")!.Get("Log"));
        Content("Config/list.json", "[1,2]");
        // The top level must be an object, as an array has no names to look up.
        Assert.Null(Resources.Load<DataAsset>("Config/list"));
    }

    /// <summary>
    /// Where several asset types could be made from one file, the plainest is chosen: a picture
    /// gives a texture, not a sprite, and .json gives text, not a data asset. A folder holding
    /// pictures gives an atlas.
    /// </summary>
    [Theory]
    [InlineData("u/x.png", typeof(Texture2D))]
    [InlineData("u/x.jpg", typeof(Texture2D))]
    [InlineData("u/x.wav", typeof(AudioClip))]
    [InlineData("u/x.txt", typeof(TextAsset))]
    [InlineData("u/x.json", typeof(TextAsset))]
    [InlineData("u/x/a.png", typeof(SpriteAtlas))]
    public void An_untyped_load_gives_the_kind_of_file_it_finds(string file, Type expected)
    {
        // The bytes have to be valid for the extension, since the load decodes them and would
        // otherwise give null.
        byte[] bytes = Path.GetExtension(file) switch
        {
            ".png" => TestMedia.Png(2, 2),
            ".jpg" => TestMedia.Jpg(2, 2, 1, 2, 3),
            ".wav" => TestMedia.Wav(1, 16, 1, 8000, [0, 1, 2]),
            _ => Encoding.UTF8.GetBytes("{}"),
        };
        Content(file, bytes);
        Assert.IsType(expected, Resources.Load("u/x"));
        Assert.IsType(expected, Resources.Load<Asset>("u/x"));
    }

    /// <summary>
    /// Not an asset type, so no file can produce it and a result must come from the registry.
    /// </summary>
    private sealed class ScreenTemplate
    {
    }

    [Fact]
    public void A_registered_resource_is_returned_first_when_it_has_the_requested_type()
    {
        var template = new ScreenTemplate();
        Resources.Register("UI/HallBoard", template);
        Content("UI/HallBoard.txt", "a file of the same path");

        Assert.Same(template, Resources.Load<ScreenTemplate>("UI/HallBoard"));
        Assert.Same(template, Resources.Load("UI/HallBoard"));
        // The registered template is no TextAsset, so the request passes over it and reaches the
        // file of the same path.
        Assert.Equal("a file of the same path", Resources.Load<TextAsset>("UI/HallBoard")!.Text);

        var replacement = new ScreenTemplate();
        Resources.Register("UI/HallBoard", replacement);
        Assert.Same(replacement, Resources.Load<ScreenTemplate>("UI/HallBoard"));
        // Unloading empties the cache but keeps registrations, which last until Unregister is
        // called.
        Resources.UnloadAll();
        Assert.Same(replacement, Resources.Load<ScreenTemplate>("UI/HallBoard"));

        // The result tells whether something was registered, so the second call gives false.
        Assert.True(Resources.Unregister("UI/HallBoard"));
        Assert.False(Resources.Unregister("UI/HallBoard"));
        Assert.Null(Resources.Load<ScreenTemplate>("UI/HallBoard"));
        Assert.Contains("not registered", Assert.Single(LinesOf(LogLevel.Warning)));
    }

    [Fact]
    public void Loaded_assets_are_cached_until_unloaded()
    {
        // The path is kept so that the file can be changed after the first load; the old text
        // coming back then proves the cache answered.
        string file = Content("Texts/t.txt", "one");
        var first = Resources.Load<TextAsset>("Texts/t");
        File.WriteAllText(file, "two");
        Assert.Same(first, Resources.Load<TextAsset>("Texts/t"));
        Resources.UnloadAll();
        Assert.Equal("two", Resources.Load<TextAsset>("Texts/t")!.Text);
    }

    [Fact]
    public void An_async_load_reports_on_the_main_thread_at_a_drain_never_inside_the_call()
    {
        Content("Pics/pic.png", TestMedia.Png(2, 2));
        // The list needs no lock, because the callbacks run inside Drain on this test's own
        // thread.
        var results = new List<(string Path, object? Result, bool OnMain, int Thread)>();
        Resources.LoadAsync<Texture2D>("Pics/pic", t => results.Add(("pic", t, MainThreadDispatcher.IsMainThread, Environment.CurrentManagedThreadId)));
        Resources.LoadAsync<Texture2D>("Pics/missing", t => results.Add(("missing", t, MainThreadDispatcher.IsMainThread, Environment.CurrentManagedThreadId)));
        Assert.Empty(results);

        // Waits until both results are queued but does not drain, so the empty list shows that
        // finished work is still held back.
        WaitForPosts(2);
        Assert.Empty(results);
        Assert.Equal(2, MainThreadDispatcher.Drain());

        Assert.Equal(2, results.Count);
        // Two background loads may finish in either order, so results are found by name, not by
        // position.
        var pic = results.Single(r => r.Path == "pic");
        Assert.Equal((2, 2), (((Texture2D)pic.Result!).Width, ((Texture2D)pic.Result!).Height));
        Assert.Null(results.Single(r => r.Path == "missing").Result);
        Assert.All(results, r => Assert.True(r.OnMain));
        Assert.All(results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));

        // Already cached: still not called back inside the call.
        object? again = null;
        // A cached asset could be handed over at once, but callers rely on the callback coming
        // after the call has returned.
        Resources.LoadAsync<Texture2D>("Pics/pic", t => again = t);
        Assert.Null(again);
        WaitForPosts(1);
        MainThreadDispatcher.Drain();
        Assert.Same(pic.Result, again);
    }

    [Fact]
    public void A_streaming_asset_is_read_as_text_patch_first_with_an_error_when_missing()
    {
        // Streaming assets live in a StreamingAssets folder under each root. Callers name them
        // relative to it and with the extension, unlike Load.
        Content("StreamingAssets/Config.json", "packaged");
        Content("StreamingAssets/language.txt", "en");
        Patch("StreamingAssets/Config.json", "patched");

        Assert.True(Resources.ReadStreamingAsset("Config.json", out string? text, out string? error));
        // One of text and error is null: error after a successful read, text after a failed one.
        Assert.Equal(("patched", null), (text, error));
        Assert.True(Resources.ReadStreamingAsset("language.txt", out text, out error));
        Assert.Equal("en", text);
        Assert.False(Resources.ReadStreamingAsset("absent.txt", out text, out error));
        Assert.Null(text);
        Assert.Contains("absent.txt", error);

        var replies = new List<(string?, string?)>();
        Resources.ReadStreamingAssetAsync("Config.json", (t, e) => replies.Add((t, e)));
        Resources.ReadStreamingAssetAsync("absent.txt", (t, e) => replies.Add((t, e)));
        WaitForPosts(2);
        Assert.Empty(replies);
        MainThreadDispatcher.Drain();
        Assert.Contains(("patched", null), replies);
        Assert.Contains(replies, r => r.Item1 is null && r.Item2!.Contains("not found"));
    }

    /// <summary>
    /// A path without extension gets the one that fits the format of the bytes; a path that already
    /// has it is stored as given.
    /// </summary>
    [Theory]
    [InlineData("Ads/banner", "png", "Ads/banner.png")]
    [InlineData("Ads/banner", "jpg", "Ads/banner.jpg")]
    [InlineData("Ads/banner.png", "png", "Ads/banner.png")]
    public void A_saved_download_is_found_by_later_loads(string path, string format, string stored)
    {
        // The packaged picture is one pixel wide and is loaded first so that it is cached. Width 6
        // after the save shows that the save also dropped the old texture.
        Content("Ads/banner.png", TestMedia.Png(1, 1));
        Assert.Equal(1, Resources.Load<Texture2D>("Ads/banner")!.Width);
        // ReqFile looks for downloaded files alone, so it gives null although a packaged picture
        // exists.
        Assert.Null(Resources.ReqFile(path));

        byte[] bytes = format == "png" ? TestMedia.Png(6, 3) : TestMedia.Jpg(6, 3, 9, 9, 9);
        Assert.True(Resources.SaveDownloadedPicture(path, bytes));

        string full = Path.Combine(PatchRoot, stored);
        Assert.Equal(bytes, File.ReadAllBytes(full));
        Assert.Equal(full, Resources.ReqFile(path));
        Assert.Equal(full, Resources.ReqFile("Ads/banner"));
        Assert.Equal(6, Resources.Load<Texture2D>("Ads/banner")!.Width);
        Assert.Equal(6, Resources.Load<Sprite>("Ads/banner")!.Width);
        // A single file in the folder shows that saving leaves no temporary file behind.
        Assert.Single(Directory.GetFiles(Path.Combine(PatchRoot, "Ads")));
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_are_not_saved()
    {
        // The bytes decide, not the path: a server's error page and an empty reply are each
        // refused with one error.
        Assert.False(Resources.SaveDownloadedPicture("Ads/x", Encoding.UTF8.GetBytes("<html>error page</html>")));
        Assert.False(Resources.SaveDownloadedPicture("Ads/x", []));
        Assert.False(Directory.Exists(Path.Combine(PatchRoot, "Ads")) && Directory.EnumerateFiles(Path.Combine(PatchRoot, "Ads")).Any());
        Assert.Equal(2, LinesOf(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData("Ads/banner", "jpg", "png")]
    [InlineData("Ads/banner", "png", "jpg")]
    [InlineData("Ads/banner.jpg", "jpg", "png")]
    public void A_saved_download_replaces_the_pictures_of_the_path_in_other_formats(string path, string format, string older)
    {
        // Both formats answer to Ads/banner. If the older file stayed, a later load could pick it
        // over the new one, so the save has to remove it, even when the path names its extension.
        Patch("Ads/banner." + older, older == "png" ? TestMedia.Png(2, 2) : TestMedia.Jpg(2, 2, 9, 9, 9));
        Assert.Equal(2, Resources.Load<Texture2D>("Ads/banner")!.Width);

        byte[] bytes = format == "png" ? TestMedia.Png(6, 3) : TestMedia.Jpg(6, 3, 9, 9, 9);
        Assert.True(Resources.SaveDownloadedPicture(path, bytes));

        Assert.Equal(["banner." + format], Directory.GetFiles(Path.Combine(PatchRoot, "Ads")).Select(Path.GetFileName));
        Assert.Equal(6, Resources.Load<Texture2D>("Ads/banner")!.Width);
    }

    /// <summary>
    /// The cut PNG keeps its first 40 bytes, and signature and header take 33. Its size can still
    /// be read and the damage shows only in the pixel data, so a check of the header alone would
    /// miss it. The last row asks without a type.
    /// </summary>
    public static TheoryData<string, byte[], Type, string> DamagedPatchFiles => new()
    {
        { "Pics/logo.png", Encoding.UTF8.GetBytes("not a picture"), typeof(Texture2D), "Pics/logo" },
        { "Pics/logo.png", TestMedia.Png(4, 4)[..40], typeof(Sprite), "Pics/logo" },
        { "Audio/click.wav", Encoding.UTF8.GetBytes("not a sound"), typeof(AudioClip), "Audio/click" },
        { "Data/config.json", Encoding.UTF8.GetBytes("{\"a\": 1,"), typeof(DataAsset), "Data/config" },
        { "Pics/logo.png", Encoding.UTF8.GetBytes("not a picture"), typeof(object), "Pics/logo" },
    };

    [Theory]
    [MemberData(nameof(DamagedPatchFiles))]
    public void A_patch_file_that_does_not_decode_is_set_aside_and_the_packaged_one_used_at_once(string file, byte[] damaged, Type type, string path)
    {
        // The packaged versions differ from the damaged ones in width or text, so the checks can
        // tell which one was used.
        byte[] packaged = Path.GetExtension(file) switch
        {
            ".png" => TestMedia.Png(3, 2),
            ".wav" => TestMedia.Wav(1, 16, 1, 8000, [0.5, -0.5]),
            _ => Encoding.UTF8.GetBytes("{\"a\": \"packaged\"}"),
        };
        Content(file, packaged);
        Patch(file, damaged);

        var loaded = Resources.Load(path, type);

        Assert.NotNull(loaded);
        // Assignable, not equal, because the row that asks for object gets a Texture2D.
        Assert.IsAssignableFrom(type, loaded);
        if (loaded is Texture2D t) Assert.Equal(3, t.Width);
        if (loaded is Sprite sp) Assert.Equal(3, sp.Width);
        if (loaded is DataAsset d) Assert.Equal("packaged", d.Get("a"));
        Assert.False(File.Exists(Path.Combine(PatchRoot, file)));
        // The file is moved, not deleted: it keeps its relative path under SetAsideFolder inside
        // the patch root, with its bytes unchanged.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(PatchRoot, Resources.SetAsideFolder, file)));
        Assert.Contains(LinesOf(LogLevel.Warning), l => l.Contains(file, StringComparison.Ordinal) && l.Contains("the packaged copy is used", StringComparison.Ordinal));
        // The packaged asset is cached under the path, so the next load does not repeat the
        // search.
        Assert.Same(loaded, Resources.Load(path, type));
    }

    [Fact]
    public void A_damaged_picture_of_a_patched_atlas_gives_way_to_the_packaged_one()
    {
        Content("Atlas/a.png", TestMedia.Png(3, 3));
        Content("Atlas/b.png", TestMedia.Png(5, 5));
        // Only a is damaged. It falls back to its packaged 3 pixel picture while b keeps its
        // patched width of 7, so the fallback works per picture, not for the whole atlas.
        Patch("Atlas/a.png", Encoding.UTF8.GetBytes("garbled"));
        Patch("Atlas/b.png", TestMedia.Png(7, 7));

        var atlas = Resources.Load<SpriteAtlas>("Atlas")!;

        Assert.Equal(3, atlas.GetSprite("a")!.Width);
        Assert.Equal(7, atlas.GetSprite("b")!.Width);
        Assert.True(File.Exists(Path.Combine(PatchRoot, Resources.SetAsideFolder, "Atlas", "a.png")));
    }

    [Fact]
    public void A_checked_load_sets_aside_a_patch_file_its_check_refuses_and_gives_the_packaged_one()
    {
        Content("Config/table.json", "{\"ok\": true}");
        Patch("Config/table.json", "{\"ok\": tr");
        // A check returns null to accept, or the reason for refusing, which then appears in the
        // warning.
        static string? Check(TextAsset a) => a.Text.TrimEnd().EndsWith('}') ? null : "truncated";

        // an earlier plain load had the patched text cached: the check still sees it and sets it aside
        Assert.Equal("{\"ok\": tr", Resources.Load<TextAsset>("Config/table")!.Text);
        // The check sees the patched text, fails it, moves the file and replaces the cached asset,
        // so the plain load after it gives the packaged text too.
        Assert.Equal("{\"ok\": true}", Resources.LoadChecked<TextAsset>("Config/table", Check)!.Text);
        Assert.Equal("{\"ok\": true}", Resources.Load<TextAsset>("Config/table")!.Text);
        Assert.True(File.Exists(Path.Combine(PatchRoot, Resources.SetAsideFolder, "Config", "table.json")));
        Assert.Contains(LinesOf(LogLevel.Warning), l => l.Contains("Config/table.json", StringComparison.Ordinal) && l.Contains("truncated", StringComparison.Ordinal));

        // a packaged file is what the game shipped with: not checked, given back as it is
        Content("Config/bad.json", "{");
        // The check throws if it is called, which proves that a packaged file bypasses it, even
        // one that is cut off like this.
        Assert.Equal("{", Resources.LoadChecked<TextAsset>("Config/bad", _ => throw new InvalidOperationException("not to be called"))!.Text);
        Assert.True(File.Exists(Path.Combine(ContentRoot, "Config", "bad.json")));
    }

    [Fact]
    public void A_checked_streaming_asset_read_sets_aside_a_patched_copy_that_fails()
    {
        Content("StreamingAssets/Config.json", "packaged");
        Patch("StreamingAssets/Config.json", "garbled");

        // The check gets the text that was read. Its refusal does not fail the call: the packaged
        // copy is read instead, and error stays null.
        Assert.True(Resources.ReadStreamingAsset("Config.json", t => t == "garbled" ? "does not decrypt" : null, out string? text, out string? error));

        Assert.Equal(("packaged", null), (text, error));
        Assert.True(File.Exists(Path.Combine(PatchRoot, Resources.SetAsideFolder, "StreamingAssets", "Config.json")));
        // The read without a check now finds the packaged text as well, because the patched file
        // is no longer in its place.
        Assert.True(Resources.ReadStreamingAsset("Config.json", out text, out _));
        Assert.Equal("packaged", text);
    }

    /// <summary>
    /// Polls until at least count actions are queued, without draining, so the caller decides when
    /// callbacks run. The count includes actions queued earlier, so the queue should be empty
    /// before the async calls. After 10 seconds it fails the test instead of hanging.
    /// </summary>
    private static void WaitForPosts(int count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (MainThreadDispatcher.PendingCount < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "the background load never posted its result");
            Thread.Sleep(2);
        }
    }
}
