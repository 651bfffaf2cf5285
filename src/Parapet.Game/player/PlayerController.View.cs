using Parapet.Engine;

// Camera and view: turning the view by the input, keeping it inside the limits, turning the body
// and the orbit pivot after it, and the camera's speed effect.
public sealed partial class PlayerController
{
    internal void ApplyCameraView()
    {
        if (isDead || !IsRunning || disableRotation)
        {
            return;
        }
        // The turn is per frame, not per second: the input is already a per-frame drag.
        var view = Space.LookRotation(cameraForward, Space.Up);
        cameraForward = Space.Rotate(view * Space.Euler(0f, inputVector.X, 0f), Space.Forward);
        ApplyRotationClamping();

        var q = Space.LookRotation(cameraForward, Space.Up) * Space.Euler(cameraEulerOffset);
        float smoothing = Time.DeltaTime * GameSettings.CameraSmoothness;

        // Only the body's yaw follows the view.
        var body = Transform.EulerAngles;
        var bodyTarget = Space.Euler(body.X, Space.ToEuler(q).Y, body.Z);
        Transform.Rotation = Space.Nlerp(Transform.Rotation, bodyTarget, smoothing);

        if (cameraTPS is null)
        {
            return;
        }
        // Smoothed from where the camera looks now, not from the pivot's own rotation.
        var cameraRotation = cameraController?.Transform.Rotation ?? cameraTPS.Transform.Rotation;
        cameraTPS.Transform.Rotation = Space.Nlerp(cameraRotation, q, smoothing);
        cameraTPS.Transform.Position = Transform.Position + camOrbitPivotOffset;
        forwardView = cameraTPS.Transform.Forward;
    }

    /// <summary>
    /// Keeps the view's yaw within the horizontal limit of the world forward axis and its pitch
    /// within the vertical limit. Each rule rebuilds the view from the angles read at the start,
    /// so when both are out in one frame the pitch rule wins and the yaw follows next frame.
    /// </summary>
    internal void ApplyRotationClamping()
    {
        var angles = Space.ToEuler(Space.LookRotation(cameraForward, Transform.Up));
        float x = angles.X, y = angles.Y, z = angles.Z;
        float h = GameSettings.CameraHorizontalLimit;
        float v = GameSettings.CameraVerticalLimit;
        if (y > 180f && y < 360f - h)
        {
            cameraForward = Space.Rotate(Space.Euler(x, -h, z), Space.Forward);
        }
        if (y < 180f && y > h)
        {
            cameraForward = Space.Rotate(Space.Euler(x, h, z), Space.Forward);
        }
        if (x > 180f && x < 360f - v)
        {
            cameraForward = Space.Rotate(Space.Euler(-v, y, z), Space.Forward);
        }
        if (x < 180f && x > v)
        {
            cameraForward = Space.Rotate(Space.Euler(v, y, z), Space.Forward);
        }
    }

    public void ApplyCameraSpeedEffects()
    {
        if (cameraController is not null)
        {
            cameraController.extraSpeed = extraSpeed;
        }
    }

    /// <summary>Requested by third-person zones on exit; the camera stays where the set-up put it.</summary>
    public void MoveCameraToHead(float duration)
    {
    }

    /// <summary>Requested by third-person zones on entry; the camera stays where the set-up put it.</summary>
    public void MoveCameraTo3rdPerson(float duration)
    {
    }
}
