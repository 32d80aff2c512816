/*
 * Drives a GameController through changes and reads the preference file back through a second
 * store to compare the two. Started writes a save record before it creates the game, so the
 * controller starts from it; OnDisk copies the file with its log and decrypts the record and the
 * balance. Further tests cover a Commit that throws, a file that cannot grow, records and files
 * that cannot be read, and a copy of the main file alone after Prefs.Close. The open store and the
 * balance are static state, so the order of closing, copying and opening matters.
 */
using Game;
using UI;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace WordSearch.Tests.GameFlow;

/// <summary>
/// Every change the player sees is on disk when the call that makes it returns: no pause, no
/// orderly end needed. A fresh store opened on a copy of the file (what a kill leaves behind)
/// shows it.
/// </summary>
public sealed class WriteThroughTests : IDisposable
{
    private readonly GameFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The record has to be stored before Start, since the game reads it while starting. The
    /// new-player test goes to the fixture directly instead, so that no record exists.
    /// </summary>
    private GameController Started(string record = "{\"is_new_user\": false}")
    {
        PlayerPrefsAES.SetString(GameController.SaveKey, record);
        return _f.Start(_f.Create(TestContent.Standard()));
    }

    /// <summary>
    /// What a kill right now would leave: the file (with its log) copied while the game holds it,
    /// opened by a store of its own. Returns the record and the diamond balance found there.
    /// </summary>
    private (JObject Record, int Diamonds) OnDisk()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ws-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The log can hold commits that are not yet merged into the main file, so a copy
            // without it could miss the newest change. Both copies keep the same base name,
            // because the log is found by the database's name.
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(_f.PrefsPath + suffix)) File.Copy(_f.PrefsPath + suffix, Path.Combine(dir, "prefs.db" + suffix));
            // Being declared inside the try, the store is disposed before the finally block
            // deletes its folder.
            using var copy = new PreferenceStore(Path.Combine(dir, "prefs.db"));
            // The raw store holds encrypted values under StoredKey names, so reading past
            // PlayerPrefsAES means translating the key and decrypting here. Text that does not
            // decrypt is returned as empty.
            string Read(string key) =>
                AESUtil.TryDecrypt(copy.GetString(PlayerPrefsAES.StoredKey(key), ""), AESKey.DefaultKey, AESKey.DefaultIV, out var plain) ? plain : "";
            var record = JObject.Parse(Read(GameController.SaveKey)) ?? new JObject();
            // A balance that does not parse as a number is reported as the default amount, not as
            // an error.
            int diamonds = int.TryParse(Read(StaticData.DiamondKey), out int d) ? d : StaticData.DEFAULT_DIAMOND_NUM;
            return (record, diamonds);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Makes the file refuse growing writes, as a full disk does (the engine's test hook).
    private static void LimitGrowth(int extraPages) =>
        typeof(PreferenceStore).GetMethod("LimitGrowth", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(Prefs.Store, [extraPages]);

    /// <summary>
    /// Each name selects a branch in both switches of the test below. A new name needs both:
    /// without a branch it would change nothing, and the shared comparisons could still pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "finish a level", "finish a chapter", "finish a theme board", "buy a theme", "count a video",
        "unlock after videos", "letter size", "rate", "start a theme game", "reveal played",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_acknowledged_change_is_on_disk_when_its_call_returns(string change)
    {
        // The record gives the cases something to work on: level 9 is two finishes away from 11,
        // Beta already has two videos counted, and Alpha waits in current_unlock_themes for the
        // reveal case to remove it.
        var gc = Started("{\"current_level\": 9, \"is_new_user\": false, \"ad_times\": [{\"name\": \"Beta\", \"times\": 2}], \"current_unlock_themes\": [\"Alpha\"]}");
        var (beta, gamma) = (gc.ThemesMap["Beta"], gc.ThemesMap["Gamma"]);
        // Set before the change so that the amounts checked at the end can be traced from 1000.
        StaticData.DiamondNum = 1000;
        switch (change)
        {
            case "finish a level":
                gc.CurrentGameMode = GameMode.Level;
                gc.EndGame();
                break;
            case "finish a chapter":
                // The first EndGame takes level 9 to 10, the second takes 10 to 11 and brings the
                // chapter's reward.
                gc.CurrentGameMode = GameMode.Level;
                gc.EndGame();
                gc.EndGame();
                break;
            case "finish a theme board":
                gc.CurrentGameMode = GameMode.Theme;
                gc.CurrentDifficulty = Difficulty.Hard;
                gc.EndGame();
                break;
            case "buy a theme": gc.UnlockTheme(gamma); break;
            case "count a video": gc.LookAd(gamma); break;
            case "unlock after videos": gc.LookAd(beta); gc.FreeUnlockTheme(beta); break;
            case "letter size": gc.CurrentFontSize = FontSize.Third; break;
            case "rate": gc.IsRate = true; break;
            case "start a theme game":
                gc.CurrentGameMode = GameMode.Theme;
                gc.CurrentTheme = gc.ThemesMap["Alpha"];
                gc.CurrentDifficulty = Difficulty.Easy;
                gc.StartGame();
                break;
            // Removing from the set stores nothing by itself, so this case calls Save; the other
            // cases rely on the called member to store its change.
            case "reveal played": gc.CutUnLockedThemes.Remove(gc.ThemesMap["Alpha"]); gc.Save(); break;
        }

        // No frame is stepped and nothing is closed between the change and this read, so a write
        // put off until later would be missing here.
        var (record, diamonds) = OnDisk();
        Assert.Equal(StaticData.DiamondNum, diamonds);
        // These comparisons run for every change, so a case also fails when its call leaves some
        // other part of the record out of step with memory.
        Assert.Equal(gc.CurrentLevel.LevelIndex, record["current_level"].AsInt());
        Assert.Equal(gc.PlayTimes, record["play_times"].AsLong());
        Assert.Equal((int)gc.CurrentFontSize, record["current_font_size"].AsInt());
        Assert.Equal(gc.IsRate, record["is_rate"].AsBool());
        // Both sides are sorted because the order of a set's elements is no part of what is being
        // compared.
        Assert.Equal(gc.UnlockThemesSet.Select(t => t.Name).Order(), record["unlock_themes"].AsArray().Select(t => t.AsString()!).Order());
        Assert.Equal(gc.CutUnLockedThemes.Select(t => t.Name).Order(), record["current_unlock_themes"].AsArray().Select(t => t.AsString()!).Order());
        // The stored times are summed over all entries, which matches the two lookups because Beta
        // and Gamma are the only themes with videos in this test.
        Assert.Equal(gc.GetLookedTimes(gamma) + gc.GetLookedTimes(beta),
            record["ad_times"].AsArray().Sum(e => e["times"].AsInt()));
        Assert.Equal(gc.GetPlayedTimes(gc.ThemesMap["Alpha"]),
            record["played_times"].AsArray().Where(e => e["name"].AsString() == "Alpha").Sum(e => e["times"].AsInt()));

        // and what each one changed is really there
        switch (change)
        {
            case "finish a level": Assert.Equal(10, record["current_level"].AsInt()); break;
            // Level 9 plus two finishes is 11, and the reward brings the balance from 1000 to
            // 1020.
            case "finish a chapter": Assert.Equal((11, 1000 + 20), (record["current_level"].AsInt(), diamonds)); break;
            // A finished board on Hard pays 30, so 1000 becomes 1030.
            case "finish a theme board": Assert.Equal(1030, diamonds); break;
            // The theme costs 50, so 1000 becomes 950. Balance and theme are checked together,
            // since one without the other would be half a purchase.
            case "buy a theme": Assert.Equal(950, diamonds); Assert.Contains("Gamma", record["unlock_themes"].ToString()); break;
            case "count a video": Assert.Contains("Gamma", record["ad_times"].ToString()); break;
            case "unlock after videos": Assert.Contains("Beta", record["unlock_themes"].ToString()); break;
            case "letter size": Assert.Equal(2, record["current_font_size"].AsInt()); break;
            case "rate": Assert.True(record["is_rate"].AsBool()); break;
            case "start a theme game": Assert.Contains("Alpha", record["played_themes"].ToString()); break;
            case "reveal played": Assert.Empty(record["current_unlock_themes"].AsArray()); break;
        }
    }

    [Fact]
    public void A_new_players_record_is_on_disk_from_the_first_board()
    {
        // Nothing is stored beforehand, so the game takes the new player's way straight to a
        // board.
        var gc = _f.Start(_f.Create(TestContent.Standard()));
        Assert.Contains("Cover UI/GameBoard", _f.Services.Calls);
        var (record, _) = OnDisk();
        Assert.Equal(1, record["current_level"].AsInt());
        // The flag has to be cleared on disk as well as in memory, or a kill during the first
        // board would make the player new again at the next start.
        Assert.False(record["is_new_user"].AsBool());
        Assert.False(gc.IsNewUser);
    }

    [Fact]
    public void A_purchase_that_throws_half_way_charges_nothing_and_gives_nothing()
    {
        var gc = Started();
        StaticData.DiamondNum = 100;
        // The Save inside the action must not make the charge final. The exception reaches the
        // caller, and the balance is back at 100 both in memory and on disk, not at 50.
        Assert.Throws<InvalidOperationException>(() => gc.Commit(() =>
        {
            StaticData.AddDiamonds(-50);
            gc.Save();
            throw new InvalidOperationException("the screen failed");
        }));
        Assert.Equal(100, StaticData.DiamondNum);
        Assert.Equal(100, OnDisk().Diamonds);
    }

    [Fact]
    public void A_store_that_refuses_writes_keeps_the_game_going_from_memory_says_so_once_and_reports_nothing_as_stored()
    {
        var gc = Started();
        var notices = StorageNotices.Create(_f.Host.World);
        _f.Host.Step();
        var gamma = gc.ThemesMap["Gamma"];
        StaticData.DiamondNum = 500;
        // From here on the file may not grow by a single page. The balance of 500 was stored
        // before this, which is why it is the one found on disk later.
        LimitGrowth(0);

        gc.CurrentGameMode = GameMode.Level;
        string big = new('x', 100_000); // a write that needs room the file does not have
        Assert.False(PlayerPrefsAES.SetString("big", big));
        // False means only that the change was not stored. The unlock itself stays in memory, and
        // with it the price: 500 - 50 = 450.
        Assert.False(gc.Commit(() => gc.UnlockTheme(gamma)));
        Assert.False(gc.Save());
        // the game goes on with what it did
        Assert.True(gc.IsUnlock(gamma));
        Assert.Equal(450, StaticData.DiamondNum);
        _f.Host.Step();
        _f.Host.Step();
        // Three calls were refused by now, yet the list holds a single notice.
        Assert.Equal([StorageNotices.WriteRefusedText], notices.Shown);
        // on disk: nothing of it
        var (record, diamonds) = OnDisk();
        Assert.Equal(500, diamonds);
        Assert.DoesNotContain("Gamma", record["unlock_themes"].ToString());

        // room again: the next commit stores everything the session holds, and no second notice comes
        LimitGrowth(10_000);
        gc.LookAd(gamma);
        (record, diamonds) = OnDisk();
        // The 450 comes from the purchase refused earlier, not from LookAd, so this shows that a
        // later commit carries the older changes along.
        Assert.Equal(450, diamonds);
        Assert.Contains("Gamma", record["unlock_themes"].ToString());
        // The 200 frames give a late second notice time to appear before the list is checked
        // again.
        for (int i = 0; i < 200; i++) _f.Host.Step();
        Assert.Equal([StorageNotices.WriteRefusedText], notices.Shown);
    }

    /// <summary>
    /// Four ways to be unreadable: broken JSON, empty text, a level that is no number, and valid
    /// JSON that is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"current_level\": 7, oops")]
    [InlineData("")]
    [InlineData("{\"current_level\":\"abc\"}")]
    [InlineData("[1, 2]")]
    public void A_record_that_cannot_be_read_is_kept_aside_and_the_player_is_told(string record)
    {
        Started(record);
        var notices = StorageNotices.Create(_f.Host.World);
        _f.Host.Step();
        Assert.True(GameController.Ins!.RecordWasUnreadable);
        Assert.Equal([StorageNotices.UnreadableText], notices.Shown);
    }

    [Fact]
    public void A_damaged_value_found_later_in_the_run_is_told_once()
    {
        Started("{\"current_level\": 3, \"is_new_user\": false}");
        var notices = StorageNotices.Create(_f.Host.World);
        _f.Host.Step();
        Assert.Empty(notices.Shown);

        // Written through Prefs, which bypasses the encryption in PlayerPrefsAES, so the later
        // GetInt meets text it cannot decrypt and returns the caller's default, here 4.
        Prefs.SetString(PlayerPrefsAES.StoredKey("some_setting"), "%% damaged %%");
        Prefs.SetString(PlayerPrefsAES.StoredKey("another_setting"), "");
        Assert.Equal(4, PlayerPrefsAES.GetInt("some_setting", 4));
        Assert.Equal(5, PlayerPrefsAES.GetInt("another_setting", 5));
        for (int i = 0; i < 5; i++) _f.Host.Step();

        Assert.Equal([StorageNotices.UnreadableText], notices.Shown);
        // The damaged text is kept under the setting's name plus BackupSuffix. The suffix is added
        // before StoredKey translates the name, so a lookup must do it in that order too.
        Assert.True(Prefs.HasKey(PlayerPrefsAES.StoredKey("some_setting" + PlayerPrefsAES.BackupSuffix)));
    }

    [Fact]
    public void A_damaged_store_file_is_moved_aside_and_the_player_is_told()
    {
        _f.Restart();
        // The store must let go of the file before it is overwritten. Opening the same path again
        // is then the step that finds the damage and moves the file aside.
        Prefs.Close();
        File.WriteAllText(_f.PrefsPath, "this is not a database, but it was the player's");
        Prefs.Open(_f.PrefsPath);
        // The move is already recorded when Open returns, before the game and the notices exist;
        // the notice is still expected after the first frame.
        Assert.NotNull(Prefs.Store.DamagedFileMovedTo);
        _f.Start(_f.Create(TestContent.Standard()));
        var notices = StorageNotices.Create(_f.Host.World);
        _f.Host.Step();
        Assert.Equal([StorageNotices.UnreadableText], notices.Shown);
        Assert.Equal("this is not a database, but it was the player's", File.ReadAllText(Prefs.Store.DamagedFileMovedTo!));
    }

    [Fact]
    public void Only_prefs_db_copied_after_a_normal_exit_holds_the_progress()
    {
        var gc = Started();
        gc.CurrentGameMode = GameMode.Level;
        gc.EndGame();
        gc.EndGame();
        StaticData.DiamondNum = 777;
        _f.Restart();
        Prefs.Close(); // the program's way out

        // The log must be gone or empty at this point, because only the main file is copied below
        // and whatever the log still held would be lost.
        Assert.False(File.Exists(_f.PrefsPath + "-wal") && new FileInfo(_f.PrefsPath + "-wal").Length > 0);
        string dir = Path.Combine(Path.GetTempPath(), "ws-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.Copy(_f.PrefsPath, Path.Combine(dir, "prefs.db"));
            Prefs.Open(Path.Combine(dir, "prefs.db"));
            var again = _f.Start(_f.Create(TestContent.Standard()));
            // The starting record names no level, so play began at 1 and two finishes lead to 3,
            // with two plays counted.
            Assert.Equal(3, again.CurrentLevel.LevelIndex);
            Assert.Equal(2, again.PlayTimes);
            Assert.Equal(777, StaticData.DiamondNum);
            // The copy has to be closed before the finally block deletes the folder it lies in.
            _f.Restart();
            Prefs.Close();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
