using System.Diagnostics;
using System.Text;

namespace Quiver.Tests.frame;

/// <summary>
/// Runs the built game (Quiver.App) headless in a process of its own, with a save folder and an
/// environment of the test's choosing, for what only a fresh process shows (locale, OpenSSL setup).
/// </summary>
internal sealed class AppProcess : IDisposable
{
    public string DataHome { get; } = Directory.CreateTempSubdirectory("quiver-app-").FullName;
    public string SaveFolder => Path.Combine(DataHome, "Quiver", "Saves");
    public Dictionary<string, string?> Environment { get; } = new();

    private static string AppDll()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Quiver.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("repository root");
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        var dll = Path.Combine(dir, "src", "Quiver.App", "bin", config, "net10.0", "Quiver.App.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution first");
        return dll;
    }

    /// <summary>Runs a few headless frames; the exit code and everything the game printed.</summary>
    public (int code, string output) Run(int frames = 10)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = DataHome };
        foreach (var a in new[] { AppDll(), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        // no sound card is needed, and nothing of the user's locale leaks in unless the test sets it
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" }) psi.Environment.Remove(v);
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        foreach (var (k, v) in Environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var stderr = p.StandardError.ReadToEndAsync();
        output.Append(p.StandardOutput.ReadToEnd());
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within two minutes");
        }
        output.Append(stderr.Result);
        return (p.ExitCode, output.ToString());
    }

    /// <summary>The record text of a save file, read with this build's keys.</summary>
    public string Record(string file, GameSetting.ESavingType type)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SaveFolder, file));
        Assert.True(SaveFile.TryParse(bytes, SaveFileKeys.Keys[(int)type], out string record, out string reason), reason);
        return record;
    }

    public void Dispose()
    {
        try { Directory.Delete(DataHome, recursive: true); }
        catch (IOException) { }
    }
}
