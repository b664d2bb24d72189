using Roadsketch.Game;
using Xunit;

namespace Roadsketch.Game.Tests.Menus;

public class TypedLineTests
{
    [Theory]
    [InlineData("AB", "cd", false, 10, true, "ABCD")]
    [InlineData("http://", "a.b", false, 200, false, "http://a.b")]
    [InlineData("ABC", "\b", true, 10, true, "AB")]     // the key came with its character: one rub-out, not two
    [InlineData("ABC", "", true, 10, true, "AB")]       // a script's Backspace: the key alone
    [InlineData("", "\b\b", true, 10, true, "")]
    [InlineData("ABCD", "ef", false, 5, true, "ABCDE")] // no more than the field holds
    public void This_frames_typing_applies_to_the_line(string text, string typed, bool key, int max, bool upper,
        string expected) => Assert.Equal(expected, TypedLine.Edit(text, typed, key, max, upper));
}
