using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>The mini-map button: swaps the in-game screen for the map screen.</summary>
public class MiniMapUsing : Component
{
    public SceneObject? InGameUI;
    public SceneObject? MapUI;

    public void OnClick()
    {
        Log.Debug("Click");
        if (MapUI.Exists()) MapUI.SetActive(true);
        if (InGameUI.Exists()) InGameUI.SetActive(false);
    }
}
