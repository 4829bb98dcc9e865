using Ironclash.Account;

namespace Ironclash.Tests.Account;

public class AddressDisplayTests
{
    [Theory]
    // 30 characters: shown whole
    [InlineData("abcdefghijklmnopqr@example.org", "abcdefghijklmnopqr@example.org")]
    // 31: the start and the domain around the ellipsis, 30 in all
    [InlineData("abcdefghijklmnopqrs@example.org", "abcdefghijklmnopq…@example.org")]
    [InlineData("a.rather.long.player.name@example.org", "a.rather.long.pla…@example.org")]
    // a domain longer than half the room is cut with the rest
    [InlineData("me@a-very-long-company-domain-name.example", "me@a-very-long-company-domain…")]
    // an emoji at the cut is kept whole or left out, never halved
    [InlineData("abcdefghijklmnopqrstuvwxyzab🙂cd@x.org", "abcdefghijklmnopqrstuvw…@x.org")]
    [InlineData("abcdefghijklmnopqrstuvw🙂xyzabcd@x.org", "abcdefghijklmnopqrstuvw…@x.org")]
    [InlineData("abcdefghijklmnopqrstuv🙂wxyzabcd@x.org", "abcdefghijklmnopqrstuv…@x.org")]
    public void A_long_address_keeps_its_start_and_domain_within_thirty_characters(string address, string shown)
    {
        Assert.Equal(shown, AddressDisplay.Short(address));
        Assert.True(AddressDisplay.Short(address).Length <= 30);
    }
}
