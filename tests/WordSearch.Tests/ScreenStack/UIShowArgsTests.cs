/*
 * Checks how a loosely typed argument array reaches a screen's typed callback through
 * UIShowArgs.Invoke. The theory calls a bare dialog directly to cover nulls, wrong counts and
 * wrong types, and the last test sends arguments through a real stack. In both, the dialog stores
 * what it received in `Got`, which stays null if its callback did not run.
 */
using System.Reflection;
using VUI;

namespace WordSearch.Tests.ScreenStack;

public class UIShowArgsTests
{
    /// <summary>A screen whose typed entry point takes a version number, a URL and a completion callback.</summary>
    private sealed class UpdateDialog : UIBehaviour
    {
        public (int Version, string? Url, Action? Done)? Got;

        public override void OnUIShowArgs(object[] args) =>
            UIShowArgs.Invoke(args, (int version, string? url, Action? done) => Got = (version, url, done));
    }

    public static TheoryData<object[], Type?> Calls
    {
        get
        {
            Action done = () => { };
            // A null passes for each parameter and arrives as 0 for the int. Too few or too many
            // values give a count error, and a value of another type, such as "3" for the version,
            // an argument error.
            return new()
            {
                { [3, "http://x", done], null },
                { [3, null!, null!], null },
                { [null!, "u", done], null },
                { [3, "u"], typeof(TargetParameterCountException) },
                { [3, "u", done, 4], typeof(TargetParameterCountException) },
                { ["3", "u", done], typeof(ArgumentException) },
                { [3, 4, done], typeof(ArgumentException) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void The_typed_entry_point_receives_the_arguments_in_order_or_the_call_fails_when_they_do_not_match(object[] args, Type? error)
    {
        var dialog = new UpdateDialog();

        var thrown = Record.Exception(() => dialog.OnUIShowArgs(args));

        if (error == null)
        {
            Assert.Null(thrown);
            Assert.Equal(((int)(args[0] ?? 0), (string?)args[1], (Action?)args[2]), dialog.Got);
        }
        else
        {
            Assert.IsType(error, thrown);
            Assert.Null(dialog.Got);
        }
    }

    [Fact]
    public void A_screen_shown_with_arguments_gets_them_typed()
    {
        using var f = new StackFixture();
        var seen = new List<string>();
        // The typed dialog sits on the same root as the fixture's Recorder, so the group can be
        // asked for it by type.
        var name = f.Screen("Update", build: (root, rec) => root.AddComponent<UpdateDialog>());
        Action done = () => seen.Add("done");

        var g = f.Stack.Overlay([name], 12, "https://example.test/pkg", done);

        var got = g.GetComponent<UpdateDialog>()!.Got!.Value;
        Assert.Equal(12, got.Version);
        Assert.Equal("https://example.test/pkg", got.Url);
        // Running the received delegate shows that it is the caller's own callback, since it
        // writes to `seen`.
        got.Done!();
        Assert.Equal(new[] { "done" }, seen);
    }
}
