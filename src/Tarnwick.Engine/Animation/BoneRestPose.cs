using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A bone's local pose from before any clip moved it. Whatever share of a property this frame's
/// clips leave open (a clip that does not animate the bone, the fading part of a cross-fade)
/// returns to it, so a raised paw comes down when the attack ends.
/// </summary>
internal sealed class BoneRestPose
{
    public BoneRestPose(Transform bone) => Take(bone);

    /// <summary>A blank one, made ahead; <see cref="Take"/> gives it its bone's pose when it is first posed.</summary>
    public BoneRestPose() { }

    /// <summary>Keeps the bone's pose as it stands now, as if just made for it.</summary>
    public void Take(Transform bone)
    {
        position = bone.LocalPosition;
        rotation = bone.LocalRotation;
        scale = bone.LocalScale;
        positionDriven = rotationDriven = scaleDriven = false;
    }

    public Vector3 position;
    public Quaternion rotation;
    public Vector3 scale;
    public bool positionDriven, rotationDriven, scaleDriven;
    /// <summary>The bone's place in its animator's pose arrays.</summary>
    public int slot;
}
