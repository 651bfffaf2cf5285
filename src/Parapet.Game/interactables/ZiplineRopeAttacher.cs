using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Places, stretches and turns a rope model between two points once, when its object starts.
/// The model is <see cref="RopeModelLength"/> units long along its own y axis at scale 1.
/// </summary>
public sealed class ZiplineRopeAttacher : Component, IFirstRun
{
    public const float RopeModelLength = 18f;

    public Transform? startPoint;
    public Transform? endPoint;

    /// <summary>The rope's visible model.</summary>
    public Transform? rope;

    public void OnFirstRun() => Attach();

    public void Attach()
    {
        if (rope is null || startPoint is null || endPoint is null)
        {
            return;
        }
        var a = startPoint.Position;
        var b = endPoint.Position;
        rope.Position = (a + b) * 0.5f;
        rope.LocalScale = new Vector3(1f, Vector3.Distance(a, b) / RopeModelLength, 1f);
        // Forward along the rope, then a quarter turn about x lays the model's y axis along it.
        rope.Rotation = Space.LookRotation(b - a, Vector3.UnitY) * Space.Euler(90f, 0f, 0f);
    }
}
