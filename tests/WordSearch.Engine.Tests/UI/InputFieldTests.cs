/*
 * Drives InputField with simulated taps, keys and typed text on a headless host, then checks its
 * value, focus, caret, events and what was drawn. Each test owns a UiTestKit, builds its fields on
 * the kit's canvas and steps the host before touching them. MakeField centres a 600 x 100 field,
 * so a tap at (540, 960) on the 1080 x 1920 screen hits it; FieldAt places a plainer one that is
 * focused by call. Runs reads the text back from the draw list.
 */
using System.Numerics;

namespace WordSearch.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Both texts stretch over the box and ignore raycasts, so a tap lands on the box's image,
    /// whose node carries the InputField. The label's font size of 40 and left alignment are relied
    /// on by the scrolling and caret tests.
    /// </summary>
    private static (InputField field, Text placeholder) MakeField(UiTestKit kit)
    {
        var bg = kit.Box("field", null, 0, 0, 600, 100);
        var field = bg.Node.AddComponent<InputField>();
        var text = kit.Node("Text", bg.Node);
        text.Stretch();
        var label = text.AddComponent<Text>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        var ph = kit.Node("Placeholder", bg.Node);
        ph.Stretch();
        var placeholder = ph.AddComponent<Text>();
        placeholder.Value = "Name";
        placeholder.RaycastTarget = false;
        field.TextComponent = label;
        field.Placeholder = placeholder;
        // One frame is run here so the field has its layout before a test taps it.
        kit.Host.Step();
        return (field, placeholder);
    }

    /// <summary>
    /// Does not step the host, so the caller must do so once its fields are built. The y is an
    /// offset from the canvas centre: 200 and 0 keep two fields of height 100 apart.
    /// </summary>
    private static InputField FieldAt(UiTestKit kit, string name, float y)
    {
        var field = kit.Box(name, null, 0, y, 600, 100).Node.AddComponent<InputField>();
        var text = kit.Node("Text", field.Node);
        text.Stretch();
        var label = text.AddComponent<Text>();
        label.RaycastTarget = false;
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// The user field is both built first and placed higher, so this test does not tell which of
    /// the two sets the Tab order.
    /// </summary>
    [Fact]
    public void Tab_and_shift_tab_move_between_fields_and_enter_submits_only_in_the_last()
    {
        using var kit = new UiTestKit();
        var user = FieldAt(kit, "user", 200);
        var password = FieldAt(kit, "password", 0);
        password.InputType = InputType.Password;
        var submits = new List<string>();
        user.OnSubmit.AddListener(v => submits.Add("user " + v));
        password.OnSubmit.AddListener(v => submits.Add("password " + v));
        kit.Host.Step();

        user.ActivateInputField();
        kit.Host.TypeText("ann");
        kit.Host.PressKey(Key.Tab);
        Assert.False(user.IsFocused);
        Assert.True(password.IsFocused);
        kit.Host.TypeText("pw");
        // Value holds the plain text even for a password field; masking concerns the drawing
        // alone.
        Assert.Equal(("ann", "pw"), (user.Value, password.Value));

        // Shift is held around the Tab press, and released afterwards so that the Enter presses
        // below come without it.
        kit.Host.World.Input.KeyDown(Key.LeftShift);
        kit.Host.PressKey(Key.Tab);
        kit.Host.World.Input.KeyUp(Key.LeftShift);
        Assert.True(user.IsFocused);

        // Enter in the first field goes on to the next; in the last it submits
        kit.Host.PressKey(Key.Enter);
        Assert.True(password.IsFocused);
        Assert.Empty(submits);
        kit.Host.PressKey(Key.Enter);
        Assert.Equal(["password pw"], submits);
        Assert.False(password.IsFocused);
    }

    /// <summary>
    /// Gives the text commands in draw order. It reads the list as last drawn, so a value set by
    /// code needs a step before its effect shows here.
    /// </summary>
    private static string[] Runs(UiTestKit kit) =>
        kit.Ui.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text!).ToArray();

    [Fact]
    public void Typing_into_a_focused_field_edits_at_the_caret_up_to_the_limit_and_enter_submits()
    {
        using var kit = new UiTestKit();
        var (field, _) = MakeField(kit);
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);
        field.CharacterLimit = 6;

        // Nothing has focus yet, so these characters must go nowhere.
        kit.Host.TypeText("ignored");
        Assert.Equal("", field.Value);

        kit.Host.Tap(540, 960);
        Assert.True(field.IsFocused);
        kit.Host.TypeText("hello");
        kit.Host.PressKey(Key.Backspace);
        Assert.Equal("hell", field.Value);
        kit.Host.PressKey(Key.Home);
        kit.Host.TypeText("\b\u007fsh"); // control characters are not text
        Assert.Equal("shhell", field.Value);
        kit.Host.TypeText("more"); // over the limit
        Assert.Equal("shhell", field.Value);
        // The refused characters must not move the caret: it stays at 2, after "sh", so Delete
        // then removes the second h and leaves "shell".
        Assert.Equal(2, field.CaretPosition);
        kit.Host.PressKey(Key.Delete);
        Assert.Equal("shell", field.Value);
        Assert.Equal("shell", Runs(kit).Single());

        kit.Host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "shell" }, submits);
        Assert.Equal(new[] { "shell" }, ends);
        // Nine edits, nine entries: five letters, Backspace, "s", "h" and Delete. The control
        // characters and the text over the limit raise no change.
        Assert.Equal(new[] { "h", "he", "hel", "hell", "hello", "hell", "shell", "shhell", "shell" }, changes);

        // The limit is on typing: a value set by code stays whole, and typing adds nothing to it.
        field.Value = "a remembered value";
        Assert.Equal("a remembered value", field.Value);
        kit.Host.Tap(540, 960);
        kit.Host.TypeText("x");
        Assert.Equal("a remembered value", field.Value);
    }

    [Fact]
    public void Passwords_are_drawn_masked_and_the_placeholder_shows_only_while_empty()
    {
        using var kit = new UiTestKit();
        var (field, placeholder) = MakeField(kit);
        field.InputType = InputType.Password;
        // The password type masks the value, not the placeholder, which stays readable.
        Assert.Equal(new[] { "Name" }, Runs(kit));

        field.Value = "secret";
        kit.Host.Step();
        Assert.False(placeholder.IsActiveAndEnabled);
        Assert.Equal(new[] { "******" }, Runs(kit));
        Assert.Equal("secret", field.Value);
        // Searches commands of whatever kind, not just text runs, so the clear password cannot
        // hide elsewhere in the list.
        Assert.DoesNotContain(kit.Ui.DrawList.Commands, c => c.Text != null && c.Text.Contains("secret"));

        field.Value = "";
        kit.Host.Step();
        Assert.Equal(new[] { "Name" }, Runs(kit));
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_and_escape_restores_the_text()
    {
        using var kit = new UiTestKit();
        var (field, _) = MakeField(kit);
        field.Value = "keep";

        kit.Host.Tap(540, 960);
        kit.Host.Step(2);
        Assert.True(field.CaretVisible);
        kit.Host.TypeText("!");
        // This point is outside the field, which covers x 240 to 840 and y 910 to 1010.
        kit.Host.Tap(100, 100);
        Assert.False(field.IsFocused);
        Assert.Equal("keep!", field.Value);

        kit.Host.Tap(540, 960);
        kit.Host.TypeText("???");
        kit.Host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        // Escape goes back to the text at the start of this edit, so the "!" accepted by the
        // earlier edit stays.
        Assert.Equal("keep!", field.Value);

        // a click at the left end of the text puts the caret at its start
        var left = field.TextComponent!.Node.WorldRect.X;
        // One pixel inside the left edge, where the left-aligned text begins.
        kit.Host.Tap(left + 1, 960);
        Assert.Equal(0, field.CaretPosition);
    }

    /// <summary>
    /// Uses KeyDown and KeyUp with separate steps instead of PressKey, because the used mark has to
    /// be read while the key is held and in its release frame.
    /// </summary>
    [Fact]
    public void Escape_that_ends_an_edit_is_marked_used_until_it_is_released()
    {
        using var kit = new UiTestKit();
        MakeField(kit);
        var input = kit.Host.Input;
        kit.Host.Tap(540, 960);

        input.KeyDown(Key.Escape);
        kit.Host.Step();
        Assert.True(input.IsKeyUsed(Key.Escape)); // the field took it to end its edit
        kit.Host.Step();
        Assert.True(input.IsKeyUsed(Key.Escape)); // still held
        input.KeyUp(Key.Escape);
        Assert.True(input.GetKeyUp(Key.Escape) && input.IsKeyUsed(Key.Escape)); // its release frame
        kit.Host.Step();
        Assert.False(input.IsKeyUsed(Key.Escape));

        // With no field being edited the next press is nobody's.
        input.KeyDown(Key.Escape);
        kit.Host.Step();
        Assert.False(input.IsKeyUsed(Key.Escape));
    }

    /// <summary>
    /// Only the drawn run is shortened; the value keeps all 80 letters. The 40 and 600 in the width
    /// check must match the font size and box width set in MakeField.
    /// </summary>
    [Fact]
    public void Long_text_scrolls_so_the_caret_stays_in_view()
    {
        using var kit = new UiTestKit();
        var (field, _) = MakeField(kit);
        kit.Host.Tap(540, 960);
        kit.Host.TypeText(new string('m', 80));

        var shown = Runs(kit).Single();
        Assert.True(shown.Length < 80);
        Assert.True(field.TextComponent!.Font.Measure(shown, 40).X <= 600);
        Assert.Equal(80, field.Value.Length);
    }
    [Fact]
    public void Keys_tapped_within_one_frame_each_count_and_ctrl_v_pastes_lines_joined()
    {
        using var kit = new UiTestKit();
        var field = FieldAt(kit, "words", 0);
        field.PastedLineBreak = ", ";
        kit.Host.Step();
        field.ActivateInputField();
        kit.Host.TypeText("x-yz");

        // three Backspace taps, each down and up before the frame runs
        var input = kit.Host.World.Input;
        // The keys are up again when the frame runs, so a check of held keys would see nothing;
        // three counted taps turn "x-yz" into "x".
        for (int i = 0; i < 3; i++) { input.KeyDown(Key.Backspace); input.KeyUp(Key.Backspace); }
        kit.Host.Step();
        Assert.Equal("x", field.Value);

        // a quick Ctrl+V: Ctrl and V both down and up within the frame
        Clipboard.SetText("cat\r\ndog\n\nbird\u0007");
        input.KeyDown(Key.LeftControl);
        input.KeyDown(Key.V);
        input.KeyUp(Key.V);
        input.KeyUp(Key.LeftControl);
        kit.Host.Step();
        // Both the CR LF pair and the blank line give a single separator, the bell character is
        // dropped, and the paste lands after the remaining "x".
        Assert.Equal("xcat, dog, bird", field.Value);
    }
}
