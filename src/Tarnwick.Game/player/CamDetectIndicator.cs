using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Lights a marker, an image and a beep while a watched trail camera sees a creature. Each check
/// is a fresh vision test, so checks are spaced by <see cref="checkDelay"/>.
/// </summary>
public class CamDetectIndicator : Component
{
    public bool checkAll;
    public int checkNum;
    private float lastCheck;
    public float checkDelay = 1f;
    public bool isHighlighted;
    public SceneObject? highlightObj;
    public AudioSource? beep;
    public Image? highlightedImage;
    public Sprite? spriteOn;
    public Color colorOn = Color.White;
    public Sprite? spriteOff;
    public Color colorOff = Color.White;

    protected override void Update()
    {
        var now = Time.Now;
        if (now < lastCheck + checkDelay) return;
        lastCheck = now;
        Check();
    }

    public void Check()
    {
        isHighlighted = checkAll ? IsAnyCameraLookSomething() : IsCameraLookSomething(checkNum);
        ApplyHighlight();
    }

    public bool IsCameraLookSomething(int camNum)
    {
        var cams = CamInstance.AllIn(Runtime);
        if (camNum < 0 || camNum >= cams.Count || !cams[camNum].Exists()) return false;
        return cams[camNum].IsCamLookSomebody();
    }

    /// <summary>Stops at the first camera that sees something; the rest are not tested.</summary>
    public bool IsAnyCameraLookSomething()
    {
        foreach (var cam in CamInstance.AllIn(Runtime))
            if (cam.Exists() && cam.IsCamLookSomebody()) return true;
        return false;
    }

    /// <summary>The cue of the beep starting, for the captions.</summary>
    public const string AlarmCue = "cameraAlarm";

    /// <summary>Where the first camera that saw something at its last test stands (no new test); else the beep's place.</summary>
    private System.Numerics.Vector3 SeeingCamera()
    {
        foreach (var cam in CamInstance.allCams)
            if (cam.Exists() && cam.eyes.Exists() && cam.eyes.inVision > 0) return cam.Transform.Position;
        return beep!.Transform.Position;
    }

    public void ApplyHighlight()
    {
        VantorUtils.ControllActive(highlightObj, isHighlighted, null);
        var wasBeeping = beep.Exists() && beep.Enabled;
        VantorUtils.ControllEnabled(beep, isHighlighted, null);
        if (isHighlighted && !wasBeeping && beep.Exists() && beep.Enabled) Runtime.GetSystem<AudioSystem>().Cue(AlarmCue, beep, SeeingCamera());
        if (!highlightedImage.Exists()) return;
        if (isHighlighted)
        {
            if (highlightedImage.sprite != spriteOn)
            {
                highlightedImage.sprite = spriteOn;
                highlightedImage.color = colorOn;
            }
        }
        else if (highlightedImage.sprite != spriteOff)
        {
            highlightedImage.sprite = spriteOff;
            highlightedImage.color = colorOff;
        }
    }

    protected override void OnDisable()
    {
        isHighlighted = false;
        ApplyHighlight();
    }
}
