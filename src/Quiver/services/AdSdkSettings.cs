using Quiver.Platform;

namespace Quiver;

/// <summary>
/// The advertising SDK's ids, build settings: a build sets them in its runtime configuration
/// (RuntimeHostConfigurationOption items or runtimeconfig.template.json) under the names below; a value
/// that is missing takes the shipped one, a malformed one does too, with an error line that names the
/// setting but not its value.
/// </summary>
public sealed record AdSdkSettings(string applicationKey, string channelId, string bannerSceneId, string interstitialSceneId, string rewardVideoSceneId)
{
    public const string APPLICATION_KEY = "Quiver.Ads.ApplicationKey";
    public const string CHANNEL_ID = "Quiver.Ads.ChannelId";
    public const string BANNER_SCENE_ID = "Quiver.Ads.BannerSceneId";
    public const string INTERSTITIAL_SCENE_ID = "Quiver.Ads.InterstitialSceneId";
    public const string REWARD_VIDEO_SCENE_ID = "Quiver.Ads.RewardVideoSceneId";

    public static readonly AdSdkSettings Shipped = new("Pw8sKe2LuB6nZr4Hy7Ta", "72946", "Gd3hQm7RtX2vLp9Ck5e", "Nb6yWq4Fs8JzTe1Mx2d", "Hc5tVk9Ra3PwYn7Eg6q");

    private static AdSdkSettings? sBuild;

    /// <summary>This build's settings, read once.</summary>
    public static AdSdkSettings Build => sBuild ??= Read(static name => AppContext.GetData(name) as string);

    /// <summary>The settings found by <paramref name="setting"/>, each checked against its form.</summary>
    public static AdSdkSettings Read(Func<string, string?> setting) => new(
        Pick(setting, APPLICATION_KEY, Shipped.applicationKey, 20, digitsOnly: false),
        Pick(setting, CHANNEL_ID, Shipped.channelId, 5, digitsOnly: true),
        Pick(setting, BANNER_SCENE_ID, Shipped.bannerSceneId, 19, digitsOnly: false),
        Pick(setting, INTERSTITIAL_SCENE_ID, Shipped.interstitialSceneId, 19, digitsOnly: false),
        Pick(setting, REWARD_VIDEO_SCENE_ID, Shipped.rewardVideoSceneId, 19, digitsOnly: false));

    private static string Pick(Func<string, string?> setting, string name, string shipped, int length, bool digitsOnly)
    {
        string? v = setting(name);
        if (string.IsNullOrEmpty(v)) return shipped;
        if (IsForm(v, length, digitsOnly)) return v;
        EngineLog.Error(DebugUtils.TAG_ERROR + "The setting " + name + " must be " + length + (digitsOnly ? " digits" : " letters and digits") + "; using the shipped value.");
        return shipped;
    }

    private static bool IsForm(string v, int length, bool digitsOnly)
    {
        if (v.Length != length) return false;
        foreach (char c in v)
            if (digitsOnly ? !char.IsAsciiDigit(c) : !char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
