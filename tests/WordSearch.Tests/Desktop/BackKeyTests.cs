using GameClient;
using UI;
using WordSearch.Engine;
using WordSearch.Tests.Settings;

namespace WordSearch.Tests.Desktop;

/// <summary>
/// The back key (Escape, the mouse's back button) through the screen stack: the topmost dialog
/// closes the way its own close button does, a text field being edited takes Escape only to end
/// its edit, a dialog without a way to close keeps the key, and the quit question's No and Yes.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly SettingsFixture _f = new();

    public BackKeyTests()
    {
        PlatformTemplates.Register();
        NativeBackPress.Router = BackKey.Press;
        new Node("BackPress", _f.Host.World).AddComponent<NativeBackPress>();
        _f.Host.Step();
    }

    public void Dispose()
    {
        NativeBackPress.Router = null;
        foreach (var name in new[] { QuitDialog.TemplateName, LeaderboardDialog.TemplateName, WebPageDialog.TemplateName, ServicesDialog.TemplateName })
            Resources.Unregister(name);
        _f.Dispose();
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void The_back_key_closes_the_topmost_dialog_and_then_the_one_under_it(Key key)
    {
        _f.Open<SettingDialog>(SettingDialog.Show);
        _f.Open<ServicesDialog>(ServicesDialog.Show);

        _f.Host.PressKey(key);
        Assert.Equal(SettingDialog.TemplateName, _f.TopGroup[^1]);
        _f.Host.PressKey(key);
        Assert.Empty(_f.TopGroup);
        Assert.Empty(_f.CallsOf("quit"));
    }

    [Fact]
    public void A_dialog_with_a_close_method_of_its_own_closes_through_it()
    {
        _f.Open<CommentGameDialog>(() => CommentGameDialog.Open());

        _f.Host.PressKey(Key.Escape);

        Assert.Empty(_f.TopGroup);
        Assert.False(_f.Controller.IsRate); // "not now": no rating recorded
        Assert.Empty(_f.CallsOf("review"));
    }

    [Fact]
    public void A_text_field_being_edited_takes_escape_only_to_end_its_edit()
    {
        var dialog = _f.Open<ServicesDialog>(ServicesDialog.Show);
        var field = dialog.urlField!;
        _f.Tap(field.Node);
        Assert.True(field.IsFocused);
        _f.Host.TypeText("http://a");

        _f.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(ServicesDialog.TemplateName, _f.TopGroup[^1]);

        _f.Host.PressKey(Key.Escape);
        Assert.Empty(_f.TopGroup);
    }

    [Fact]
    public void A_dialog_without_a_way_to_close_keeps_the_key_and_nothing_quits()
    {
        HotUpdateDialog.Show();
        _f.Host.Step();

        _f.Host.PressKey(Key.Escape);

        Assert.Equal(HotUpdateDialog.TemplateName, _f.TopGroup[^1]);
        Assert.Empty(_f.CallsOf("quit"));
    }

    [Fact]
    public void The_quit_question_closes_on_the_back_key_and_quits_on_yes()
    {
        _f.Open<QuitDialog>(QuitDialog.Show);
        _f.Host.PressKey(Key.Escape);
        Assert.Empty(_f.TopGroup);
        Assert.Empty(_f.CallsOf("quit"));

        var dialog = _f.Open<QuitDialog>(QuitDialog.Show);
        _f.Tap(dialog.Node.FindDeep("YesBtn")!);
        Assert.Single(_f.CallsOf("quit"));
    }
}
