using System.Numerics;
using KestroTools;
using Parapet.Engine;

/// <summary>
/// Steering on a desktop: the mouse drag of <see cref="SlideInput"/>, as it is, scaled by the
/// player's mouse sensitivity, plus A/D, the arrow keys and a gamepad's left stick. A held key
/// turns like a steady drag of <see cref="KeyDragPerSecond"/> screen heights a second, reached
/// over <see cref="KeyEaseSeconds"/>, so a tap makes a small correction and a hold a smooth turn.
/// The output is in the drag's unit (screen heights this frame), so the level's sensitivity
/// turns it into degrees the same way for every device.
/// </summary>
public sealed class DesktopInput : InputBase
{
    /// <summary>Screen heights a second of the drag a held key stands for (about 60° a second at the usual sensitivity).</summary>
    public const float KeyDragPerSecond = 0.4f;

    /// <summary>How long a held key takes to reach full turning speed.</summary>
    public const float KeyEaseSeconds = 0.15f;

    /// <summary>The provider the levels share, over the shared drag provider.</summary>
    public static DesktopInput Shared { get; } = new(SlideInput.Shared);

    readonly SlideInput drag;
    float keyDrive;
    Vector3 input;

    public DesktopInput(SlideInput drag) => this.drag = drag;

    public override int LastUpdateFrame { get; set; }

    public override void Update()
    {
        int frame = Time.FrameCount;
        if (frame == LastUpdateFrame)
        {
            return;
        }
        LastUpdateFrame = frame;
        drag.Update();
        var settings = DesktopSettings.Current;
        var dragInput = drag.GetInput() * settings.MouseSensitivity;

        float seconds = Time.UnscaledDeltaTime;
        float target = Steering();
        keyDrive = target == 0f ? 0f : Ease(keyDrive, target, seconds);
        input = dragInput + new Vector3(keyDrive * KeyDragPerSecond * seconds, 0f, 0f);
    }

    public override Vector3 GetInput() => input;

    /// <summary>
    /// Forgets the drag in progress: a button held through a pause starts again from where the
    /// pointer is, instead of turning by everything it moved meanwhile.
    /// </summary>
    public void Rebase()
    {
        drag.lastPosition = InputTools.mousePosition;
        drag.input = Vector3.Zero;
        keyDrive = 0f;
        input = Vector3.Zero;
    }

    /// <summary>-1 to 1: the keys (A/D, arrows) or the stick, whichever is pushed further.</summary>
    static float Steering()
    {
        float keys = Input.GetAxis(InputModel.HorizontalAxis);
        float stick = Input.GamepadStick.X;
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    static float Ease(float current, float target, float seconds)
    {
        // Turning the other way starts from rest, so a quick change of side is as gentle as a first press.
        if (MathF.Sign(current) != MathF.Sign(target))
        {
            current = 0f;
        }
        float step = seconds / KeyEaseSeconds * MathF.Abs(target);
        return target > 0f ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
    }
}
