using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Steering by dragging: the pointer's movement since the previous frame, in screen heights
/// (x to the right, y upwards). Pressing sets the reference point, so the first movement of a
/// drag is zero; releasing clears the movement until the next drag.
/// </summary>
public sealed class SlideInput : InputBase
{
    /// <summary>The provider the levels share; it keeps its state from one scene to the next.</summary>
    public static SlideInput Shared { get; } = new();

    public Vector3 lastPosition;
    public Vector3 input;

    public override int LastUpdateFrame { get; set; }

    public override void Update()
    {
        int frame = Time.FrameCount;
        if (frame == LastUpdateFrame)
        {
            return;
        }
        // Independent checks in this order: on the press frame the movement comes out zero.
        if (InputTools.GetMouseDown)
        {
            lastPosition = InputTools.mousePosition;
        }
        if (InputTools.GetMouseHolding)
        {
            input = InputTools.mousePosition - lastPosition;
            lastPosition = InputTools.mousePosition;
        }
        if (InputTools.GetMouseUp)
        {
            input = Vector3.Zero;
        }
        LastUpdateFrame = frame;
    }

    public override Vector3 GetInput()
    {
        float height = Screen.Height;
        return height > 0f ? new Vector3(input.X / height, input.Y / height, 0f) : Vector3.Zero;
    }
}
