/*
 * Checks how GameSetting stores options and player records in encrypted files, and what it does
 * when a file is missing, damaged or cannot be written. A test usually acts through one instance
 * and reads back through another from NewSetting, which shares the folder but no cached text, so
 * the result must have reached the disk. Damaged files are expected to be renamed with a .bad
 * suffix and reported once. Some tests replace process-wide state, such as the system language or
 * the cipher probe, and have to put it back.
 */
using System.Globalization;
using Quiver.Platform;

namespace Quiver.Tests;

public class GameSettingTests : IDisposable
{
    private readonly TempSaveFolder mFolder = new();
    /// <summary>
    /// Captured before a test body can change it. The language is static, so without the restore in
    /// Dispose a test would pass its choice on to later ones.
    /// </summary>
    private readonly string mOldLanguage = Application.systemLanguage;

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Application.systemLanguage = mOldLanguage;
        mFolder.Dispose();
    }

    /// <summary>
    /// The default seed gives every new instance the same sequence of draws, so differing keys have
    /// to come from repeated saves on one instance. Create is called for its effect on the setting,
    /// whose Account the tests read later.
    /// </summary>
    private GameSetting NewSetting(int seed = 7)
    {
        var rng = new Random(seed);
        var setting = new GameSetting(mFolder.Path, (a, b) => rng.Next(a, b));
        AccountManager.Create(setting, new FakeTables());
        return setting;
    }

    private byte[] Bytes(string name) => File.ReadAllBytes(mFolder.File(name));

    // String 1 of a file: the 7-bit length (one byte for 64 bytes) then 32 UTF-16 characters.
    private static string FirstString(byte[] file) => System.Text.Encoding.Unicode.GetString(file, 1, file[0]);

    /// <summary>
    /// Both plain and simplified Chinese select 0, while traditional Chinese gets 1, as English
    /// does.
    /// </summary>
    [Theory]
    [InlineData("English", "1")]
    [InlineData("Chinese", "0")]
    [InlineData("ChineseSimplified", "0")]
    [InlineData("ChineseTraditional", "1")]
    public void First_run_writes_exactly_the_first_run_options(string systemLanguage, string lan)
    {
        Application.systemLanguage = systemLanguage;
        var setting = NewSetting();

        // Init returns true when it had to start from first-run options and false when it loaded
        // stored ones.
        Assert.True(setting.Init());

        Assert.Equal(new[] { "options.bin" }, mFolder.Names());
        Assert.Equal($"{{\"exe\":\"2.0\",\"res\":\"0\",\"sound\":\"True\",\"music\":\"True\",\"vibrate\":\"False\",\"ads\":\"True\",\"lan\":\"{lan}\"}}",
            NewSetting().LoadData(GameSetting.ESavingType.eOptions));
        Assert.Equal((TextManager.LANGUAGE)int.Parse(lan, CultureInfo.InvariantCulture), setting.GetCurLanguage());
        Assert.Equal(1f, setting.interfaceSoundVolume);
        Assert.False(setting.option.enableVibrate);
        // The options file exists by now, but HasRecord stays false because nothing was there to
        // load at the start.
        Assert.False(setting.HasRecord(GameSetting.ESavingType.eOptions));
    }

    [Fact]
    public void Existing_options_load_with_their_defaults_and_the_automatic_language()
    {
        Application.systemLanguage = "English";
        // The values cover spaces, letter case and a language number out of range, which ends as
        // EN on an English system. The absent vibrate and ads members load as on, although a first
        // run writes vibrate as False.
        NewSetting().SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"1.0\",\"res\":\"3\",\"sound\":\" false \",\"music\":\"TRUE\",\"lan\":\"5\"}");
        var setting = NewSetting();
        float? sunk = null;
        var game = GameRoot.Current.Services;
        var screens = game.Navigation;
        // Replaces the shared navigation service to catch the volume Init sends out. The value
        // starts as null, so a call that never came cannot pass for volume 0. The finally block
        // restores the service even if Init throws.
        game.Navigation = new Quiver.Tests.frame.HookedServices { InterfaceSoundVolume = v => sunk = v };
        try
        {
            Assert.False(setting.Init());
        }
        finally
        {
            game.Navigation = screens;
        }

        var o = setting.option;
        Assert.False(o.enableSfx);
        Assert.True(o.enableMusic);
        Assert.True(o.enableVibrate);
        Assert.True(o.enableAds);
        Assert.Equal(TextManager.LANGUAGE.EN, o.curLanguage);
        Assert.Equal(0f, sunk);
        // The two version strings end up on the account and not in the option object.
        Assert.Equal("1.0", setting.Account.mExeVersion);
        Assert.Equal("3", setting.Account.mResVersion);
        Assert.True(setting.HasRecord(GameSetting.ESavingType.eOptions));
        Assert.False(setting.HasRecord(GameSetting.ESavingType.ePlayerData));
        Assert.False(setting.HasRecord((GameSetting.ESavingType)2));
    }

    [Fact]
    public void Options_without_lan_keep_the_language_and_values_that_are_not_truth_values_count_as_on()
    {
        // Neither "yes" nor "0" is a truth value, so sound and ads stay on; just a readable
        // "False" turns an option off.
        NewSetting().SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"2.0\",\"res\":\"0\",\"sound\":\"yes\",\"music\":\"False\",\"vibrate\":\"False\",\"ads\":\"0\"}");
        var setting = NewSetting();
        Assert.False(setting.Init());
        Assert.True(setting.option.enableSfx);
        Assert.False(setting.option.enableMusic);
        Assert.False(setting.option.enableVibrate);
        Assert.True(setting.option.enableAds);
        Assert.Equal(TextManager.LANGUAGE.CN, setting.GetCurLanguage());
    }

    [Fact]
    public void Every_save_draws_a_new_key_and_reads_back_the_same_record()
    {
        // Both saves go through one instance so that its random source moves on; a second
        // NewSetting would repeat the first key.
        var setting = NewSetting();
        setting.SaveData(GameSetting.ESavingType.ePlayerData, "{\"wave\":\"3\"}");
        byte[] first = Bytes("player.bin");
        setting.SaveData(GameSetting.ESavingType.ePlayerData, "{\"wave\":\"3\"}");
        byte[] second = Bytes("player.bin");

        Assert.NotEqual(first, second);
        foreach (byte[] file in new[] { first, second })
        {
            string s1 = FirstString(file);
            // 32 hex digits stand for 16 bytes, which is two DES blocks.
            Assert.Equal(32, s1.Length);
            Assert.All(s1, c => Assert.Contains(c, "0123456789ABCDEF"));
            // The first string holds the key drawn for this save, encrypted under the first entry
            // of SaveFileKeys.Keys.
            Assert.True(Encrypt.TryStringDecoder(s1, "Tq5wMx3B", out string key, out _));
            Assert.All(key, c => Assert.InRange(c, '0', 'Z'));
        }
        Assert.Equal("{\"wave\":\"3\"}", NewSetting().LoadData(GameSetting.ESavingType.ePlayerData));
        // A leftover temporary file would mean the save was not completed by moving it into place.
        Assert.DoesNotContain("player.bin.tmp", mFolder.Names());
    }

    [Fact]
    public void Files_keep_the_two_string_layout_under_the_shipped_keys()
    {
        // Built by hand, independently of the writer: K = "ABCD0123".
        string s1 = Encrypt.StringEncoder("ABCD0123", "Zr7pGd2h");
        // The drawn key encrypts the record, and a file key encrypts the drawn key. Here that is
        // the second file key, while new saves use the first, so loading has to accept either.
        string s2 = Encrypt.StringEncoder("{\"lan\":\"1\"}", "ABCD0123");
        // The prefix counts bytes, two per UTF-16 character. The 11 characters of this record pad
        // to 16 bytes, or 32 hex digits, giving a length of 64. Up to 127 the length fits in one
        // byte; a longer record would need a longer prefix.
        var bytes = new List<byte> { (byte)(s1.Length * 2) };
        bytes.AddRange(System.Text.Encoding.Unicode.GetBytes(s1));
        bytes.Add((byte)(s2.Length * 2));
        bytes.AddRange(System.Text.Encoding.Unicode.GetBytes(s2));
        File.WriteAllBytes(mFolder.File("options.bin"), bytes.ToArray());

        Assert.Equal("{\"lan\":\"1\"}", NewSetting().LoadData(GameSetting.ESavingType.eOptions));
    }

    [Fact]
    public void A_save_killed_half_way_leaves_the_previous_save_intact()
    {
        var setting = NewSetting();
        Assert.True(setting.Init());
        byte[] before = Bytes("options.bin");
        setting.option.enableMusic = false;
        using var log = new LogCapture(logEnable: false);
        // The first string alone takes 65 bytes with its prefix, so a budget of 40 makes the write
        // fail before the file is complete.
        setting.WriteStreamWrap = s => new FailingStream(s, budget: 40);

        Assert.False(setting.SaveOption());

        Assert.Equal(before, Bytes("options.bin"));
        // The failed attempt must not leave a partial file behind either.
        Assert.Equal(new[] { "options.bin" }, mFolder.Names());
        var error = Assert.Single(log.Lines);
        Assert.Equal(EngineLogLevel.Error, error.Level);
        Assert.StartsWith("[QUIVR_ERROR]Could not save options.bin: No space left on device", error.Text);
        Assert.Contains("\"music\":\"True\"", NewSetting().LoadData(GameSetting.ESavingType.eOptions));
        // The game goes on with the new options in memory.
        Assert.Contains("\"music\":\"False\"", setting.GetSavingData(GameSetting.ESavingType.eOptions));
    }

    /// <summary>
    /// The rows run from an empty file, through lengths that do not fit the content, to a file with
    /// a sound layout whose strings cannot be decrypted.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x05, 0x41 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { 0x02, 0x41, 0x00, 0x02, 0x42, 0x00 })]
    public void A_damaged_options_file_is_kept_aside_reported_and_replaced_by_first_run_options(byte[] content)
    {
        File.WriteAllBytes(mFolder.File("options.bin"), content);
        using var log = new LogCapture(logEnable: false);

        Assert.True(NewSetting().Init());

        Assert.Equal(content, Bytes("options.bin.bad"));
        Assert.Contains("\"vibrate\":\"False\"", NewSetting().LoadData(GameSetting.ESavingType.eOptions));
        var error = Assert.Single(log.Lines);
        // Just the start and end are compared, because the reason in the brackets depends on the
        // row.
        Assert.StartsWith("[QUIVR_ERROR]Save file options.bin is damaged (", error.Text);
        Assert.EndsWith("); kept as options.bin.bad, starting fresh.", error.Text);
    }

    [Fact]
    public void Earlier_damaged_copies_are_not_overwritten()
    {
        using var log = new LogCapture(logEnable: false);
        for (byte i = 1; i <= 3; i++)
        {
            // The single byte numbers the round, so the check below can tell which copy got which
            // name: the newest file takes the next free suffix, and round 3 ends in .bad.2.
            File.WriteAllBytes(mFolder.File("player.bin"), new[] { i });
            Assert.Null(NewSetting().LoadData(GameSetting.ESavingType.ePlayerData));
        }
        Assert.Equal(new[] { "player.bin.bad", "player.bin.bad.1", "player.bin.bad.2" }, mFolder.Names());
        Assert.Equal(new byte[] { 3 }, Bytes("player.bin.bad.2"));
        Assert.Equal(3, log.Errors);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    public void An_options_record_that_is_not_an_object_is_kept_aside(string record)
    {
        // SaveData accepts text of any shape, so this file decrypts correctly and the fault
        // appears when Init looks for a JSON object.
        NewSetting().SaveData(GameSetting.ESavingType.eOptions, record);
        using var log = new LogCapture(logEnable: false);
        var setting = NewSetting();

        Assert.True(setting.Init());

        Assert.True(File.Exists(mFolder.File("options.bin.bad")));
        Assert.Equal(1, log.Errors);
        // The error must not repeat what the record contained.
        Assert.DoesNotContain(record, log.All);
        Assert.StartsWith("{\"exe\":\"2.0\"", setting.GetSavingData(GameSetting.ESavingType.eOptions));
    }

    [Fact]
    public void A_file_written_under_another_key_is_kept_aside()
    {
        var other = SaveFile.Compose("{\"exe\":\"2.0\"}", "Other123", "ABCD0123")!;
        File.WriteAllBytes(mFolder.File("player.bin"), other);
        using var log = new LogCapture(logEnable: false);
        var setting = NewSetting();
        setting.Init();

        // GetSavingData turns an unusable record into empty text, where LoadData returns null.
        Assert.Equal("", setting.GetSavingData(GameSetting.ESavingType.ePlayerData));
        Assert.True(File.Exists(mFolder.File("player.bin.bad")));
        Assert.False(File.Exists(mFolder.File("player.bin")));
        Assert.Contains("player.bin is damaged", log.All);
    }

    [Fact]
    public void Without_a_cipher_saves_are_left_untouched_and_every_step_says_so()
    {
        // Has to be written before the override below, while the cipher still works.
        NewSetting().SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"2.0\",\"res\":\"0\",\"sound\":\"False\",\"music\":\"True\"}");
        byte[] before = Bytes("options.bin");
        using var log = new LogCapture(logEnable: false);
        Encrypt.ProbeOverride = "DES-CBC is not available (simulated).";
        try
        {
            var setting = NewSetting();
            setting.Init();
            Assert.False(setting.SaveData(GameSetting.ESavingType.ePlayerData, "{}"));
            // The stored file says sound is off, so a value of true shows it was not read.
            Assert.True(setting.option.enableSfx); // first-run options in memory
        }
        finally
        {
            // The override is static and would disable saving in later tests if it stayed set.
            Encrypt.ProbeOverride = null;
        }
        // A missing cipher does not count as damage: the file keeps its name and bytes, so a later
        // run with a working cipher can still load it.
        Assert.Equal(new[] { "options.bin" }, mFolder.Names());
        Assert.Equal(before, Bytes("options.bin"));
        Assert.Equal(3, log.Errors);
        Assert.All(log.Lines, l => Assert.Contains("DES-CBC is not available (simulated).", l.Text));
    }

    [Fact]
    public void Reads_of_missing_files_give_nothing_and_create_nothing_and_an_empty_file_is_damage()
    {
        var setting = NewSetting();
        Assert.Null(setting.LoadData(GameSetting.ESavingType.ePlayerData));
        Assert.Equal("", setting.GetSavingData(GameSetting.ESavingType.ePlayerData));
        Assert.False(setting.HasData(GameSetting.ESavingType.ePlayerData));
        Assert.Empty(mFolder.Names());

        // A file of zero bytes differs from no file: it is reported and moved aside, while a
        // missing one simply gives null.
        File.WriteAllBytes(mFolder.File("player.bin"), Array.Empty<byte>());
        using var log = new LogCapture(logEnable: false);
        Assert.Null(setting.LoadData(GameSetting.ESavingType.ePlayerData));
        Assert.Equal(new[] { "player.bin.bad" }, mFolder.Names());
        Assert.Equal("[QUIVR_ERROR]Save file player.bin is damaged (the file is empty); kept as player.bin.bad, starting fresh.", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void Each_file_is_read_once_and_the_cache_holds_the_last_written_text()
    {
        var setting = NewSetting();
        setting.SaveData(GameSetting.ESavingType.ePlayerData, "{\"a\":\"1\"}");
        setting.Init();
        Assert.Equal("{\"a\":\"1\"}", setting.GetSavingData(GameSetting.ESavingType.ePlayerData));
        // With the file gone, the next read can succeed just from the cached text.
        File.Delete(mFolder.File("player.bin"));
        Assert.Equal("{\"a\":\"1\"}", setting.GetSavingData(GameSetting.ESavingType.ePlayerData));

        // The last argument decides whether the text also goes to disk: false changes the cache
        // alone, so the deleted file does not come back.
        setting.SetSavingData(GameSetting.ESavingType.ePlayerData, "{\"a\":\"2\"}", false);
        Assert.False(File.Exists(mFolder.File("player.bin")));
        setting.SetSavingData(GameSetting.ESavingType.ePlayerData, "{\"a\":\"3\"}", true);
        Assert.Equal("{\"a\":\"3\"}", NewSetting().LoadData(GameSetting.ESavingType.ePlayerData));
    }

    [Fact]
    public void Reset_all_data_deletes_both_files_and_writes_first_run_options()
    {
        var setting = NewSetting();
        setting.SaveData(GameSetting.ESavingType.ePlayerData, "{}");
        // Sound off and version 1.0 differ from the first-run values, so the checks after the
        // reset can see that both were replaced in memory as well.
        setting.SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"1.0\",\"res\":\"0\",\"sound\":\"False\",\"music\":\"False\"}");
        setting.Init();
        Assert.False(setting.option.enableSfx);

        setting.ResetAllData();

        Assert.Equal(new[] { "options.bin" }, mFolder.Names());
        Assert.True(setting.option.enableSfx);
        Assert.Equal("2.0", setting.Account.mExeVersion);
        // Unlike the reset, deleting one record does not write first-run options in its place.
        setting.DeleteData(GameSetting.ESavingType.eOptions);
        Assert.Empty(mFolder.Names());
    }

    [Fact]
    public void The_file_key_setting_takes_two_8_character_keys_or_falls_back_loudly()
    {
        Assert.Equal(new[] { "Tq5wMx3B", "Zr7pGd2h" }, SaveFileKeys.Keys);
        Assert.Equal(new[] { "AAAAAAAA", "BBBBBBBB" }, SaveFileKeys.Parse("AAAAAAAA,BBBBBBBB"));
        using var log = new LogCapture(logEnable: false);
        // One key of the wrong length rejects the whole pair, so the valid second key is not
        // combined with a default.
        Assert.Equal(new[] { "Tq5wMx3B", "Zr7pGd2h" }, SaveFileKeys.Parse("short,BBBBBBBB"));
        Assert.Single(log.Lines);
        // The warning must not reveal the configured keys.
        Assert.DoesNotContain("BBBBBBBB", log.All);
    }
}
