/*
 * Checks where the server's settings come from and which values it refuses. The first three tests
 * call ServerConfiguration and ServerSettings directly, while the last passes a configuration to
 * GameServerHost.StartAsync and expects the start itself to throw. Environment variables belong to
 * the whole process, so the test that sets them clears them in a finally block.
 */
using Ironclash.Server.Services;
using Ironclash.Server.Settings;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Tests.Settings;

public sealed class ConfigurationTests
{
    [Fact]
    public void Signing_texts_come_from_the_prefixed_environment()
    {
        // The double underscore stands for the colon of a configuration key, so without its prefix
        // this name is read as Signing:Constant.
        Environment.SetEnvironmentVariable("IRONCLASH_Signing__Constant", "!");
        Environment.SetEnvironmentVariable("IRONCLASH_Signing__CoinWord", "gears");
        try
        {
            Assert.Equal(new SigningTexts("!", "gears"), ServerConfiguration.LoadSigning());
            // The command line wins over the environment.
            Assert.Equal(new SigningTexts("$", "gears"), ServerConfiguration.LoadSigning(["--Signing:Constant", "$"]));
        }
        finally
        {
            Environment.SetEnvironmentVariable("IRONCLASH_Signing__Constant", null);
            Environment.SetEnvironmentVariable("IRONCLASH_Signing__CoinWord", null);
        }
    }

    [Fact]
    public void Defaults_have_the_required_shape()
    {
        // With an empty configuration the result can come only from the built-in fallbacks.
        var texts = ServerConfiguration.ReadSigning(new ConfigurationBuilder().Build());
        Assert.Single(texts.Constant);
        Assert.Equal(5, texts.CoinWord.Length);
        Assert.All(texts.CoinWord, c => Assert.True(char.IsLetter(c)));
    }

    [Fact]
    public void The_shipped_settings_offer_three_quests_a_day()
    {
        // the appsettings.json the build puts beside the server, as the standalone server and the game read it
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));
        var settings = ServerSettings.From(ServerConfiguration.Build(basePath: AppContext.BaseDirectory));
        Assert.Equal(3, settings.Quests.PerDay);
        var calendar = new QuestCalendar(settings.Quests);
        var day = new DateOnly(2027, 1, 1);
        // Covers 1 to 14 January 2027, so a rotation that runs short on a later day is caught as
        // well.
        for (var i = 0; i < 14; i++)
            Assert.Equal(3, calendar.OfferedOn(day.AddDays(i)).Count);
    }

    /// <summary>
    /// "ab" has two characters where one is required, "coin" has four letters instead of five, and
    /// "c0ins" has the right length but contains a digit.
    /// </summary>
    [Theory]
    [InlineData("Signing:Constant", "ab")]
    [InlineData("Signing:CoinWord", "coin")]
    [InlineData("Signing:CoinWord", "c0ins")]
    [InlineData("Accounts:Pbkdf2Iterations", "1000")]
    [InlineData("Accounts:Pbkdf2Iterations", "599999")]
    [InlineData("Accounts:MaxConcurrentHashes", "0")]
    public async Task Server_refuses_to_start_with_bad_settings(string key, string value)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-config-" + Guid.NewGuid().ToString("N"));
        // MinimumPbkdf2Iterations is not set here, so the iteration cases meet the host's own
        // minimum.
        await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = Path.Combine(folder, "game.db"),
            Configuration = configuration,
        }));
    }
}
