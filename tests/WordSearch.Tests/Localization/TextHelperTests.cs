/*
 * Checks how a TextHelper fills the Text on its own node from the localized table, and how its two
 * developer calls empty and refill that label. The constructor loads a table whose only key is
 * Greeting, and Build then creates a node against it, so the table must be loaded before a label
 * is built. Dispose empties the table again because it is static and outlives the test.
 */
using VLocalization;
using VPlugin.Localization;
using WordSearch.Engine;
using WordSearch.Tests.PlayerData;

namespace WordSearch.Tests.LocalizationTests;

public sealed class TextHelperTests : IDisposable
{
    private readonly TempGameData _data = new(ownContent: true);
    private readonly HeadlessHost _host = new();

    public TextHelperTests()
    {
        LocalizedDict.UnLoad();
        _data.WriteContent("LumoText.json", """{"Greeting":"Hello$$$there"}""");
        LString.Load_LumoText();
    }

    public void Dispose()
    {
        LocalizedDict.UnLoad();
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Despite its type, Text comes back null when withText is false, so such a caller may use only
    /// the helper.
    /// </summary>
    private static (Text Text, TextHelper Helper) Build(string key, bool withText = true)
    {
        using var build = App.World.BeginBuild();
        var node = new Node("label");
        var text = withText ? node.AddComponent<Text>() : null;
        if (text is not null)
            text.Value = "as designed";
        var helper = node.AddComponent<TextHelper>();
        helper.Key = key;
        helper.OriginStringValue = "as designed";
        return (text!, helper);
    }

    /// <summary>
    /// A found key shows its translation with $$$ turned into CRLF, an empty key keeps the designed
    /// text, and an unknown key is shown itself.
    /// </summary>
    [Theory]
    [InlineData("Greeting", "Hello\r\nthere")]
    [InlineData("", "as designed")]
    [InlineData("NoSuchKey", "NoSuchKey")]
    public void A_keyed_label_shows_its_translation_when_created(string key, string shown)
    {
        var (text, _) = Build(key);

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void A_node_without_a_label_is_left_alone()
    {
        var (_, helper) = Build("Greeting", withText: false);

        Assert.Null(helper.GetComponent<Text>());
        Assert.Empty(_data.Errors);
    }

    [Fact]
    public void The_developer_aids_clear_the_label_and_put_the_designed_text_back()
    {
        var (text, helper) = Build("Greeting");

        helper.ClearFontAndText();
        Assert.Equal("", text.Value);

        helper.RestoreOriginText();
        Assert.Equal("as designed", text.Value);

        text.Value = "changed";
        helper.RestoreOriginText();
        Assert.Equal("changed", text.Value); // only an empty label is refilled
    }
}
