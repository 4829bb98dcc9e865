using Ironclash.Rules;
using Ironclash.Server.Settings;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Tests.Settings;

/// <summary>The economy a server ships with is the one the game's rules assume.</summary>
public sealed class SharedEconomyTests
{
    [Fact]
    public void The_shipped_settings_bind_the_rules_default_economy()
    {
        // the server's own appsettings.json, as the build copies it beside the program
        var shipped = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        Assert.True(File.Exists(shipped), shipped);
        var configuration = new ConfigurationBuilder().AddJsonFile(shipped, optional: false).Build();
        var economy = ServerSettings.From(configuration).Economy;

        Assert.Equal(Economy.Defaults, economy.ToEconomy());
        // the values the server keeps beyond what it serves to the game
        Assert.Equal(
            (EconomyDefaults.RaidBots, EconomyDefaults.UnboundedStatTopLevel, EconomyDefaults.BattlesPerProgressReward, EconomyDefaults.ForestLevelsPerProgressReward),
            (economy.RaidBots, economy.UnboundedStatTopLevel, economy.BattlesPerProgressReward, economy.ForestLevelsPerProgressReward));
    }

    [Fact]
    public void A_configured_amount_reaches_what_the_server_serves_and_the_rest_keep_the_defaults()
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Economy:DailyCoins"] = "20" }).Build();
        Assert.Equal(Economy.Defaults with { DailyCoins = 20 }, ServerSettings.From(configuration).Economy.ToEconomy());
    }
}
