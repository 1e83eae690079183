using Quiver.Tests.frame;

namespace Quiver.Tests.data;

/// <summary>First starts of the real game in a process of its own: the language from the locale, saves without OpenSSL's DES.</summary>
public sealed class FreshProcessSaveTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "0")]
    [InlineData("zh_TW.UTF-8", "1")]
    [InlineData("ko_KR.UTF-8", "1")]
    [InlineData("en_US.UTF-8", "1")]
    public void AFirstStartTakesTheLanguageFromTheLocale(string lang, string lan)
    {
        using var app = new AppProcess();
        app.Environment["LANG"] = lang;
        var (code, output) = app.Run();
        Assert.True(code == 0, output);
        Assert.Contains($"\"lan\":\"{lan}\"", app.Record("options.bin", GameSetting.ESavingType.eOptions));
    }

    [Fact]
    public void SavesAreWrittenAndReadBackWithoutOpenSslsLegacyProvider()
    {
        using var app = new AppProcess();
        // an OpenSSL that finds no provider modules has no legacy provider, so no DES of its own
        var noModules = Directory.CreateDirectory(Path.Combine(app.DataHome, "no-ossl-modules")).FullName;
        app.Environment["OPENSSL_MODULES"] = noModules;
        var (first, firstOutput) = app.Run();
        Assert.True(first == 0, firstOutput);
        Assert.DoesNotContain("DES-CBC", firstOutput);
        string options = app.Record("options.bin", GameSetting.ESavingType.eOptions);
        Assert.Contains("\"coin\"", app.Record("player.bin", GameSetting.ESavingType.ePlayerData));

        var (second, secondOutput) = app.Run();
        Assert.True(second == 0, secondOutput);
        Assert.DoesNotContain("[QUIVR_ERROR]", secondOutput);
        Assert.Equal(options, app.Record("options.bin", GameSetting.ESavingType.eOptions));
        Assert.Contains("\"coin\"", app.Record("player.bin", GameSetting.ESavingType.ePlayerData));
        Assert.Empty(Directory.GetFiles(app.SaveFolder, "*.bad*"));
    }
}
