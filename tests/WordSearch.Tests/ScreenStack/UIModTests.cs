/*
 * Checks how a name-based stack finds itself and its screens: the static instance kept for each
 * stack type, the lookup of a template by resource name, and the refusal of names that have no
 * template. Each test works through the StackFixture in `_f`, which supplies a fresh world and a
 * shared callback log and is disposed after the test. Language and registered resources are
 * static, so a test that changes them itself must put them back.
 */
using UI;
using VPlugin.Localization;
using VUI;
using WordSearch.Engine;

namespace WordSearch.Tests.ScreenStack;

public class UIModTests : IDisposable
{
    private readonly StackFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Ins_is_the_live_stack_of_each_kind_from_its_creation_to_its_destruction()
    {
        Assert.Same(_f.Stack, TestStack.Ins);
        var tip = _f.AddStack<ModTip>("ModTip");
        var diamonds = _f.AddStack<DiamondPool>("DiamondPool");
        Assert.Same(tip, ModTip.Ins);
        Assert.Same(diamonds, DiamondPool.Ins);
        Assert.Same(tip.GetComponent<Canvas>(), tip.ThisCanvas);

        tip.Node.Destroy();
        Assert.Null(ModTip.Ins);
        Assert.Same(diamonds, DiamondPool.Ins);

        // a newer stack of the same kind keeps its place when an older one goes
        var second = _f.AddStack<DiamondPool>("DiamondPool2");
        // Two stacks of one type are alive here, and destroying the older must not clear the
        // reference that now belongs to the newer.
        diamonds.Node.Destroy();
        Assert.Same(second, DiamondPool.Ins);
        second.Node.Destroy();
        Assert.Null(DiamondPool.Ins);
    }

    [Fact]
    public void Names_resolve_through_the_localized_loader_the_language_folder_first()
    {
        var plain = _f.Screen("Hall");
        var before = Localization.Language;
        string localizedPath = "en/" + plain;
        // Registered directly, not through Screen, so the fixture does not know this path and the
        // finally block has to unregister it. The label EnHall becomes the node's name, which
        // shows which template was used.
        Resources.Register(localizedPath, _f.TemplateOf(localizedPath, "EnHall", null, null));
        try
        {
            Localization.Init(LanguageEnum.en);
            var g = _f.Stack.Cover(plain);
            Assert.Equal("EnHall", g.Items[0].Instance.Name);
            Assert.Contains("EnHall#1 Show[]", _f.Calls);
            Assert.Equal(localizedPath, UIMod.LoadTemplate(plain)!.Name);

            Localization.Init(LanguageEnum.unkonwn);
            Assert.Equal(plain, UIMod.LoadTemplate(plain)!.Name);
        }
        finally
        {
            Localization.Init(before);
            Resources.Unregister(localizedPath);
        }
    }

    [Fact]
    public void A_name_without_a_template_stops_the_call_before_anything_changes()
    {
        var hall = _f.Screen("Hall");
        _f.Stack.Cover(hall);
        _f.ClearLog();

        Assert.Throws<ArgumentException>(() => _f.Stack.Overlay([StackFixture.Prefix + "Backdrop", StackFixture.Prefix + "Nothing"]));
        Assert.Throws<ArgumentException>(() => _f.Stack.Cover(StackFixture.Prefix + "Nothing"));
        Assert.Throws<ArgumentException>(() => _f.Stack.Spawn(StackFixture.Prefix + "Nothing"));

        // The loader reports a missing template as null, whereas the stack calls above turn it
        // into an ArgumentException.
        Assert.Null(UIMod.LoadTemplate(StackFixture.Prefix + "Nothing"));
        Assert.Empty(_f.Calls);
        Assert.Single(_f.Stack.TopPage!);
        Assert.Single(_f.Stack.Pages);
    }
}
