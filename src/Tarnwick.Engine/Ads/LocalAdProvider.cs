using System.Text.RegularExpressions;

namespace Tarnwick.Engine;

/// <summary>
/// The desktop's own rewarded videos: after initialising it "loads" one for <see cref="loadSeconds"/>,
/// then plays it for <see cref="videoSeconds"/> of real frame time when shown, painting
/// <see cref="Frame"/> as it goes, and reports shown, finished and closed. <see cref="Close"/>
/// ends a video early (closed, no reward). It never reaches a network; headless it runs on the
/// runtime's clock. The program draws <see cref="Frame"/>, <see cref="Title"/> and <see cref="Progress"/>
/// over the game while <see cref="IsPlaying"/>.
/// </summary>
public sealed partial class LocalAdProvider : IAdProvider
{
    public float loadSeconds = 1f;
    public float videoSeconds = 5f;
    public double rewardAmount = 1;
    public string rewardName = "reward";
    public string title = "Night tips from the woods";

    private IRewardedVideoListener? listener;
    private bool rewardedOn;
    private bool loaded;
    private float loadLeft = -1f;
    private float elapsed;

    [GeneratedRegex("^[0-9a-f]{48}$")]
    private static partial Regex AppKeyPattern();

    public static bool IsAppKey(string? key) => key != null && AppKeyPattern().IsMatch(key);

    public bool IsInitialized { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>0..1 through the video being played.</summary>
    public float Progress => IsPlaying && videoSeconds > 0f ? Math.Clamp(elapsed / videoSeconds, 0f, 1f) : 0f;

    public string Title => title;

    /// <summary>The picture of the video now; repainted every step while playing.</summary>
    public Texture2D Frame { get; } = new(160, 90, "local advert");

    public void Initialize(string appKey, int adTypes)
    {
        IsInitialized = true;
        if ((adTypes & AdKind.RewardedVideo) == 0) return;
        if (!IsAppKey(appKey))
        {
            // The key itself stays out of the log.
            Log.Warning("The ad application key is not 48 lowercase hexadecimal digits; no videos will load.");
            rewardedOn = false;
            listener?.onRewardedVideoFailedToLoad();
            return;
        }
        rewardedOn = true;
        if (!loaded && !IsPlaying) loadLeft = Math.Max(0f, loadSeconds);
    }

    public bool IsLoaded(int adType) => (adType & AdKind.RewardedVideo) != 0 && loaded && !IsPlaying;

    public void Show(int adType)
    {
        if (!IsLoaded(adType))
        {
            Log.Warning("No video is ready to be shown.");
            return;
        }
        loaded = false;
        IsPlaying = true;
        elapsed = 0f;
        Paint();
        listener?.onRewardedVideoShown();
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoListener value) => listener = value;

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void Close()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        listener?.onRewardedVideoClosed(false);
        LoadNext();
    }

    public void Click()
    {
        if (IsPlaying) listener?.onRewardedVideoClicked();
    }

    public void Step(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        if (loadLeft >= 0f)
        {
            loadLeft -= realDeltaTime;
            if (loadLeft <= 0f)
            {
                loadLeft = -1f;
                loaded = true;
                listener?.onRewardedVideoLoaded(true);
            }
        }
        if (!IsPlaying) return;
        elapsed += realDeltaTime;
        Paint();
        if (elapsed < videoSeconds) return;
        IsPlaying = false;
        listener?.onRewardedVideoFinished(rewardAmount, rewardName);
        listener?.onRewardedVideoClosed(true);
        LoadNext();
    }

    private void LoadNext()
    {
        if (rewardedOn) loadLeft = Math.Max(0f, loadSeconds);
    }

    // A moon crossing a night sky above a treeline, with the progress along the bottom.
    private void Paint()
    {
        var w = Frame.Width;
        var h = Frame.Height;
        var t = Progress;
        var moonX = (int)(w * (0.1f + 0.8f * t));
        var moonY = (int)(h * 0.3f);
        var px = Frame.Pixels;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                byte r = 8, g = 10, b = (byte)(30 + 40 * y / h);
                var dx = x - moonX;
                var dy = y - moonY;
                if (dx * dx + dy * dy < 64) { r = 230; g = 230; b = 200; }
                var tree = h * 0.65f + 8f * MathF.Sin(x * 0.9f) + 5f * MathF.Sin(x * 0.23f);
                if (y > tree) { r = 4; g = 18; b = 8; }
                if (y >= h - 3 && x < w * t) { r = 200; g = 170; b = 60; }
                var i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        }
        Frame.Apply();
    }
}
