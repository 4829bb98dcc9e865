/*
 * Checks the profile's store of part counts and upgrade levels through a ProfileWorld that each
 * instance test builds for itself. Values come in either from a seeded key-value store or from a
 * JSON parts record, and are read back through fields or through getInt by name. The colour test
 * needs no world, because LvlToColor is static.
 */
using Ironclash.Profile;

namespace Ironclash.Tests.Profile;

public class DataBaseUpgradesTests
{
    [Fact]
    public void Fresh_start_reads_every_count_and_level_as_zero()
    {
        using var w = new ProfileWorld();
        Assert.Same(w.Upgrades, DataBaseUpgrades.dbupgrades);
        foreach (var part in DataBaseUpgrades.PartNames)
        {
            Assert.Equal(0, w.Upgrades.getInt(part));
            Assert.Equal(0, w.Upgrades.getInt("lvl_" + part));
        }
    }

    [Fact]
    public void Counters_are_read_from_the_store_under_their_own_names()
    {
        // The seed runs before the upgrades object is created, so the values must come from the
        // store at creation.
        using var w = new ProfileWorld(seedStore: s => { s.SetInt("tower", 4); s.SetInt("lvl_shells", 2); });
        Assert.Equal(4, w.Upgrades.tower);
        Assert.Equal(2, w.Upgrades.lvl_shells);
    }

    [Fact]
    public void Random_upgrade_reuses_one_table_that_holds_the_latest_draw()
    {
        // The name is copied out before the loop because later draws overwrite the same
        // dictionary. The last assertion needs each part to turn up at least once in the 201
        // draws.
        using var w = new ProfileWorld();
        var first = w.Upgrades.getRandomUpgrade();
        string firstName = first["name"];
        var seen = new HashSet<string> { firstName };
        Dictionary<string, string>? last = null;
        for (int i = 0; i < 200; i++)
        {
            last = w.Upgrades.getRandomUpgrade();
            Assert.Same(first, last);
            Assert.Equal(last["name"], last["image"]);
            seen.Add(last["name"]);
        }
        Assert.Equal(DataBaseUpgrades.PartNames.Order(), seen.Order());
    }

    [Fact]
    public void Parts_record_fill_sets_counts_and_levels_and_getInt_sees_them()
    {
        using var w = new ProfileWorld();
        // Keys match without regard to case, and a number given as text is parsed, so "2" becomes
        // 2. The key "refs" does not make the fill fail, yet getInt refuses it as a name.
        Assert.True(w.Upgrades.FillFromJson("""{"chassis": 3, "LVL_CHASSIS": 4, "lvl_barrel": "2", "refs": 1, "rUpgrage": 2, "player": "x"}"""));
        Assert.Equal(3, w.Upgrades.getInt("chassis"));
        Assert.Equal(4, w.Upgrades.getInt("lvl_chassis"));
        Assert.Equal(2, w.Upgrades.getInt("lvl_barrel"));
        Assert.Throws<KeyNotFoundException>(() => w.Upgrades.getInt("refs"));
    }

    /// <summary>
    /// Levels share a colour in pairs, 1-2, 3-4 and so on to 13-14, while 15 stands alone. Outside
    /// 1 to 15 the result is white with alpha 77.
    /// </summary>
    [Theory]
    [InlineData(-1, 255, 255, 255, 77)]
    [InlineData(0, 255, 255, 255, 77)]
    [InlineData(1, 255, 255, 255, 255)]
    [InlineData(2, 255, 255, 255, 255)]
    [InlineData(3, 122, 191, 104, 255)]
    [InlineData(4, 122, 191, 104, 255)]
    [InlineData(5, 120, 173, 221, 255)]
    [InlineData(6, 120, 173, 221, 255)]
    [InlineData(7, 199, 107, 212, 255)]
    [InlineData(8, 199, 107, 212, 255)]
    [InlineData(9, 241, 135, 49, 255)]
    [InlineData(10, 241, 135, 49, 255)]
    [InlineData(11, 95, 192, 176, 255)]
    [InlineData(12, 95, 192, 176, 255)]
    [InlineData(13, 238, 62, 63, 255)]
    [InlineData(14, 238, 62, 63, 255)]
    [InlineData(15, 255, 255, 255, 255)]
    [InlineData(16, 255, 255, 255, 77)]
    public void Level_colours(int level, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color(r, g, b, a), DataBaseUpgrades.LvlToColor(level));
    }
}
