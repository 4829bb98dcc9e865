/*
 * Holds the shipped string tables against GameKeys, a hand-kept list of each key with its number
 * of placeholders. The theory runs once per key and walks through the locales, checking presence,
 * text, placeholders and plural forms; the last test goes the other way and refuses table keys
 * that the list lacks. Together they keep the list and each language's table equal, so a new text
 * needs a row in GameKeys and an entry in en, de and ru. Both tests get a freshly loaded
 * Localization from Shipped, so a locale selected in one case does not reach another.
 */
using System.Text.RegularExpressions;

namespace Ironclash.Tests.Platform.Localisation;

/// <summary>The game's shipped string tables: every key the screens look up, in every language, with its placeholders and plural forms.</summary>
public class LocalizationTests
{
    // every key the game's screens look up in "Texts", with its placeholder count
    public static readonly TheoryData<string, int> GameKeys = new()
    {
        { "_gameloop_playerwins", 1 }, { "_gameloop_lostadvice", 0 },
        { "_tutorial_moving", 0 }, { "_tutorial_aiming", 0 }, { "_tutorial_shooting", 0 }, { "_tutorial_abilities", 0 },
        { "_quest_resets", 2 }, { "_raid_resets", 1 }, { "_quest_cooldown", 0 },
        { "_info_ugprades_chassis", 0 }, { "_info_ugprades_tower", 0 }, { "_info_ugprades_tracks", 0 },
        { "_info_ugprades_barrel", 0 }, { "_info_ugprades_shells", 0 },
        { "_info_tough", 0 }, { "_info_register_to_unlock", 0 }, { "_info_hunter", 0 }, { "_info_upgrade_dmg", 1 },
        { "_info_redneck", 0 }, { "_info_shadow", 0 }, { "_info_xt18", 0 }, { "_info_unlocksinhours", 1 },
        { "_info_logintomorrow", 0 }, { "_button_level", 1 },
        { "_tooltip_special_classic", 0 }, { "_tooltip_special_hunter", 0 }, { "_tooltip_special_tough", 0 },
        { "_tooltip_special_redneck", 0 }, { "_tooltip_special_shadow", 0 }, { "_tooltip_special_xt18", 0 },
        { "_tooltip_preciseshots", 0 }, { "_tooltip_rapidshots", 0 }, { "_tooltip_burstshots", 0 },
        { "_tooltip_armor", 0 }, { "_tooltip_damage", 0 }, { "_tooltip_accuracy", 0 }, { "_tooltip_crit", 0 }, { "_tooltip_speed", 0 },
        { "_push_1_title", 0 }, { "_push_1_desc", 0 }, { "_push_2_title", 0 }, { "_push_2_desc", 0 },
        { "_push_3_title", 0 }, { "_push_3_desc", 0 }, { "_push_4_title", 0 }, { "_push_4_desc", 0 },
        { "_push_5_title", 0 }, { "_push_5_desc", 0 }, { "_push_cd1_title", 0 }, { "_push_cd1_desc", 0 },
        { "_push_cd2_title", 0 }, { "_push_cd2_desc", 0 }, { "_push_daily_title", 0 }, { "_push_hourly_title", 0 },
        { "_push_desc_1", 0 }, { "_push_missed_title", 1 },
        { "_result_victory", 0 }, { "_result_defeat", 0 }, { "_result_menu", 0 }, { "_result_next", 0 },
        { "_result_retry", 0 }, { "_result_adstime", 0 },
        { "_result_raidover", 0 }, { "_result_raidwon", 0 }, { "_result_destroyed", 1 }, { "_result_level", 2 },
        { "_result_kills", 1 }, { "_result_time", 1 }, { "_result_forest", 0 }, { "_result_desert", 0 }, { "_result_duel", 0 },
        { "_pause_title", 0 }, { "_pause_resume", 0 }, { "_pause_quit", 0 }, { "_pause_hint", 0 },
        { "_loader_subtitle", 0 }, { "_loader_loading", 0 }, { "_home_battle", 0 }, { "_home_tanks", 0 }, { "_home_factory", 0 }, { "_home_duel", 0 }, { "_home_tutorial", 0 },
        { "_home_account", 0 }, { "_home_quests", 0 }, { "_home_freecoins", 0 }, { "_home_cominglater", 0 }, { "_button_back", 0 }, { "_button_home", 0 }, { "_map_title", 0 },
        { "_map_forest", 0 }, { "_map_desert", 0 }, { "_map_desert_locked", 0 }, { "_map_raid", 0 }, { "_map_raid_info", 0 }, { "_tanks_title", 0 }, { "_tanks_tomap", 0 },
        { "_tutorial_step", 1 }, { "_tutorial_next", 0 }, { "_tutorial_nexthint", 0 },
        { "_tutorial_precise", 0 }, { "_tutorial_rapid", 0 }, { "_tutorial_burst", 0 }, { "_tutorial_ultimate", 0 },
        { "_settings_title", 0 }, { "_settings_quality", 0 }, { "_settings_quality_low", 0 }, { "_settings_quality_medium", 0 }, { "_settings_quality_high", 0 },
        { "_settings_humanbot", 0 }, { "_settings_bot", 0 }, { "_settings_human", 0 }, { "_settings_language", 0 },
        { "_settings_music", 0 }, { "_settings_effects", 0 }, { "_settings_window", 0 }, { "_settings_fullscreen", 0 }, { "_settings_windowed", 0 },
        { "_settings_size", 0 }, { "_settings_size_auto", 0 }, { "_settings_controls", 0 },
        { "_controls_title", 0 }, { "_controls_player1", 0 }, { "_controls_player2", 0 }, { "_controls_keyboard", 0 }, { "_controls_gamepad", 0 },
        { "_controls_up", 0 }, { "_controls_down", 0 }, { "_controls_left", 0 }, { "_controls_right", 0 },
        { "_controls_precise", 0 }, { "_controls_rapid", 0 }, { "_controls_burst", 0 }, { "_controls_ultimate", 0 },
        { "_controls_press", 0 }, { "_controls_conflict", 2 }, { "_controls_reserved", 1 }, { "_controls_bound", 2 },
        { "_controls_reset", 0 }, { "_controls_note", 0 },
        { "_pad_south", 0 }, { "_pad_east", 0 }, { "_pad_west", 0 }, { "_pad_north", 0 }, { "_pad_leftshoulder", 0 }, { "_pad_rightshoulder", 0 }, { "_pad_lefttrigger", 0 }, { "_pad_righttrigger", 0 }, { "_pad_back", 0 }, { "_pad_start", 0 }, { "_pad_leftstick", 0 }, { "_pad_rightstick", 0 }, { "_pad_dpadup", 0 }, { "_pad_dpaddown", 0 }, { "_pad_dpadleft", 0 }, { "_pad_dpadright", 0 },
        { "_ad_raid_title", 0 }, { "_ad_raid_line", 0 }, { "_ad_raid_action", 0 }, { "_ad_xt18_line", 0 }, { "_ad_xt18_action", 0 }, { "_ad_desert_title", 0 }, { "_ad_desert_line", 0 }, { "_ad_desert_action", 0 }, { "_ad_duel_title", 0 }, { "_ad_duel_line", 0 }, { "_ad_duel_action", 0 }, { "_ad_shadow_line", 0 }, { "_ad_shadow_action", 0 }, { "_ad_forest_title", 0 }, { "_ad_forest_line", 0 }, { "_ad_forest_action", 0 },
        { "_ad_badge", 0 }, { "_home_offline", 0 }, { "_home_buying", 0 },
        { "stat_armor", 0 }, { "stat_damage", 0 }, { "stat_accuracy", 0 }, { "stat_crit_chance", 0 }, { "stat_crit_power", 0 }, { "stat_speed", 0 }, { "stat_unit_hp", 0 }, { "stat_unit_lv", 0 },
        { "_result_lostadvice", 0 }, { "_result_rematch", 0 }, { "_result_again", 0 }, { "_result_freecoins", 0 },
        { "_account_logout_confirm", 0 }, { "_offer_title", 0 }, { "_offer_text", 0 }, { "_quit_title", 0 }, { "_quit_hint", 0 }, { "_stat_need", 1 }, { "_stat_gain_hp", 1 }, { "_stat_gain_lv", 1 }, { "_home_needcoins", 1 },
        { "_result_saving", 0 }, { "_result_slow", 0 }, { "_result_notsaved", 0 }, { "_result_booking", 0 }, { "_result_notbooked", 0 }, { "_result_nextforest", 1 }, { "_result_nextdesert", 1 },
        { "_result_leave", 0 }, { "_quests_title", 0 }, { "_quests_progress", 0 }, { "_quest_title_qTankArmor", 0 }, { "_quest_title_qTankDamage", 0 }, { "_quest_title_qForestBattle", 0 }, { "_quest_title_qDesertBattle", 0 }, { "_quest_title_qRaidBattle", 0 }, { "_quest_title_qDuelBattle", 0 }, { "_quest_title_qHunterWin", 0 }, { "_quest_title_pBattlesPlayed", 0 }, { "_quest_title_pForestLevel", 0 }, { "_coins_title", 0 }, { "_coins_hourly", 0 }, { "_coins_daily", 0 }, { "_coins_video", 0 }, { "_factory_title", 0 }, { "_factory_hint", 0 }, { "_factory_price", 0 }, { "_factory_have", 0 }, { "_coins_note", 0 },
        { "_home_myaccount", 0 }, { "_account_title", 0 }, { "_account_register", 0 }, { "_account_login", 0 }, { "_account_email", 0 },
        { "_account_password", 0 }, { "_account_register_note", 0 }, { "_account_forgot", 0 }, { "_account_send_reset", 0 }, { "_account_close", 0 },
        { "_account_confirm_title", 0 }, { "_account_waiting", 0 }, { "_account_open_browser", 0 }, { "_account_confirm_here", 0 },
        { "_account_apply_here", 0 }, { "_account_resend", 0 }, { "_account_another", 0 }, { "_account_verify_note", 0 },
        { "_account_saved_note", 0 }, { "_account_tough_unlocked", 0 }, { "_account_logout", 0 }, { "_account_logout_note", 0 },
        { "_account_new_password", 0 }, { "_account_pass_hint", 0 }, { "_account_newpass_hint", 0 }, { "_account_login_hint", 0 }, { "_account_reset_title", 0 },
        { "_quest_state_ready", 0 }, { "_quest_state_notdone", 0 }, { "_quest_state_claiming", 0 }, { "_quest_state_resting", 0 },
        { "_quests_wins", 1 }, { "_quests_levels", 1 }, { "_coins_claimed", 1 }, { "_coins_notclaimed", 1 }, { "_coins_noanswer", 0 }, { "_coins_toomany", 0 },
        { "_refuse_hourly", 0 }, { "_refuse_daily", 0 }, { "_refuse_battles", 0 }, { "_refuse_levels", 0 }, { "_refuse_server", 0 },
        { "_refuse_rests", 2 }, { "_refuse_notoffered", 0 }, { "_refuse_notdone", 0 },
        { "_factory_part_chassis", 0 }, { "_factory_part_tower", 0 }, { "_factory_part_tracks", 0 }, { "_factory_part_barrel", 0 }, { "_factory_part_shells", 0 },
        { "_factory_upgrade", 0 }, { "_factory_upgrading", 0 }, { "_factory_noconnection", 0 }, { "_factory_refused", 1 },
        { "_battle_round", 1 }, { "_factory_level", 1 }, { "_rewarded_header", 0 }, { "_rewarded_watch", 1 }, { "_rewarded_amount", 1 }, { "_rewarded_earned", 0 },
        { "_notice_readonly", 0 }, { "_notice_server_offline", 0 }, { "_notice_server_newer", 0 }, { "_notice_server_set_aside", 0 },
        { "_account_loggedinas", 1 }, { "_account_signedout", 0 }, { "_account_sentto", 1 },
        { "_keyname_space", 0 }, { "_keyname_enter", 0 }, { "_keyname_backspace", 0 }, { "_keyname_tab", 0 }, { "_keyname_left", 0 }, { "_keyname_right", 0 }, { "_keyname_up", 0 }, { "_keyname_down", 0 }, { "_keyname_leftshift", 0 }, { "_keyname_rightshift", 0 }, { "_keyname_leftcontrol", 0 }, { "_keyname_rightcontrol", 0 },
        { "_screenshot_saved", 1 }, { "_screenshot_failed", 1 },
        { "_account_char_address", 1 }, { "_account_char_control", 0 }, { "_account_resend_sent", 0 }, { "_account_resend_wait_s", 1 }, { "_account_resend_wait_min", 1 },
        { "_account_resend_later", 0 }, { "_account_resend_noanswer", 0 }, { "_account_resend_gone", 0 }, { "_account_after_reset", 0 },
        { "_account_ready_register", 0 }, { "_account_ready_login", 0 }, { "_account_ready_reset", 0 }, { "_account_short_password", 0 }, { "_account_bad_email", 0 },
        { "_account_reset_sent", 0 }, { "_account_reset_not_found", 0 },
        { "_mail_where_outbox", 1 }, { "_mail_where_address", 1 }, { "_mail_opened_browser", 0 }, { "_mail_no_browser", 0 }, { "_mail_old_link", 0 }, { "_mail_reset_done", 0 },
        { "_mail_confirmed", 0 }, { "_mail_refused", 0 }, { "_mail_open_sent", 1 }, { "_mail_none", 0 },
        { "_marker_you", 0 }, { "_factory_toplevel", 0 }, { "_factory_need_both", 2 }, { "_factory_need_pieces", 1 }, { "_factory_need_coins", 1 },
    };

    /// <summary>
    /// Builds the tables without an engine or a screen. With no store given it uses a new, empty
    /// one, so no earlier language choice decides which locale is selected at the start.
    /// </summary>
    private static Localization Shipped(KeyValueStore? store = null)
    {
        var loc = new Localization(store ?? new KeyValueStore());
        // Loads the tables on the spot, so the callers can look up keys straight away without
        // running frames.
        loc.EnsureLoaded();
        return loc;
    }

    /// <summary>
    /// One case per row of GameKeys, so a failure names the key at once. The row { "_quest_resets",
    /// 2 }, for example, asks for {0} and {1} in each of the three languages.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameKeys))]
    public void Shipped_tables_have_every_key_in_every_locale_with_its_placeholders(string key, int placeholders)
    {
        var loc = Shipped();
        // Pins the list of locales first: with a language missing, the loop below would simply run
        // fewer times and still pass.
        Assert.Equal(["en", "de", "ru"], loc.AvailableLocales.Select(l => l.Code));
        // Read before the loop changes the selected locale, while the English default is still in
        // force; the other languages are compared with it further down.
        var englishText = loc.Lookup("Texts", key);
        foreach (var locale in loc.AvailableLocales)
        {
            // Asks the locale's own table by its code, independent of the selected locale, so a
            // gap is reported as a missing key with its language and not as a wrong text later on.
            Assert.True(loc.HasKey(locale.Code, "Texts", key), $"{key} missing in {locale.Code}");
            // Lookup takes no locale of its own and answers in the selected one, so the selection
            // has to change before the text is read.
            loc.SelectedLocale = locale;
            // Looked up without arguments, so the plain placeholders stay in the text as {0} and
            // {1} and can be counted.
            string text = loc.Lookup("Texts", key);
            Assert.False(string.IsNullOrWhiteSpace(text));
            // Collects the numbers of the plain placeholders, each once and in rising order,
            // because a translation may repeat one or put them in another order. A text with {1}
            // before {0} still gives 0, 1. A plural choice such as {0|...} does not match, as the
            // pattern wants the closing brace right after the digits.
            var found = Regex.Matches(text, @"\{(\d+)\}").Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order();
            // The numbers must run from 0 without a gap: for a count of 2 exactly 0 and 1, so {0}
            // with {2} fails although there are two of them. A count of 0 expects an empty list,
            // which catches a stray placeholder.
            Assert.Equal(Enumerable.Range(0, placeholders), found);
            // A German or Russian text equal to the English one is taken as untranslated. A word
            // that is the same in two languages therefore needs a different wording in one of
            // them.
            if (locale.Code != "en") { Assert.NotEqual(englishText, text); }
            // a counted word names every form its language tells apart
            string[] forms = locale.Code == "ru" ? ["one", "few", "many", "other"] : ["one", "other"];
            // The unprocessed entry is needed here, since the plural choices are to be read as
            // they are written in the table. The null-forgiving mark rests on the HasKey check
            // above.
            string raw = loc.Raw(locale.Code, "Texts", key)!;
            // Finds each plural choice: group 1 is the argument's number and group 2 the list of
            // forms. From {0|one:level|other:levels} it takes "0" and "one:level|other:levels". A
            // text without such a choice skips the loop, so the forms are only demanded where a
            // counted word is used.
            foreach (Match choice in Regex.Matches(raw, @"\{(\d+)\|([^{}]*)\}"))
            {
                // Cuts the list at each bar and keeps what stands before the first colon, so
                // "one:level|other:levels" becomes one, other.
                var named = choice.Groups[2].Value.Split('|').Select(f => f.Split(':')[0]);
                // Compares as a sequence, so the forms must be complete and in this order: one,
                // few, many, other in Russian, and one, other in English and German. A Russian
                // entry with only two forms fails here.
                Assert.Equal(forms, named);
                // the count itself is shown too
                Assert.Contains("{" + choice.Groups[1].Value + "}", raw);
            }
        }
    }

    /// <summary>
    /// The counterpart of the theory above, which cannot notice an entry that GameKeys does not
    /// list. A text whose last use is gone has to leave the tables together with its row.
    /// </summary>
    [Fact]
    public void Shipped_tables_hold_no_key_beyond_the_game_keys()
    {
        var loc = Shipped();
        // Each theory row is an array of objects with the key first and the placeholder count
        // second; only the key matters here.
        var known = GameKeys.Select(row => (string)row[0]).ToHashSet();
        // Assert.Subset takes the allowed set first and the tested one second; swapped, it would
        // check for missing keys instead. Each locale is checked by itself, so a leftover in a
        // single language is found too.
        foreach (var locale in loc.AvailableLocales) { Assert.Subset(known, loc.Keys(locale.Code, "Texts").ToHashSet()); }
    }
}
