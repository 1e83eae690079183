/*
 * Runs saves through a storage layer that writes down each file operation and then hands it to the
 * real disk storage, so a test can compare the exact order of the steps. The same layer can throw
 * at a chosen step, which shows what a save leaves behind when a flush or a rename fails.
 * Everything happens in a temporary folder that is disposed after each test.
 */
namespace Quiver.Tests.data;

/// <summary>The file steps of a save, recorded at the file layer: each one must be there, in its place.</summary>
public sealed class SaveStepsTests : IDisposable
{
    private readonly TempSaveFolder mFolder = new();
    public void Dispose() => mFolder.Dispose();

    /// <summary>The disk, with every step written down and one step made to fail when asked.</summary>
    private sealed class RecordingStorage(string folder, string? failAt = null) : ISaveStorage
    {
        public readonly List<string> Steps = new();

        private void Step(string what)
        {
            // The step is recorded before the possible throw, so a failed step still appears in
            // the list. The recorded text has the folder replaced, but failAt is compared with the
            // raw text and must hold the real path.
            Steps.Add(what.Replace(folder, "<saves>"));
            if (failAt is not null && what.StartsWith(failAt, StringComparison.Ordinal)) throw new IOException("Input/output error");
        }

        public Stream CreateTemporary(string path)
        {
            Step("create " + path);
            return DiskSaveStorage.Instance.CreateTemporary(path);
        }

        public void FlushToDisk(Stream file)
        {
            Step($"fsync {((FileStream)file).Name} ({file.Length} bytes)");
            DiskSaveStorage.Instance.FlushToDisk(file);
        }

        public void Replace(string temporary, string path)
        {
            Step($"rename {temporary} -> {path}");
            DiskSaveStorage.Instance.Replace(temporary, path);
        }

        public void SyncFolder(string f)
        {
            Step("fsync " + f);
            DiskSaveStorage.Instance.SyncFolder(f);
        }

        public void TryDelete(string path)
        {
            // Written straight to the list, not through Step, so the clean-up delete cannot be
            // made to fail.
            Steps.Add("delete " + path.Replace(folder, "<saves>"));
            DiskSaveStorage.Instance.TryDelete(path);
        }
    }

    private GameSetting NewSetting(ISaveStorage? storage = null)
    {
        var rng = new Random(3);
        return new GameSetting(mFolder.Path, (a, b) => rng.Next(a, b)) { Storage = storage };
    }

    [Fact]
    public void ASaveWritesTheTemporaryFileFlushesItRenamesItThenSyncsTheFolder()
    {
        var storage = new RecordingStorage(mFolder.Path);
        Assert.True(NewSetting(storage).SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"2.0\"}"));

        // The renamed file is the flushed temporary file, so an equal length proves that the whole
        // content was written before the flush.
        long size = new FileInfo(mFolder.File("options.bin")).Length;
        Assert.Equal(new[]
        {
            "create <saves>/options.bin.tmp",
            $"fsync <saves>/options.bin.tmp ({size} bytes)",
            "rename <saves>/options.bin.tmp -> <saves>/options.bin",
            "fsync " + "<saves>",
        }, storage.Steps);
        // A second GameSetting reads the text back, so the answer comes from the disk.
        Assert.Equal("{\"exe\":\"2.0\"}", NewSetting().LoadData(GameSetting.ESavingType.eOptions));
    }

    [Theory]
    [InlineData("fsync <saves>/options.bin.tmp")]
    [InlineData("rename")]
    public void AFailedFlushOrRenameIsAFailedSaveThatKeepsTheOldFile(string failAt)
    {
        NewSetting().SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"old\"}");
        var before = File.ReadAllBytes(mFolder.File("options.bin"));
        var storage = new RecordingStorage(mFolder.Path, failAt.Replace("<saves>", mFolder.Path));
        using var log = new LogCapture(logEnable: false);

        Assert.False(NewSetting(storage).SaveData(GameSetting.ESavingType.eOptions, "{\"exe\":\"new\"}"));

        Assert.Equal(before, File.ReadAllBytes(mFolder.File("options.bin")));
        Assert.Equal("delete <saves>/options.bin.tmp", storage.Steps[^1]);
        // An fsync step without .tmp would be the folder sync, which must not run once the flush
        // or rename has failed.
        Assert.DoesNotContain(storage.Steps, s => s.StartsWith("fsync <saves>", StringComparison.Ordinal) && !s.Contains(".tmp"));
        Assert.Equal(new[] { "options.bin" }, mFolder.Names());
        Assert.StartsWith("[QUIVR_ERROR]Could not save options.bin: Input/output error", Assert.Single(log.Lines).Text);
    }
}
