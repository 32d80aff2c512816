/*
 * Checks the scale, offset and rotation feedback of buttons under hover, press, release, sliding
 * off and deactivation. The three components share the same tests through Case, which bundles how
 * to add the component, how to set and read the animated value, and the values expected in each
 * state. Button builds the node for a case, the fixture then moves the pointer and lets time pass,
 * and Near compares the result. Separate tests cover the default settings, a separate target and
 * turning past a full circle.
 */
using System.Numerics;
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class ButtonFeedbackTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One feedback component on a button with a start value that differs from every target, and
    /// the values expected while hovered and pressed.
    /// </summary>
    public sealed record Case(string Name, Func<Node, Component> Add, Func<Node, Vector3> Read, Action<Node> SetStart, Vector3 Start, Vector3 Hover, Vector3 Pressed)
    {
        /// <summary>
        /// Shows the short name in the test list instead of the record's generated text, which
        /// would print its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Scale targets replace the start value and do not multiply it: from 1.2 the hover gives 1,
    /// not 1.2 times 1, and release must bring back 1.2.
    /// </summary>
    public static readonly Case Scale = new("scale",
        n => n.AddComponent<UIButtonScale>(),
        n => n.LocalScale, n => n.LocalScale = new Vector3(1.2f, 1.2f, 1),
        new Vector3(1.2f, 1.2f, 1), new Vector3(1, 1, 1), new Vector3(0.95f, 0.95f, 0.95f));

    /// <summary>
    /// Offsets are added to the start position, not to the hovered one: pressed is (100, 50) plus
    /// the default (2, -2), giving (102, 48) without the 6 of the hover.
    /// </summary>
    public static readonly Case Offset = new("offset",
        n => { var c = n.AddComponent<UIButtonOffset>(); c.hover = new Vector3(0, 6, 0); return c; },
        n => n.AnchoredPositionAsVector3(), n => n.AnchoredPosition = new Vector2(100, 50),
        new Vector3(100, 50, 0), new Vector3(100, 56, 0), new Vector3(102, 48, 0));

    /// <summary>
    /// Angles are added to the start angle: 30 + 10 gives 40 when hovered and 30 - 20 gives 10 when
    /// pressed.
    /// </summary>
    public static readonly Case Rotation = new("rotation",
        n => { var c = n.AddComponent<UIButtonRotation>(); c.hover = new Vector3(0, 0, 10); c.pressed = new Vector3(0, 0, -20); return c; },
        n => n.LocalEulerAngles, n => n.LocalEulerAngles = new Vector3(0, 0, 30),
        new Vector3(0, 0, 30), new Vector3(0, 0, 40), new Vector3(0, 0, 10));

    public static TheoryData<Case> Cases => new() { Scale, Offset, Rotation };

    private Node Button(Case c)
    {
        var n = _f.Box("Button");
        // The start value is set before the component is added and has its first frame, so this is
        // the value it must later return to.
        c.SetStart(n);
        c.Add(n);
        _f.Host.Step();
        return n;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Animated values carry float rounding, so a distance under a thousandth counts as equal.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Defaults_are_those_of_the_layouts()
    {
        var n = _f.Box("Button");
        var scale = n.AddComponent<UIButtonScale>();
        var offset = n.AddComponent<UIButtonOffset>();
        var rotation = n.AddComponent<UIButtonRotation>();
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(0.95f, 0.95f, 0.95f), 0.1f), (scale.hover, scale.pressed, scale.duration));
        Assert.Equal((Vector3.Zero, new Vector3(2, -2, 0), 0.2f), (offset.hover, offset.pressed, offset.duration));
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0.2f), (rotation.hover, rotation.pressed, rotation.duration));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hover_press_and_release_animate_to_their_values_and_back_to_the_start(Case c)
    {
        var button = Button(c);
        Near(c.Start, c.Read(button));

        _f.MoveTo(button);
        // Longer than the longest default duration of 0.2 seconds, so the animation has ended when
        // the value is read.
        _f.Wait(0.3f);
        Near(c.Hover, c.Read(button));

        _f.Down(button);
        _f.Wait(0.3f);
        Near(c.Pressed, c.Read(button));

        _f.Up(button);
        _f.Wait(0.3f);
        Near(c.Start, c.Read(button));
        Assert.Empty(_f.Exceptions);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pressing_and_sliding_off_returns_to_the_start_value(Case c)
    {
        var button = Button(c);
        _f.MoveTo(button);
        _f.Down(button);
        // Shorter than the shortest duration of 0.1 seconds, so the press is still being animated
        // when the pointer leaves.
        _f.Wait(0.05f);
        Assert.NotEqual(c.Start, c.Read(button));

        // still held, the pointer leaves the button
        _f.MoveTo(new Vector2(5, 5));
        _f.Wait(0.3f);
        Near(c.Start, c.Read(button));

        // Letting go away from the button must not start another animation.
        _f.Host.PointerUp(5, 5);
        _f.Wait(0.3f);
        Near(c.Start, c.Read(button));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Deactivating_half_way_through_a_press_leaves_the_start_value_when_shown_again(Case c)
    {
        var button = Button(c);
        _f.MoveTo(button);
        _f.Down(button);
        _f.Wait(0.05f);
        var midway = c.Read(button);
        Assert.NotEqual(c.Start, midway);

        button.SetActive(false);
        // The pointer is released and moved away while the button is hidden, so when shown again
        // it is neither hovered nor pressed and only the start value is right.
        _f.Host.PointerUp(5, 5);
        _f.MoveTo(new Vector2(5, 5));
        _f.Host.Step();
        button.SetActive(true);
        _f.Wait(0.3f);
        Near(c.Start, c.Read(button));
    }

    [Fact]
    public void A_target_other_than_the_button_is_animated_and_the_button_itself_is_not()
    {
        var button = _f.Box("Button");
        // Placed away from the button, so the pointer that hovers and presses the button does not
        // touch the icon.
        var icon = _f.Box("Icon", 0, 300);
        var scale = button.AddComponent<UIButtonScale>();
        scale.tweenTarget = icon;
        _f.Host.Step();

        _f.MoveTo(button);
        _f.Down(button);
        _f.Wait(0.3f);
        Near(new Vector3(0.95f, 0.95f, 0.95f), icon.LocalScale);
        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void Rotation_takes_the_short_way_across_a_whole_turn()
    {
        var button = _f.Box("Button");
        // The target is 350 + 20 = 370, the same direction as 10 degrees. The short way climbs 20
        // degrees, while wrapping to 10 would swing back through 340.
        button.LocalEulerAngles = new Vector3(0, 0, 350);
        var rotation = button.AddComponent<UIButtonRotation>();
        rotation.hover = new Vector3(0, 0, 20);
        _f.Host.Step();

        _f.MoveTo(button);
        for (int i = 0; i < 20; i++)
        {
            _f.Host.Step();
            // Checked on each frame, because a turn the long way round could still end at the
            // right angle.
            Assert.InRange(button.LocalEulerAngles.Z, 349.99f, 370.01f);
        }
        Assert.Equal(370, button.LocalEulerAngles.Z, 3);
    }
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Lets the offset case be read as a Vector3 like scale and rotation; z is 0, as the anchored
    /// position has two parts.
    /// </summary>
    public static Vector3 AnchoredPositionAsVector3(this Node n) => new(n.AnchoredPosition, 0);
}
