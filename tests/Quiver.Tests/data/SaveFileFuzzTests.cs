/*
 * Feeds damaged data to the save code at three depths: raw bytes to SaveFile.TryParse, a damaged
 * options.bin to GameSetting.Init, and damaged record text inside a properly written file. The
 * random seeds are fixed, so a failing round comes back on the next run.
 */
namespace Quiver.Tests;

public class SaveFileFuzzTests
{
    /// <summary>
    /// Makes one to five edits on a copy, leaving the source intact. The position may equal the
    /// length: inserting then appends and cutting removes nothing, while the guarded cases fall
    /// through to the default, which does nothing. So a result can equal the source.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random rng)
    {
        var bytes = source.ToList();
        int edits = rng.Next(1, 6);
        for (int e = 0; e < edits; e++)
        {
            int at = rng.Next(bytes.Count + 1);
            switch (rng.Next(5))
            {
                case 0 when at < bytes.Count: bytes[at] = (byte)rng.Next(256); break;
                case 1: bytes.Insert(at, (byte)rng.Next(256)); break;
                case 2 when at < bytes.Count: bytes.RemoveAt(at); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                default: if (at < bytes.Count) bytes[at] ^= (byte)(1 << rng.Next(8)); break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void The_file_parser_takes_any_bytes_with_a_clear_answer()
    {
        byte[] good = SaveFile.Compose("{\"wave\":\"7\",\"coin\":\"100\",\"arrow\":\"1,1,0,0,0,1\"}", "Tq5wMx3B", "K3Y:0@AZ")!;
        // Shows that the sample is valid before it is damaged, or the rounds below would prove
        // little.
        Assert.True(SaveFile.TryParse(good, "Tq5wMx3B", out _, out _));
        var rng = new Random(20261226);
        for (int round = 0; round < 3000; round++)
        {
            byte[] bytes = Mutate(good, rng);
            bool ok = SaveFile.TryParse(bytes, "Tq5wMx3B", out string record, out string reason);
            // Some edits change nothing, so success is allowed; a refusal must give a reason.
            Assert.True(ok || reason.Length > 0);
            Assert.NotNull(record);
        }
        for (int round = 0; round < 500; round++)
        {
            // Lengths run from 0 to 199, so empty input is among those that must be refused.
            var random = new byte[rng.Next(0, 200)];
            rng.NextBytes(random);
            Assert.False(SaveFile.TryParse(random, "Tq5wMx3B", out _, out string reason));
            Assert.NotEmpty(reason);
        }
    }

    [Fact]
    public void Damaged_option_files_never_throw_from_init()
    {
        using var folder = new TempSaveFolder();
        using var log = new LogCapture(logEnable: false);
        var seedSetting = new GameSetting(folder.Path);
        AccountManager.Create(seedSetting, new FakeTables());
        // Init in the new folder writes the options file, which then serves as the valid sample.
        seedSetting.Init();
        byte[] good = File.ReadAllBytes(folder.File("options.bin"));
        var rng = new Random(99);
        for (int round = 0; round < 200; round++)
        {
            // Each round damages the same good bytes, so damage does not pile up.
            File.WriteAllBytes(folder.File("options.bin"), Mutate(good, rng));
            var setting = new GameSetting(folder.Path);
            AccountManager.Create(setting, new FakeTables());
            setting.Init();
            Assert.NotNull(setting.LoadData(GameSetting.ESavingType.eOptions));
        }
    }

    [Fact]
    public void Any_options_record_text_loads_or_is_replaced_without_throwing()
    {
        using var folder = new TempSaveFolder();
        using var log = new LogCapture(logEnable: false);
        const string GOOD = "{\"exe\":\"2.0\",\"res\":\"0\",\"sound\":\"True\",\"music\":\"False\",\"vibrate\":\"False\",\"ads\":\"True\",\"lan\":\"1\"}";
        // Drawn from the record's own punctuation, escapes, words and digits, so that many edits
        // stay close to valid text and reach deeper into the reader.
        const string ALPHABET = "{}[]\",:\\u0dTrueFals19 ";
        var rng = new Random(7);
        for (int round = 0; round < 300; round++)
        {
            var writer = new GameSetting(folder.Path);
            AccountManager.Create(writer, new FakeTables());
            // SaveData wraps the bad text in a sound file, so the fault reaches the record reader
            // instead of being stopped by the file parser.
            writer.SaveData(GameSetting.ESavingType.eOptions, TextMutator.Mutate(GOOD, rng, ALPHABET));

            var setting = new GameSetting(folder.Path);
            var account = AccountManager.Create(setting, new FakeTables());
            setting.Init();
            Assert.NotNull(account.mExeVersion);
            Assert.NotNull(setting.LoadData(GameSetting.ESavingType.eOptions));
        }
    }
}
