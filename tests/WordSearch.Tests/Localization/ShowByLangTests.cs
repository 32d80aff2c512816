/*
 * Checks which nodes stay active once a ShowByLang component has been built under a given current
 * language. Each case sets the language, builds one node governed by its own component and two
 * governed through another node's Targets, then compares ActiveSelf with the expected value.
 */
using VLocalization;
using VPlugin.Localization;
using WordSearch.Engine;

namespace WordSearch.Tests.LocalizationTests;

public class ShowByLangTests
{
    [Theory]
    [InlineData(LanguageEnum.en, true, true)]
    [InlineData(LanguageEnum.en, false, false)]
    [InlineData(LanguageEnum.jp, true, false)]
    [InlineData(LanguageEnum.jp, false, true)]
    [InlineData(LanguageEnum.unkonwn, true, false)]
    public void Nodes_are_shown_or_hidden_by_the_current_language(LanguageEnum current, bool show, bool active)
    {
        using var host = new HeadlessHost();
        Localization.Init(current);
        try
        {
            Node self, withTargets, a, b;
            using (host.World.BeginBuild())
            {
                self = new Node("self");
                var own = self.AddComponent<ShowByLang>();
                // Both langs lists hold en, and neither holds jp or unkonwn. A listed language
                // gives active equal to show, an unlisted one the opposite: jp with show false
                // expects true.
                own.langs = [LanguageEnum.zh, LanguageEnum.en];
                own.show = show;

                withTargets = new Node("holder");
                a = new Node("a", withTargets);
                b = new Node("b", withTargets);
                var many = withTargets.AddComponent<ShowByLang>();
                many.langs = [LanguageEnum.en, LanguageEnum.fr];
                many.show = show;
                many.Targets = [a, b];
            }

            Assert.Equal(active, self.ActiveSelf);
            Assert.Equal(active, a.ActiveSelf);
            Assert.Equal(active, b.ActiveSelf);
            Assert.True(withTargets.ActiveSelf); // with targets, its own node is left alone
        }
        finally
        {
            // The language is static state, so it is put back even when an assertion throws.
            Localization.Init(LanguageEnum.unkonwn);
        }
    }
}
