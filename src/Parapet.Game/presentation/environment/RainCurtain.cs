/*
 * Fills a box with a fixed pool of falling streaks, made once at start and reused from then on.
 * OnFirstRun creates them as children and keeps their transforms in the streaks array; OnFrame
 * lowers each one and wraps it. Positions are local, so the streaks move with this object.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Rain around the view: thin streaks falling through a box in the object's space and starting
/// again at its top when they leave its bottom. The object itself is carried along with the runner.
/// </summary>
public sealed class RainCurtain : Component, IFirstRun, IFrameUpdate
{
    public const int StreakCount = 90;
    public const float FallSpeed = 26f;
    public static readonly Vector3 Extent = new(26f, 16f, 34f);

    static readonly Mesh StreakMesh = Primitives.Box(new Vector3(0.025f, 0.9f, 0.025f), "Rain Streak");
    static readonly Material StreakMaterial = new("Rain", Shading.Unlit) { Color = new Color(0.78f, 0.84f, 0.92f, 0.45f), Transparent = true };

    readonly Transform[] streaks = new Transform[StreakCount];

    public void OnFirstRun()
    {
        // A fixed seed scatters the streaks the same way on each start.
        var random = new RandomSource(7);
        for (int i = 0; i < StreakCount; i++)
        {
            var streak = new SceneObject("Rain Streak", Transform);
            streak.Layer = Layers.IgnoreRaycast;
            var renderer = streak.AddComponent<MeshRenderer>();
            renderer.Mesh = StreakMesh;
            renderer.Material = StreakMaterial;
            renderer.ShadowCasting = ShadowCasting.Off;
            // X spans ±13 and Y ±8, but Z runs from -6.8 to 27.2, so most streaks lie on the +Z
            // side.
            streak.Transform.LocalPosition = new Vector3(
                random.Range(-0.5f, 0.5f) * Extent.X, random.Range(-0.5f, 0.5f) * Extent.Y, random.Range(-0.2f, 0.8f) * Extent.Z);
            streaks[i] = streak.Transform;
        }
    }

    public void OnFrame()
    {
        float fall = FallSpeed * Time.DeltaTime;
        for (int i = 0; i < streaks.Length; i++)
        {
            var streak = streaks[i];
            // Entries are null until OnFirstRun has filled them.
            if (streak is null)
            {
                continue;
            }
            var p = streak.LocalPosition;
            p.Y -= fall;
            if (p.Y < -Extent.Y * 0.5f)
            {
                // Adding the height, not resetting to the top, keeps the overshoot and so the
                // spacing: -8.3 becomes 7.7.
                p.Y += Extent.Y;
            }
            streak.LocalPosition = p;
        }
    }
}
