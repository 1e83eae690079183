namespace Quiver;

/// <summary>
/// The advertising SDK as <see cref="AdNetworkInterface"/> drives it. Placements are named by scene ids.
/// Notifications reach the listener when and on the thread the SDK chooses, never inside a call of this
/// interface.
/// </summary>
public interface IAdSdk
{
    void Initialize(string appKey, string channelId);

    /// <summary>The receiver of every notification from now on, replacing the previous one.</summary>
    void SetListener(IAdSdkListener listener);

    /// <summary>Stops notifications to <paramref name="listener"/> when it is the current receiver.</summary>
    void RemoveListener(IAdSdkListener listener);

    void Preload();
    bool CouldShow(string sceneId);
    void Show(string sceneId);
    void CloseBanner(string sceneId);
}

/// <summary>The SDK's notifications.</summary>
public interface IAdSdkListener
{
    void PreloadAdSuccessCallback(string msg);
    void PreloadAdFailedCallback(string msg);
    void InterstitialLoadedCallback(string msg);
    void InterstitialVideoLoadedCallback(string msg);
    void AwardVideoLoadedCallback(string msg);
    void AdShowSuccessCallback(string scene, string msg);
    void AdShowFailedCallback(string scene, string msg, string err);
    void AdCloseCallback(string scene, string msg, bool award);
    void AdClickCallback(string scene, string msg);
}
