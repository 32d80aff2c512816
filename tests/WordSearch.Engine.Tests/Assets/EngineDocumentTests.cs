/*
 * Checks the two JSON readers for the engine's documents by handing them short texts as UTF-8
 * bytes. The data asset reader puts up with a byte order mark, comments and a trailing comma, yet
 * insists on a single well-formed object. The sprite settings reader refuses comments and trailing
 * commas. In both, bad input has to surface as InvalidDataException.
 */
using System.Text;
using WordSearch.Engine;

namespace WordSearch.Engine.Tests.Assets;

/// <summary>The engine's own documents: data assets (relaxed JSON) and sprite settings (strict).</summary>
public class EngineDocumentTests
{
    private static DataAsset Data(string text) => DataAsset.Parse("Data/test", Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Data_assets_keep_strings_as_text_and_other_values_as_their_raw_json()
    {
        var asset = Data("\uFEFF// packaged\n{\"s\":\"中文 \\u00e9\", \"n\": 1.50, \"b\":true, /* gone */ \"o\":{\"x\":[1, 2]}, \"gone\":null, \"a\":1, \"a\":2,}");

        Assert.Equal("中文 é", asset.Get("s"));
        Assert.Equal("1.50", asset.Get("n"));
        Assert.Equal("true", asset.Get("b"));
        Assert.Equal("{\"x\":[1, 2]}", asset.Get("o"));
        Assert.Null(asset.Get("gone"));
        Assert.Equal("2", asset.Get("a"));
    }

    /// <summary>
    /// The last case fits the JSON grammar, but its escape is half a surrogate pair and so has no
    /// valid text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":1")]
    [InlineData("{a:1}")]
    [InlineData("{\"s\":\"\\ud83d alone\"}")]
    public void Data_assets_that_are_not_a_json_object_are_refused(string text)
    {
        var error = Assert.Throws<InvalidDataException>(() => Data(text));
        Assert.Contains("Data/test", error.Message);
    }

    [Fact]
    public void Containers_nest_only_so_deep()
    {
        Assert.Throws<InvalidDataException>(() => Data("{\"a\":" + new string('[', 100) + new string(']', 100) + "}"));
        // The raw value is 62 opening and 62 closing brackets, 124 characters, so half its length
        // is the depth.
        Assert.Equal(62, Data("{\"a\":" + new string('[', 62) + new string(']', 62) + "}").Get("a")!.Length / 2);
    }

    [Theory]
    [InlineData("{\"border\":[1,2,3,4],\"pivot\":[0.25,0.75]}", true)]
    [InlineData("{\"border\":[9,9,9,9],\"border\":[1,2,3,4],\"pivot\":[0.25,0.75]}", true)] // the last one counts
    [InlineData("{\"border\":[1,2,3,4],\"pivot\":[0.25,0.75],}", false)] // strict: no trailing comma
    [InlineData("// note\n{\"border\":[1,2,3,4]}", false)] // nor comments
    [InlineData("{\"border\":[1,2,3,4.5]}", false)]
    [InlineData("{\"pivot\":[0.5,1e400]}", false)]
    [InlineData("{\"pivot\":[\"0.5\",0.5]}", false)]
    public void Sprite_settings_read_strict_json(string text, bool valid)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (!valid)
        {
            Assert.Throws<InvalidDataException>(() => SpriteSettings.Parse(bytes));
            return;
        }
        var settings = SpriteSettings.Parse(bytes);
        Assert.Equal(new SpriteBorder(1, 2, 3, 4), settings.Border);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.75f), settings.Pivot);
    }
}
