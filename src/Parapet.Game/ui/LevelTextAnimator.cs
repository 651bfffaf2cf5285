using System.Globalization;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The "Level N" sign at the start of the course: it keeps its distance ahead of the runner up
/// to a set depth, then fades and goes as the runner reaches it.
/// </summary>
public sealed class LevelTextAnimator : Component, ICreated, IFirstRun, IFrameUpdate
{
    public static LevelTextAnimator? Instance { get; private set; }

    public SceneObject? target;
    public float fadeDistance = 5f;
    public float offset = 4f;
    public float targetZPos;
    public float zOffsetToTarget;
    public WorldText? text;

    public void OnCreated() => Instance = this;

    public void OnFirstRun()
    {
        target = PlayerController.Instance?.SceneObject;
        text = GetComponent<WorldText>();
        if (target is not null)
        {
            zOffsetToTarget = Transform.Position.Z - target.Transform.Position.Z;
        }
        if (text is not null)
        {
            text.Content = "Level " + ScenesHolder.ShownLevelNumber.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnFrame()
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }
        float targetZ = target.Transform.Position.Z;
        float z = MathF.Min(targetZ + zOffsetToTarget, targetZPos);
        Transform.Position = Transform.Position.Set(z: z);
        float d = z - offset - targetZ;
        if (d <= 0f)
        {
            SceneObject.Destroy();
        }
        if (d < fadeDistance && text is not null)
        {
            // Above 1 the sign is simply opaque; the colour keeps its alpha within range.
            text.Color = text.Color with { A = Math.Clamp(d / (fadeDistance - offset), 0f, 1f) };
        }
    }
}
