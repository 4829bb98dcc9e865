using Ironclash.Server.Services;

namespace Ironclash.Server.Tests.Services;

/// <summary>The linear-time engine keeps the game's address rule exactly, so nothing the game's forms accept is refused.</summary>
public sealed class AddressRuleTests
{
    [Theory]
    [InlineData("a@bb.com", true)]                 // single ASCII letter as local part
    [InlineData("first.last-x_1@sub.example.com", true)]
    [InlineData("пилот@example.org", true)]        // word characters of any script
    [InlineData("ab@1.2.3.4", true)]               // four numbers up to 255
    [InlineData("ab@255.249.199.007", true)]
    [InlineData("ab@256.1.1.1", false)]
    [InlineData("a+b@bb.com", false)]
    [InlineData("ab@b.com", false)]                // labels need two characters
    [InlineData("ab@bb.comxx", false)]             // last label of five letters
    [InlineData("_@bb.com", false)]                // a one-character local part must be an ASCII letter
    [InlineData("a..b@bb.com", false)]
    [InlineData("ab@bb..com", false)]
    [InlineData("ab@bb.com ", false)]
    public void The_game_address_rule_holds(string address, bool accepted)
    {
        Assert.Equal(accepted, Validation.IsEmail(address));
    }
}
