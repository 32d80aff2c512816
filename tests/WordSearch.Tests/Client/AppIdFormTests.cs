/*
 * Checks Defines.IsAppId against one accepted value and six rejected ones; the row with a trailing
 * newline matters because a regular expression ending in $ would let that value through.
 */
using GameClient;

namespace WordSearch.Tests.Client;

public sealed class AppIdFormTests
{
    [Theory]
    [InlineData("FD5AA5ADBA164337ADE23E831F33CBF3", true)]
    [InlineData("fd5aa5adba164337ade23e831f33cbf3", false)] // lower case
    [InlineData("FD5AA5ADBA164337ADE23E831F33CBF", false)]  // 31 digits
    [InlineData("FD5AA5ADBA164337ADE23E831F33CBF3\n", false)]
    [InlineData("FD5AA5ADBA164337ADE23E831F33CBG3", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyThirtyTwoUpperCaseHexDigitsAreAnAppId(string? value, bool expected) =>
        Assert.Equal(expected, Defines.IsAppId(value));
}
