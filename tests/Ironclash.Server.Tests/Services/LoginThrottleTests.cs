/*
 * Exercises the delay the server puts on log-ins after failed passwords, and the renewal of a
 * stored password hash at log-in. Each test makes its own confirmed account through AccountSteps
 * and then reads the message text that a log-in returns. The tests share one server and one manual
 * clock, so a wait passes only when a test advances it and a test must count time from its own
 * last failure. The hash test also reaches past the API and edits the players table directly.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

public sealed class LoginThrottleTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string WrongPassword = "Wrong e-mail or password";
    private const string Throttled = "Too many failed log-ins, please try again later";
    private AccountSteps Steps => new(server, server.Client);

    [Fact]
    public async Task Guesses_from_one_address_do_not_lock_out_the_owner_elsewhere()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        // The first five wrong guesses are still answered as wrong passwords. The fifth starts the
        // wait, so the sixth is refused with the clock standing still.
        for (var i = 0; i < 5; i++)
            Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
        Assert.Equal(Throttled, await Steps.LoginMessageAsync(account.Value, "wrong password"));

        // A second loopback address plays the owner's own connection. The right password must work
        // there at once, although the first address is still waiting.
        var ownerClient = AccountSteps.FromAddress(server, "127.0.0.2");
        using var _ = ownerClient.Http;
        var owner = new AccountSteps(server, ownerClient);
        Assert.Equal("Success", await owner.LoginMessageAsync(account.Value, password));
    }

    [Fact]
    public async Task The_wait_doubles_with_each_further_failure_and_a_success_clears_it()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        for (var i = 0; i < 5; i++)
            await Steps.LoginMessageAsync(account.Value, "wrong password");

        // 2 s after the fifth failure, then 4 s, then 8 s.
        foreach (var wait in new[] { 2, 4, 8 })
        {
            // With a wait of 4, the try after 3 s is refused and the one after 4 s is checked
            // again. That second answer also shows that a refused try does not restart the wait.
            // Being a real failure, it starts the next wait of 8 s.
            server.Clock.Advance(TimeSpan.FromSeconds(wait - 1));
            Assert.Equal(Throttled, await Steps.LoginMessageAsync(account.Value, "wrong password"));
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
        }
        // Five failures and three more in the loop make eight, so the wait has doubled from 8 s to
        // 16 s.
        server.Clock.Advance(TimeSpan.FromSeconds(16));
        Assert.Equal("Success", await Steps.LoginMessageAsync(account.Value, password));
        // With the old count still in force, the first new failure would start a long wait and the
        // second would be throttled. Four plain refusals in a row show that the count began again
        // at zero.
        for (var i = 0; i < 4; i++)
            Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
    }

    [Fact]
    public async Task The_wait_stops_growing_at_fifteen_minutes()
    {
        var (account, _) = await Steps.ConfirmedAccountAsync();
        for (var i = 0; i < 5; i++)
            await Steps.LoginMessageAsync(account.Value, "wrong password");
        // 2 s, 4 s ... 512 s: the next doubling (1024 s) is over the cap
        for (var wait = 2; wait <= 512; wait *= 2)
        {
            // The loop runs nine times, for failures six to fourteen, and advances exactly the
            // wait left by the failure before. The fourteenth would earn 1024 s but gets the cap
            // of 900 s.
            server.Clock.Advance(TimeSpan.FromSeconds(wait));
            Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
        }
        // The first round shows the cap is reached, the second that one more failure at the cap
        // does not lengthen the wait.
        for (var i = 0; i < 2; i++)
        {
            server.Clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
            Assert.Equal(Throttled, await Steps.LoginMessageAsync(account.Value, "wrong password"));
            server.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
        }
    }

    [Fact]
    public async Task An_older_hash_is_replaced_at_the_next_log_in()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        // What an older server with fewer iterations stored.
        var salt = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
        // The log-in below can succeed only if the server derives its hash the same way, with
        // SHA-256 and 32 bytes, and uses the iteration count stored in the row.
        var oldHash = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(password, salt, 600,
            System.Security.Cryptography.HashAlgorithmName.SHA256, 32);
        server.Execute($"UPDATE players SET pass_hash = x'{Convert.ToHexString(oldHash)}', pass_salt = x'{Convert.ToHexString(salt)}', " +
            $"pass_iterations = 600 WHERE email = '{account.Value}'");

        Assert.Equal("Success", await Steps.LoginMessageAsync(account.Value, password));
        var (iterations, hash) = server.Query($"SELECT pass_iterations, hex(pass_hash) FROM players WHERE email = '{account.Value}'");
        Assert.Equal(ServerFixture.TestIterations, Convert.ToInt32(iterations));
        Assert.NotEqual(Convert.ToHexString(oldHash), hash);
        // A second log-in has to match the rewritten hash, which shows that it was made from the
        // same password. The wrong password after it shows that the new hash still refuses others.
        Assert.Equal("Success", await Steps.LoginMessageAsync(account.Value, password));
        Assert.Equal(WrongPassword, await Steps.LoginMessageAsync(account.Value, "wrong password"));
    }
}
