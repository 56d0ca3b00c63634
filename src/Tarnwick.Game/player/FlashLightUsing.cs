using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The flashlight button: switches the light and shows its state in the button's colour.</summary>
public class FlashLightUsing : Component
{
    public SceneObject? lightObj;
    public Image? btnImg;
    public Color colOn = new(1f, 1f, 1f, 1f);
    public Color colOff = new(1f, 1f, 1f, 0.5f);

    protected override void Start() => SetStatusToButton();

    public void OnClick()
    {
        if (!lightObj.Exists()) return;
        lightObj.SetActive(!lightObj.ActiveSelf);
        SetStatusToButton();
    }

    public void SetStatusToButton()
    {
        if (!btnImg.Exists()) return;
        // The light's own flag: a light under a hidden parent still counts as switched on.
        btnImg.color = lightObj.Exists() && lightObj.ActiveSelf ? colOn : colOff;
    }
}
