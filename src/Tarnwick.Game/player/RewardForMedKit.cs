using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The panel offering a medkit for a rewarded video; the scene binds its accept action to the reward.</summary>
public class RewardForMedKit : Component
{
    public MedKitUsing? medKitUsing;

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    /// <summary>The video was watched: one more medkit if there is room, and the panel closes.</summary>
    public void OnOkCallback()
    {
        if (medKitUsing.Exists()) medKitUsing.TakeOne();
        Hide();
    }

    public void OnNo() => Hide();
}
