/*
 * Checks how a language name is chosen from locale variables or a UI culture. Detect gets the
 * variable lookup, the culture and the platform flag as arguments, so the tests touch neither the
 * process environment nor the machine's own culture. The sources not under test hold a different
 * language, so a wrong choice shows in the result.
 */
using System.Globalization;

namespace Quiver.Platform.Tests.Core;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh_SG", "ChineseSimplified")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK.Big5", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    public void TheFirstLocaleVariableDecides(string lcAll, string expected)
    {
        // LANG names Chinese, so C.UTF-8 giving English, or xx_YY giving Unknown, shows that a
        // filled LC_ALL ends the search even when its language is not recognised.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANG"] = "zh_CN.UTF-8" };
        Assert.Equal(expected, SystemLanguage.Detect(k => env.GetValueOrDefault(k), CultureInfo.GetCultureInfo("fr-FR"), windows: false));
    }

    [Theory]
    [InlineData(null, null, "ko_KR.UTF-8", "Korean")]
    [InlineData(null, "zh_CN.UTF-8", "en_GB.UTF-8", "ChineseSimplified")]
    [InlineData("", "", "zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData(null, null, null, "French")]
    public void EmptyVariablesAreSkippedAndTheUiCultureComesLast(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.Detect(k => env.GetValueOrDefault(k), CultureInfo.GetCultureInfo("fr-FR"), windows: false));
    }

    [Theory]
    [InlineData("zh-Hans-CN", "ChineseSimplified")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("", "English")]
    public void OnWindowsTheUiCultureDecides(string culture, string expected)
    {
        // The lookup answers Korean for any variable, so a Korean result would mean the
        // environment was consulted.
        Assert.Equal(expected, SystemLanguage.Detect(_ => "ko_KR.UTF-8", CultureInfo.GetCultureInfo(culture), windows: true));
    }
}
