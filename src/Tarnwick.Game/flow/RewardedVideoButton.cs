using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Plays a rewarded video when pressed and fires <see cref="onRewardEvent"/> only when the
/// video is watched to its end. The pressed button becomes the provider's listener, so of
/// several buttons the one pressed gets the reward.
/// </summary>
public class RewardedVideoButton : Component, IRewardedVideoListener
{
    private Button? m_Button;
    public string placementId = "rewardedVideo";
    public Text? errorText;
    public string errorMess = "Error: Video is not ready!";
    public UIEvent onRewardEvent;
#pragma warning disable CS0169 // a scene field that nothing reads
    private bool wasTaken;
#pragma warning restore CS0169

    public RewardedVideoButton() => onRewardEvent = new UIEvent();

    protected override void Start()
    {
        m_Button = GetComponent<Button>();
        if (m_Button.Exists()) m_Button.onClick.AddListener(ShowAd);
        Runtime.Ads.SetRewardedVideoCallbacks(this);
    }

    protected override void OnEnable() => HideErrorText();

    private void ShowAd()
    {
        if (Runtime.Ads.IsLoaded(AdKind.RewardedVideo))
        {
            HideErrorText();
            Runtime.Ads.SetRewardedVideoCallbacks(this);
            Runtime.Ads.Show(AdKind.RewardedVideo);
        }
        else ShowErrorText();
    }

    private void HideErrorText()
    {
        if (errorText.Exists() && errorText.Object.ActiveSelf) errorText.Object.SetActive(false);
    }

    private void ShowErrorText()
    {
        if (!errorText.Exists()) return;
        if (!errorText.Object.ActiveSelf) errorText.Object.SetActive(true);
        errorText.text = errorMess;
        var anim = errorText.Object.GetComponent<Animator>();
        if (anim.Exists()) anim.SetTrigger("Show");
    }

    public void onRewardedVideoLoaded(bool s) => Log.Debug("Video loaded");

    public void onRewardedVideoFailedToLoad() => Log.Debug("Video failed");

    public void onRewardedVideoShown() => Log.Debug("Video shown");

    public void onRewardedVideoFinished(double amount, string name)
    {
        Log.Debug("Reward: " + amount + " " + name);
        onRewardEvent.Invoke();
    }

    // Closing grants nothing, even after the whole video: only the finished event rewards.
    public void onRewardedVideoClosed(bool finished) => Log.Debug("onRewardedVideoClosed");

    public void onRewardedVideoExpired() { }

    public void onRewardedVideoClicked() { }

    public void SellRewardPrice() => onRewardEvent.Invoke();

    protected override void OnCopied(Component source, CopyMap map) =>
        onRewardEvent = ((RewardedVideoButton)source).onRewardEvent.CloneFor(map);
}
