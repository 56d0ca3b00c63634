/*
 * Opens from OnEnterClick, which takes the player's camera as the current one and asks for the
 * first trail camera that has seen something. A switch runs in two halves: SwitchCamTo turns the
 * current camera off, stores the next one and raises the cover, then the delayed EnableNextCam
 * lowers the cover and makes the stored camera current. Leaving takes the same path with the
 * player's camera as the next one, then swaps this screen for the in-game UI. Between the halves
 * camTransform is null, so Update turns nothing.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// The handheld screen that shows the placed trail cameras one at a time. Every switch and the
/// way out pass through a black cover for half a second; only the last choice made under the
/// cover completes.
/// </summary>
public class CamView : Component
{
    private const float SwitchDelay = 0.5f;

    public SceneObject? inGameUi;
    public Camera? playerCam;
    public SceneObject[]? camButtons;
    public SceneObject? blackScreen;
    public Text? blackScreenText;
    public LookPad? lookPad;
    public float sens = 1f;
    private Transform? camTransform;
    private Transform? nextTransform;
    private Camera? currCam;
    private Camera? nextCam;
    // Kept false: opening always starts again from the player's camera.
    private bool isInited = false;
    private SceneObject? ownObject;
#pragma warning disable CS0169 // kept for the scene data that carries it
    private SceneObject? lastUsedCam;
#pragma warning restore CS0169
    public Color bthToggled = new(1f, 1f, 1f, 1f);
    public Color btnUnToggled = new(1f, 1f, 1f, 0.5f);

    public void OnEnterClick()
    {
        Log.Debug("OnEnterClick");
        Init();
        ownObject!.SetActive(true);
        if (inGameUi.Exists()) inGameUi.SetActive(false);
        // Leaving copies the last trail camera's transform back into this field, so it is cleared
        // here; otherwise the pad could turn that camera while the cover is up.
        camTransform = null;
        SwitchCamToNum(GetTriggredCamNum());
    }

    public virtual void Init()
    {
        // The flag stays false, so each opening resets currCam, and the first switch turns off the
        // player's camera.
        if (isInited) return;
        currCam = playerCam;
        ownObject = Object;
    }

    /// <summary>The first camera whose last vision test saw something; no new test is made.</summary>
    public int GetTriggredCamNum()
    {
        var cams = CamInstance.AllIn(Runtime);
        for (var i = 0; i < cams.Count; i++)
        {
            var eyes = cams[i].Exists() ? cams[i].eyes : null;
            if (eyes.Exists() && eyes.inVision > 0) return i;
        }
        // With no cameras placed, 0 fails the range check in SwitchCamToNum and the screen shows
        // NO SIGNAL.
        return 0;
    }

    public void SwitchCamToNum(int num)
    {
        RefreshButtons(num);
        // A switch still pending would lift the NO SIGNAL cover half a second later. Nothing is
        // scheduled on that path, so the cover stays until another switch or the exit completes.
        CancelInvoke();
        var cams = CamInstance.AllIn(Runtime);
        if (num >= 0 && num < cams.Count && cams[num].Exists() && cams[num].cam.Exists())
        {
            SwitchCamTo(cams[num].cam!, cams[num].camTransform);
            return;
        }
        Cover("NO SIGNAL");
    }

    public void SwitchCamTo(Camera? nextCam_, Transform? camTransform_)
    {
        if (currCam.Exists()) currCam.Enabled = false;
        nextCam = nextCam_;
        nextTransform = camTransform_;
        Cover("OPENING");
        camTransform = null;
        CancelInvoke();
        Invoke(nameof(EnableNextCam), SwitchDelay);
    }

    public void EnableNextCam()
    {
        if (blackScreen.Exists()) blackScreen.SetActive(false);
        if (nextCam.Exists()) nextCam.Enabled = true;
        currCam = nextCam;
        camTransform = nextTransform;
    }

    public void OnExitClick()
    {
        Log.Debug("OnExitClick");
        if (currCam.Exists()) currCam.Enabled = false;
        camTransform = null;
        nextCam = playerCam;
        Cover("LOG OUT");
        CancelInvoke();
        Invoke(nameof(EnableNextCamAndExit), SwitchDelay);
    }

    public void EnableNextCamAndExit()
    {
        EnableNextCam();
        if (ownObject.Exists()) ownObject.SetActive(false);
        if (inGameUi.Exists()) inGameUi.SetActive(true);
    }

    /// <summary>One live button per placed camera; the shown one is lit and cannot be pressed.</summary>
    public void RefreshButtons(int curr)
    {
        if (camButtons == null) return;
        var count = CamInstance.AllIn(Runtime).Count;
        for (var i = 0; i < camButtons.Length; i++)
        {
            var b = camButtons[i];
            if (!b.Exists()) continue;
            // With two cameras and four buttons, buttons 0 and 1 stay and 2 and 3 are hidden.
            if (i >= count)
            {
                b.SetActive(false);
                continue;
            }
            b.SetActive(true);
            var image = b.GetComponent<Image>();
            var button = b.GetComponent<Button>();
            var indicator = b.GetComponent<CamDetectIndicator>();
            if (i == curr)
            {
                if (image.Exists()) image.color = bthToggled;
                if (button.Exists()) button.interactable = false;
                if (indicator.Exists()) indicator.Enabled = false;
            }
            else
            {
                if (image.Exists()) image.color = btnUnToggled;
                if (button.Exists()) button.interactable = true;
                if (indicator.Exists())
                {
                    // Set before enabling, so the indicator's next check already tests this
                    // button's camera.
                    indicator.checkNum = i;
                    indicator.Enabled = true;
                }
            }
        }
    }

    // Per frame, not per second: the pad already reports how far the finger moved this frame.
    protected override void Update()
    {
        if (lookPad == null || !camTransform.Exists()) return;
        var x = lookPad.Delta.X;
        var f = currCam.Exists() ? currCam.fieldOfView : 0f;
        // The turn scales with the field of view, so a narrow view turns more slowly: at 60 with
        // sens 1, a pad delta of 10 gives 10 * 120 / 800 = 1.5. Without a current camera the
        // factor is 0.
        camTransform.Rotate(Vector3.UnitZ, x * sens * (2f * f / 800f));
    }

    private void Cover(string text)
    {
        if (blackScreen.Exists()) blackScreen.SetActive(true);
        if (blackScreenText.Exists()) blackScreenText.text = text;
    }
}
