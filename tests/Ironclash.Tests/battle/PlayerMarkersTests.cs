/*
 * Checks the ring and name tag that mark human-driven tanks in a battle. Each test loads a battle,
 * runs two frames, then looks the markers up by child name under the slot's tank. The campaign tag
 * must fade during play while the duel tags keep their full colour, and the text follows the
 * selected locale.
 */
using Ironclash.Battle;
using Ironclash.Scenes;

namespace Ironclash.Tests.Battle;

public class PlayerMarkersTests
{
    /// <summary>
    /// Gives null when the tag, its label or the text component is missing, so the same lookup
    /// serves to prove that bots have none.
    /// </summary>
    private static Text? Tag(GameObject tank) => tank.Transform.Find("PlayerTag")?.Find("Label")?.GameObject.GetComponent<Text>();

    [Fact]
    public void At_desert_level_two_only_the_players_tank_is_ringed_and_tagged_and_the_tag_fades_once_play_is_under_way()
    {
        using var w = new BattleWorld("desert_vert_2", "desertLevel", level: 2);
        w.Frame();
        w.Frame();
        var player = w.Slot(0).m_Instance!;
        Assert.NotNull(player.Transform.Find("PlayerRing"));
        var tag = Tag(player)!;
        Assert.Equal("YOU", tag.Value);
        Assert.Equal(SceneUi.Accent, tag.Color);
        // Starts at 1 because slot 0 is the player.
        for (int i = 1; i < w.Game.ActiveSlotCount; i++)
        {
            var bot = w.Slot(i).m_Instance!;
            Assert.Null(bot.Transform.Find("PlayerRing"));
            Assert.Null(Tag(bot));
        }
        w.StartPlaying();
        // Alpha is a byte, so 255 becomes 1; rounding to two places also lets 254 pass.
        Assert.Equal(1f, tag.Color.A / 255f, 2);
        w.Run(3f);
        Assert.Equal(0, tag.Color.A);
        Assert.NotNull(player.Transform.Find("PlayerRing"));
    }

    [Fact]
    public void In_the_duel_both_tanks_carry_their_number_in_their_sticks_colour_for_the_whole_round()
    {
        using var w = new BattleWorld("green_0", "offline", humanBot: 1);
        w.Frame();
        w.Frame();
        var one = Tag(w.Slot(0).m_Instance!)!;
        var two = Tag(w.Slot(1).m_Instance!)!;
        Assert.Equal(("P1", BattleHud.FirstStickColour), (one.Value, one.Color));
        Assert.Equal(("P2", BattleHud.SecondStickColour), (two.Value, two.Color));
        w.StartPlaying();
        w.Run(10f);
        // The colour comparison would fail on a fade too, since the expected colour is the one the
        // tag had before play.
        Assert.Equal(BattleHud.FirstStickColour, one.Color);
        Assert.Equal(BattleHud.SecondStickColour, two.Color);
    }

    [Theory]
    [InlineData("de", "DU")]
    [InlineData("ru", "ТЫ")]
    public void The_players_tag_is_in_the_chosen_language(string locale, string tag)
    {
        // The locale is set in the hook that runs before the scene loads, and the locales are
        // loaded first so that the list can be searched.
        using var w = new BattleWorld("green_vert_1", "forestLevel", beforeLoad: e =>
        {
            var loc = e.Service<Localization>();
            loc.EnsureLoaded();
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == locale);
        });
        w.Frame();
        w.Frame();
        Assert.Equal(tag, Tag(w.Slot(0).m_Instance!)!.Value);
    }
}
