namespace Tarnwick.Desktop.Input;

/// <summary>What a key, mouse button or gamepad button can be bound to.</summary>
public enum InputAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Run,
    Shoot,
    Reload,
    Item1,
    Item2,
    Item3,
    Item4,
    Item5,
    Item6,
    Flashlight,
    Map,
    CameraViewer,
    TakePut,
    Medkit,
    Pause,
    FreeCursor,
}
