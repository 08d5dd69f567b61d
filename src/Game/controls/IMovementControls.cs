using System.Numerics;

/// <summary>A source of movement gestures (the touch joystick, the keyboard, a scripted driver).</summary>
public interface IMovementControls
{
    event EventHandler<MovementEventArg>? BeginMovement;

    event EventHandler<MovementEventArg>? EndMovement;

    event EventHandler<MovementEventArg>? Moving;
}

/// <summary>One step of a movement gesture.</summary>
public sealed class MovementEventArg : EventArgs
{
    /// <summary>The wanted direction in the soldier's frame (x right, z forward).</summary>
    public Vector3 Direction { get; set; }

    /// <summary>The gesture reaches past the run threshold.</summary>
    public bool BeyondThreshold { get; set; }
}
