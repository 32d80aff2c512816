/*
 * Checks how the controller's progress record is written, read back and rescued when it is
 * damaged. StartWith stores a record, creates a controller and runs the first frame, in which the
 * record is loaded, so whatever a test wants loaded must be in the store before that. Saves come
 * from explicit calls, from a pause or from the end of the controller, and Restart followed by a
 * new start gives a second controller on the same preferences. Backups of damaged records have the
 * time in their keys, so those tests note the time before starting and search from there.
 */
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.GameFlow;

public sealed class SaveTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A null record leaves the store as it is: the start is then a new player's, or uses whatever
    /// the test has put under the key itself. Start fails the test on any error in the first frame,
    /// so a start-up that is meant to fail cannot go through here.
    /// </summary>
    private GameController StartWith(string? record, TestContent? content = null)
    {
        if (record != null) PlayerPrefsAES.SetString(GameController.SaveKey, record);
        return _f.Start(_f.Create(content ?? TestContent.Standard()));
    }

    /// <summary>
    /// Sorted, because the lists are written from sets and their order carries no meaning.
    /// </summary>
    private static string[] Names(JToken array) => array.AsArray().Select(t => t.AsString()!).Order().ToArray();

    /// <summary>
    /// Turns each entry into a text such as "Gamma=2" and sorts them, so that two records compare
    /// equal whatever the order of their entries.
    /// </summary>
    private static string[] Counts(JToken array) =>
        array.AsArray().Select(t => t["name"].AsString() + "=" + t["times"].AsInt()).Order().ToArray();

    [Fact]
    public void First_start_has_the_defaults_and_stores_all_ten_members_with_the_first_board()
    {
        var gc = StartWith(null);
        Assert.Equal(1, gc.CurrentLevel.LevelIndex);
        Assert.Equal(FontSize.Second, gc.CurrentFontSize);
        Assert.Equal(0, gc.PlayTimes);
        Assert.False(gc.IsRate);
        Assert.Equal(["Alpha"], gc.UnlockThemesSet.Select(t => t.Name));
        Assert.Empty(gc.CutUnLockedThemes);

        // The record is there from the first board on, before any pause; a pause writes the same.
        var first = _f.StoredRecord()!.ToString();
        _f.Host.Pause();
        Assert.Equal(first, _f.StoredRecord()!.ToString());

        var record = _f.StoredRecord()!;
        // The sequence is compared as well as the names, so this also fixes the order in which the
        // members are written.
        Assert.Equal(["current_level", "current_font_size", "play_times", "unlock_themes", "current_unlock_themes",
            "played_themes", "ad_times", "played_times", "is_rate", "is_new_user"], record.Keys);
        // Level 1 was started at once but not finished: the player is still on it, no longer new.
        Assert.Equal(1, record["current_level"].AsInt());
        // The letter size is stored as a number: Second is 1, and a stored 0 loads as Default.
        Assert.Equal(1, record["current_font_size"].AsInt());
        Assert.Equal(0L, record["play_times"].AsLong());
        Assert.Equal(["Alpha"], Names(record["unlock_themes"]));
        Assert.Empty(record["ad_times"].AsArray());
        Assert.False(record["is_rate"].AsBool());
        Assert.False(record["is_new_user"].AsBool());
    }

    [Fact]
    public void The_record_round_trips_every_member()
    {
        // A record that is not a new user's keeps the start from going into level 1 by itself, so
        // the games counted below are the ones this test starts.
        var gc = StartWith("{\"is_new_user\": false}");
        var (alpha, beta, gamma) = (gc.ThemesMap["Alpha"], gc.ThemesMap["Beta"], gc.ThemesMap["Gamma"]);
        gc.CurrentLevel = gc.LevelsMap[7];
        gc.CurrentFontSize = FontSize.Third;
        // Larger than a 32-bit integer can hold (2,147,483,647), so the value survives only if it
        // is written and read as a long.
        gc.PlayTimes = 5_000_000_000L;
        gc.IsRate = true;
        gc.FreeUnlockTheme(beta);
        gc.CutUnLockedThemes.Add(beta);
        gc.CurrentGameMode = GameMode.Theme;
        foreach (var theme in new[] { gamma, gamma, beta })
        {
            // In theme mode each StartGame counts one play for the current theme: Gamma twice and
            // Beta once, while Alpha stays at none.
            gc.CurrentTheme = theme;
            gc.StartGame();
        }
        gc.LookAd(gamma);
        gc.LookAd(gamma);
        gc.LookAd(alpha);
        gc.Save();
        // Read before the restart, because the controller writes the record once more as it is
        // destroyed.
        var saved = _f.StoredRecord()!;

        _f.Restart();
        var again = _f.Start(_f.Create(TestContent.Standard()));

        Assert.Equal(7, again.CurrentLevel.LevelIndex);
        Assert.Equal(FontSize.Third, again.CurrentFontSize);
        Assert.Equal(5_000_000_000L, again.PlayTimes);
        Assert.True(again.IsRate);
        Assert.False(again.IsNewUser);
        Assert.Equal(["Alpha", "Beta"], again.UnlockThemesSet.Select(t => t.Name).Order());
        Assert.Equal(["Beta"], again.CutUnLockedThemes.Select(t => t.Name));
        // The themes are looked up in the new controller's map: applying the content builds new
        // Theme objects, so those of the first controller would not be found in its sets.
        Assert.True(again.IsPlayed(again.ThemesMap["Gamma"]) && again.IsPlayed(again.ThemesMap["Beta"]));
        Assert.False(again.IsPlayed(again.ThemesMap["Alpha"]));
        Assert.Equal((2, 1, 0), (again.GetPlayedTimes(again.ThemesMap["Gamma"]), again.GetPlayedTimes(again.ThemesMap["Beta"]), again.GetPlayedTimes(again.ThemesMap["Alpha"])));
        Assert.Equal((2, 1), (again.GetLookedTimes(again.ThemesMap["Gamma"]), again.GetLookedTimes(again.ThemesMap["Alpha"])));

        // Saved again, the record says the same (entry order carries no meaning).
        again.Save();
        var resaved = _f.StoredRecord()!;
        Assert.Equal(saved.Keys, resaved.Keys);
        foreach (var key in new[] { "unlock_themes", "current_unlock_themes", "played_themes" })
            Assert.Equal(Names(saved[key]), Names(resaved[key]));
        foreach (var key in new[] { "ad_times", "played_times" })
            Assert.Equal(Counts(saved[key]), Counts(resaved[key]));
        Assert.Equal(["Beta=1", "Gamma=2"], Counts(saved["played_times"]));
        // Checked as text too: the number must be written out in full digits, not in exponent
        // form.
        Assert.Equal("5000000000", saved["play_times"].ToString());
    }

    [Fact]
    public void The_record_is_written_on_pause_and_when_the_controller_ends_but_not_on_resume()
    {
        var gc = StartWith("{\"is_new_user\": false}");
        // Each step sets a different number, so the stored one tells which event wrote it.
        gc.PlayTimes = 3;
        _f.Host.Pause();
        Assert.Equal(3, _f.StoredRecord()!["play_times"].AsInt());

        gc.PlayTimes = 4;
        _f.Host.Resume();
        // Still 3: resuming must not write, so the 4 never reaches the store.
        Assert.Equal(3, _f.StoredRecord()!["play_times"].AsInt());

        gc.PlayTimes = 5;
        // Restart disposes the world, which destroys the controller and makes it save the 5.
        _f.Restart();
        Assert.Equal(5, _f.StoredRecord()!["play_times"].AsInt());
        // The new world has no controller yet, so the static reference must have been cleared when
        // the old one ended.
        Assert.Null(GameController.Ins);
    }

    [Fact]
    public void A_controller_whose_start_up_failed_leaves_the_stored_record_alone()
    {
        const string record = "{\"current_level\": 9, \"is_new_user\": false}";
        PlayerPrefsAES.SetString(GameController.SaveKey, record);
        var broken = TestContent.Standard();
        // The price table names a theme that the scene list does not have, which makes the
        // start-up throw.
        broken.Config = TestContent.Tables("[\"Missing\", 5]", "");
        // Created and stepped directly, because the fixture's Start asserts that there were no
        // errors, and here one is expected.
        _f.Create(broken);
        _f.Host.Step();
        Assert.Contains(_f.Errors, e => e.Message == "Missing不存在");

        // Both occasions for a save are tried, the pause and the end of the controller. Neither
        // may replace the record with the state of a controller that never finished loading it.
        _f.Host.Pause();
        _f.Restart();

        Assert.Equal(record, PlayerPrefsAES.GetString(GameController.SaveKey, ""));
    }

    [Fact]
    public void A_theme_made_free_later_is_unlocked_though_the_record_does_not_list_it()
    {
        var content = TestContent.Standard();
        // A price of 0 in the table makes a theme free from the start, as it does for Alpha, so
        // Beta must be open although the record lists only Alpha.
        content.Config = content.Config.Replace("[\"Beta\", 380]", "[\"Beta\", 0]");
        var gc = StartWith("{\"unlock_themes\": [\"Alpha\"], \"is_new_user\": false}", content);
        Assert.Equal(["Alpha", "Beta"], gc.UnlockThemesSet.Select(t => t.Name).Order());
    }

    [Fact]
    public void A_pending_unlock_reveal_survives_a_restart()
    {
        var gc = StartWith("{\"is_new_user\": false}");
        var gamma = gc.ThemesMap["Gamma"];
        // Exactly Gamma's price: the theme table does not name it, so the scene price of 50
        // applies and the purchase leaves 0.
        StaticData.DiamondNum = 50;
        Assert.Equal(UnlockState.Succeed, gc.UnlockTheme(gamma));
        gc.CutUnLockedThemes.Add(gamma);
        _f.Host.Pause();
        // Nothing is carried over in memory: the second controller can know the pending theme only
        // from the stored record.
        _f.Restart();

        var again = _f.Start(_f.Create(TestContent.Standard()));
        Assert.Equal(["Gamma"], again.CutUnLockedThemes.Select(t => t.Name));
        Assert.True(again.IsUnlock(again.ThemesMap["Gamma"]));
        Assert.Equal(0, StaticData.DiamondNum);
    }

    /// <summary>
    /// The standard content has levels 1 to 12, so a stored 500 loads as 13, the place after the
    /// last, and is no damage, while 0 falls back to level 1 and is. In the ad list Beta keeps its
    /// first count, 2, not 9, and Gamma gets none because its entry has no number. A field with
    /// nothing to list stays empty between its bars.
    /// </summary>
    public static TheoryData<string, string, bool, string> PartlyBadRecords => new()
    {
        // record, what loads (level font plays rated new | unlocked | pending | played | ads | plays),
        // whether the record is damaged (kept aside and the player told), note
        {
            "{\"current_level\": 11, \"unlock_themes\": [\"Gamma\", \"Removed\", 7, null], \"current_unlock_themes\": [\"Removed\", \"Gamma\"], \"played_themes\": [\"Beta\", \"Old\"], \"is_new_user\": false}",
            "11 Second 0 False False | Alpha Gamma | Gamma | Beta |  | ",
            true,
            "unknown theme names are skipped; entries that are no name are damage"
        },
        {
            "{\"ad_times\": [{\"name\": \"Beta\", \"times\": 2}, {\"name\": \"Beta\", \"times\": 9}, {\"name\": \"Removed\", \"times\": 1}, 5, \"Gamma\", [1], {\"name\": \"Gamma\"}, {\"times\": 4}, {\"name\": \"Alpha\", \"times\": 1}], \"played_times\": [{\"name\": \"Gamma\", \"times\": 3}, {\"name\": \"Gamma\", \"times\": 1}, null], \"is_new_user\": false}",
            "1 Second 0 False False | Alpha |  |  | Alpha=1 Beta=2 | Gamma=3",
            true,
            "a repeated theme keeps its first entry; non-objects and incomplete entries are skipped"
        },
        {
            "{\"current_level\": 500, \"play_times\": 8, \"is_new_user\": false}",
            "13 Second 8 False False | Alpha |  |  |  | ",
            false,
            "a level beyond the catalogue means every level is done"
        },
        {
            "{\"current_level\": 0, \"current_font_size\": 9, \"is_rate\": true, \"is_new_user\": false}",
            "1 Second 0 True False | Alpha |  |  |  | ",
            true,
            "an unknown level below the catalogue's end and an unknown letter size take their defaults"
        },
        {
            "{\"current_level\": \"x\", \"current_font_size\": \"big\", \"play_times\": \"many\", \"unlock_themes\": \"Gamma\", \"ad_times\": {\"Beta\": 1}, \"is_rate\": 1, \"is_new_user\": false}",
            "1 Second 0 False False | Alpha |  |  |  | ",
            true,
            "mistyped members read as absent"
        },
        {
            "{\"current_level\": 4, \"current_font_size\": 0, \"play_times\": 12, \"unlock_themes\": [\"Beta\"], \"current_unlock_themes\": [\"Beta\"], \"played_themes\": [\"Gamma\"], \"ad_times\": [{\"name\": \"Beta\", \"times\": 3}], \"played_times\": [{\"name\": \"Gamma\", \"times\": 4}], \"is_rate\": false, \"is_new_user\": false}",
            "4 Default 12 False False | Alpha Beta | Beta | Gamma | Beta=3 | Gamma=4",
            false,
            "a valid record loads as it is"
        },
    };

    [Theory]
    [MemberData(nameof(PartlyBadRecords))]
    public void Bad_entries_of_a_record_are_skipped_and_the_rest_is_kept(string record, string expected, bool damaged, string note)
    {
        // Taken before the start, because a backup key holds the second in which it was made;
        // searching from here to the time after the start finds it even if the second changes in
        // between.
        var before = UI.TimeUtil.Timestamp;
        var gc = StartWith(record);
        var themes = gc.Themes;
        string Set(IEnumerable<GameController.Theme> set) => string.Join(" ", set.Select(t => t.Name).Order());
        // Only themes with a count above 0 are listed, so a missing entry and a count of 0 read
        // the same in the expected text.
        string Map(Func<GameController.Theme, int> count) =>
            string.Join(" ", themes.Where(t => count(t) > 0).Select(t => t.Name + "=" + count(t)).Order());

        var loaded = $"{gc.CurrentLevel.LevelIndex} {gc.CurrentFontSize} {gc.PlayTimes} {gc.IsRate} {gc.IsNewUser} | " +
                     $"{Set(gc.UnlockThemesSet)} | {Set(gc.CutUnLockedThemes)} | {Set(themes.Where(gc.IsPlayed))} | " +
                     $"{Map(gc.GetLookedTimes)} | {Map(gc.GetPlayedTimes)}";
        Assert.True(expected == loaded, $"{note}: expected {expected}, loaded {loaded}");
        Assert.Equal(damaged, gc.RecordWasUnreadable);
        // A record that loads in part is still kept aside as its whole original text, not just the
        // entries that were skipped; an undamaged one leaves no backup.
        Assert.Equal(damaged ? [record] : [], Backups(before, UI.TimeUtil.Timestamp));
    }

    // The backup keys in use for the seconds from..to, in key order.
    private static List<string> BackupKeys(long from, long to)
    {
        // Several backups can fall in one second, so four names are tried for each: for second
        // 1000 the prefix followed by 1000, 1000_1, 1000_2 and 1000_3. Looking them up by second
        // and then by suffix returns the keys in the order they were made. A fifth backup within a
        // second would not be found.
        var keys = new List<string>();
        for (long t = from; t <= to; t++)
            for (int n = 0; n < 4; n++)
            {
                var key = GameController.SaveBackupKeyPrefix + t + (n == 0 ? "" : "_" + n);
                if (Prefs.HasKey(PlayerPrefsAES.StoredKey(key))) keys.Add(key);
            }
        return keys;
    }

    /// <summary>
    /// Reads the backups decrypted; a test whose stored value is no cipher text takes the keys from
    /// BackupKeys and compares the raw values.
    /// </summary>
    private static List<string> Backups(long from, long to) =>
        BackupKeys(from, to).Select(key => PlayerPrefsAES.GetString(key, "")).ToList();

    /// <summary>
    /// The first two are not JSON, one cut off and one in another notation. The last two parse, but
    /// as an array and a text, and a record has to be an object.
    /// </summary>
    [Theory]
    [InlineData("{\"current_level\": 7, \"unlock_themes\": [\"Beta\"")]
    [InlineData("current_level=7")]
    [InlineData("[{\"current_level\": 7}]")]
    [InlineData("\"just text\"")]
    public void An_unreadable_record_is_kept_aside_before_the_defaults_apply(string record)
    {
        var before = UI.TimeUtil.Timestamp;
        var gc = StartWith(record);

        // The defaults applied: a new player, who was taken to level 1 at once.
        Assert.Equal(1, gc.CurrentLevel.LevelIndex);
        Assert.Contains("Cover UI/GameBoard", _f.Services.Calls);
        Assert.Equal(["Alpha"], gc.UnlockThemesSet.Select(t => t.Name));
        Assert.Equal([record], Backups(before, UI.TimeUtil.Timestamp));

        // Another unreadable record later keeps the first backup and adds its own.
        _f.Restart();
        // Written after the restart, because the first controller saved a good record under this
        // key as it ended.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{oops");
        _f.Start(_f.Create(TestContent.Standard()));
        // Both starts may happen within the same second; the second backup then needs a suffixed
        // key and must not overwrite the first.
        Assert.Equal([record, "{oops"], Backups(before, UI.TimeUtil.Timestamp));
    }

    [Fact]
    public void A_record_that_cannot_be_decrypted_is_kept_aside_as_stored()
    {
        const string damaged = "%% not a cipher text %%";
        // Written past the encrypting layer, directly under the stored key, so that reading it as
        // a record fails at decryption and not at parsing.
        Prefs.SetString(PlayerPrefsAES.StoredKey(GameController.SaveKey), damaged);
        var before = UI.TimeUtil.Timestamp;

        var gc = StartWith(null);

        Assert.Equal(1, gc.CurrentLevel.LevelIndex);
        var key = Assert.Single(BackupKeys(before, UI.TimeUtil.Timestamp));
        // Compared raw, since there is no decrypted text: the backup has to hold the very
        // characters that were stored.
        Assert.Equal(damaged, Prefs.GetString(PlayerPrefsAES.StoredKey(key), ""));
    }

    [Theory]
    [InlineData("an encrypted empty text", "")]
    [InlineData("an encrypted blank text", "  ")]
    [InlineData("a NULL value", null)]
    [InlineData("an empty stored value", "raw")]
    public void An_empty_record_is_kept_aside_and_told(string what, string? record)
    {
        var before = UI.TimeUtil.Timestamp;
        string stored = PlayerPrefsAES.StoredKey(GameController.SaveKey);
        // The argument chooses how the damage is made. Null puts a NULL into the database file,
        // "raw" is a marker for an empty value stored without encryption, and any other text is
        // encrypted as a record would be.
        if (record is null)
        {
            // The key needs a row first, because NullStoredValue updates an existing one and
            // asserts that exactly one row changed.
            Prefs.SetString(stored, "x");
            _f.NullStoredValue(stored);
        }
        else if (record == "raw") Prefs.SetString(stored, "");
        else PlayerPrefsAES.SetString(GameController.SaveKey, record);
        // What the store returns for the damaged value before the start; the backup must read the
        // same afterwards.
        string was = Prefs.GetString(stored, "");

        var gc = StartWith(null);

        Assert.Equal(1, gc.CurrentLevel.LevelIndex);
        // An empty value under the key is damage, unlike a missing key, which just means a new
        // player.
        Assert.True(gc.RecordWasUnreadable, what);
        var key = Assert.Single(BackupKeys(before, UI.TimeUtil.Timestamp));
        Assert.Equal(was, Prefs.GetString(PlayerPrefsAES.StoredKey(key), ""));
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    public void A_damaged_diamond_balance_is_told_with_the_record_and_kept_aside(string balance)
    {
        // The record itself is sound, so the flag checked below can be raised only by the balance.
        PlayerPrefsAES.SetString(GameController.SaveKey, "{\"current_level\": 5, \"is_new_user\": false}");
        // The text is properly encrypted, so it decrypts and then fails as a number; the empty
        // case is stored without encryption.
        Prefs.SetString(PlayerPrefsAES.StoredKey(StaticData.DiamondKey), balance.Length == 0 ? "" : AESUtil.Encrypt(balance, AESKey.DefaultKey, AESKey.DefaultIV));

        var gc = StartWith(null);

        Assert.Equal(5, gc.CurrentLevel.LevelIndex);
        Assert.True(gc.RecordWasUnreadable);
        // The balance is kept under its own key with a fixed suffix, not under a key with the time
        // in it as the record is.
        Assert.True(Prefs.HasKey(PlayerPrefsAES.StoredKey(StaticData.DiamondKey + PlayerPrefsAES.BackupSuffix)));
    }

    [Fact]
    public void The_record_is_stored_encrypted_under_its_logical_key()
    {
        var gc = StartWith("{\"is_new_user\": false}");
        gc.Save();
        // The logical name must not appear as a key in the preferences; the record is found only
        // through PlayerPrefsAES, which maps that name to the stored key.
        Assert.False(Prefs.HasKey(GameController.SaveKey));
        Assert.StartsWith("{\"current_level\":1,", PlayerPrefsAES.GetString(GameController.SaveKey, ""));
    }
}
