namespace Tarnwick.Engine;

/// <summary>What a rewarded video reports, in the order of its course. Delivered on the main thread.</summary>
public interface IRewardedVideoListener
{
    void onRewardedVideoLoaded(bool s);

    void onRewardedVideoFailedToLoad();

    void onRewardedVideoShown();

    void onRewardedVideoFinished(double amount, string name);

    void onRewardedVideoClosed(bool finished);

    void onRewardedVideoExpired();

    void onRewardedVideoClicked();
}
