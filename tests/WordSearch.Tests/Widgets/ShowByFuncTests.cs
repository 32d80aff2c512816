/*
 * Checks a component that calls a method by name on another component and shows or hides nodes by
 * its answer. Probe offers methods of different shapes to be named. The nodes are set up inside a
 * build scope and the results are read right after it ends, without stepping a frame. When the
 * method cannot be used, the targets must stay as they were and an error must be reported.
 */
using UI;
using WordSearch.Engine;

namespace WordSearch.Tests.Widgets;

public class ShowByFuncTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A component with answers of every kind.</summary>
    public sealed class Probe : Component
    {
        public bool Yes() => true;
        /// <summary>
        /// Private, yet expected to be found, so the lookup must not be limited to public methods.
        /// </summary>
        private bool No() => false;
        public int Number() => 5;
        public void Nothing() { }
        /// <summary>
        /// Reported as not found because of its parameter: only instance methods without parameters
        /// count.
        /// </summary>
        public bool WithArg(int x) => x > 0;
        public static bool StaticYes() => true;
        /// <summary>
        /// Gives No a caller in code, as the tests reach it only by its name.
        /// </summary>
        internal bool Unused => No();
    }

    [Theory]
    [InlineData("Yes", true, true, null)]
    [InlineData("Yes", false, false, null)]
    [InlineData("No", true, false, null)]
    [InlineData("No", false, true, null)]
    [InlineData("Number", true, null, "ShowByFunc: Probe.Number should return bool!")]
    [InlineData("Nothing", true, null, "ShowByFunc: Probe.Nothing should return bool!")]
    [InlineData("Missing", true, null, "ShowByFunc: Probe.Missing not found!")]
    [InlineData("WithArg", true, null, "ShowByFunc: Probe.WithArg not found!")]
    [InlineData("StaticYes", true, null, "ShowByFunc: Probe.StaticYes not found!")]
    public void The_answer_of_the_method_sets_the_targets_visibility(string func, bool show, bool? visible, string? error)
    {
        Node first, second;
        // Holds the component back until its fields are filled in; started right after
        // AddComponent, it would have neither target nor method name.
        using (_f.World.BeginBuild())
        {
            first = new Node("First", _f.Root);
            second = new Node("Second", _f.Root);
            // The two targets start in different states, so an untouched pair (true, false) cannot
            // be mistaken for either answer, which sets both alike.
            second.SetActive(false);
            var host = new Node("Host", _f.Root);
            var probe = host.AddComponent<Probe>();
            var sbf = host.AddComponent<ShowByFunc>();
            sbf.InvokeTarget = probe;
            sbf.FuncName = func;
            sbf.Show = show;
            sbf.Targets = [first, second];
        }

        if (visible is { } v)
        {
            // The targets are visible when the answer equals Show: No answers false, so with Show
            // false both appear.
            Assert.Equal((v, v), (first.ActiveSelf, second.ActiveSelf));
            Assert.Empty(_f.Errors);
        }
        else
        {
            Assert.Equal((true, false), (first.ActiveSelf, second.ActiveSelf));
            // The whole list is compared, so the problem must be reported exactly once.
            Assert.Equal(new[] { error }, _f.Errors);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Without_targets_its_own_node_is_shown_or_hidden(bool show, bool visible)
    {
        Node host;
        using (_f.World.BeginBuild())
        {
            host = new Node("Host", _f.Root);
            var probe = host.AddComponent<Probe>();
            var sbf = host.AddComponent<ShowByFunc>();
            sbf.InvokeTarget = probe;
            sbf.FuncName = "Yes";
            sbf.Show = show;
        }
        // Targets is left unset, so the answer applies to the node that carries the component.
        Assert.Equal(visible, host.ActiveSelf);
    }

    [Fact]
    public void Without_a_target_or_a_method_name_nothing_is_asked()
    {
        using (_f.World.BeginBuild())
        {
            var host = new Node("Host", _f.Root);
            // One node has a method name but no component to ask, and the next has a component but
            // no name; either gap alone must keep the call from being made.
            host.AddComponent<ShowByFunc>().FuncName = "Yes";
            var other = new Node("Other", _f.Root);
            other.AddComponent<ShowByFunc>().InvokeTarget = other.AddComponent<Probe>();
        }
        // Both nodes stay visible and no error appears, so incomplete settings are passed over
        // silently, unlike a name that cannot be found.
        Assert.True(_f.World.Find("Canvas/Host")!.ActiveSelf);
        Assert.True(_f.World.Find("Canvas/Other")!.ActiveSelf);
        Assert.Empty(_f.Errors);
    }
}
