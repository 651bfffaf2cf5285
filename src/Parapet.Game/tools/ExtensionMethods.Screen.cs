using System.Numerics;
using System.Runtime.CompilerServices;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace KestroTools;

public static partial class ExtensionMethods
{
    // The fade-out of each canvas group that is still running, so a fade-in can call it off.
    static readonly ConditionalWeakTable<CanvasGroup, TweenSequence> fadeOuts = [];

    /// <summary>Whether <paramref name="point"/> lies inside the camera's view volume (on a plane counts as inside); false without a camera.</summary>
    public static bool IsInView(this Camera? cam, Vector3 point)
    {
        if (cam is null || !cam.IsAlive)
        {
            return false;
        }
        Span<Plane> planes = stackalloc Plane[Camera.FrustumPlaneCount];
        try
        {
            cam.FrustumPlanes(planes);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        return IsInView(planes, point);
    }

    /// <summary>Whether <paramref name="point"/> is on the inner side (normals point inwards) of every plane.</summary>
    public static bool IsInView(ReadOnlySpan<Plane> planes, Vector3 point)
    {
        if (planes.IsEmpty)
        {
            return false;
        }
        foreach (var plane in planes)
        {
            float distance = Plane.DotCoordinate(plane, point);
            if (!(distance >= 0f))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The point where the ray from the screen centre towards <paramref name="screenPos"/> meets the
    /// screen's edge shrunk by <paramref name="edgeBuffer"/>, also when the position lies inside the
    /// screen; <paramref name="angleDeg"/> is the ray's angle from straight up (right positive).
    /// </summary>
    public static Vector2 ScreenPointEdgeClamp(this Vector2 screenPos, Vector2 edgeBuffer, out float angleDeg) =>
        ScreenPointEdgeClamp(screenPos, edgeBuffer, Screen.Width, Screen.Height, out angleDeg);

    internal static Vector2 ScreenPointEdgeClamp(Vector2 screenPos, Vector2 edgeBuffer, float width, float height, out float angleDeg)
    {
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        var d = screenPos - centre;
        float length = d.Length();
        d = length > DirectionEpsilon ? d / length : Vector2.Zero;
        float angle = MathF.Atan2(d.X, d.Y);
        angleDeg = angle * 57.29578f;
        float tv = MathF.Abs((height * 0.5f - edgeBuffer.Y) / MathF.Cos(angle));
        float th = MathF.Abs((width * 0.5f - edgeBuffer.X) / MathF.Cos(angle + 1.5707964f));
        float t = th < tv ? th : tv;
        return centre + d * t;
    }

    /// <summary>
    /// Shows or hides a canvas group with a fade of <paramref name="duration"/> × the time scale
    /// (scaled time, default easing). Input follows <paramref name="visible"/> at once; a hidden
    /// group's object is deactivated when its fade ends. A fade-in first completes the group's
    /// running fade-in and calls off a fade-out still under way.
    /// </summary>
    public static void ToggleCanvasFade(this CanvasGroup canvasGroup, bool visible, float duration)
    {
        if (canvasGroup is null || !canvasGroup.IsAlive)
        {
            Log.Error("Cannot fade a canvas group that is missing or destroyed.");
            return;
        }
        if (visible)
        {
            canvasGroup.SceneObject.SetActive(true);
        }
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksInput = visible;
        Tweens.Complete(canvasGroup, withCallbacks: false);
        float seconds = duration * Time.TimeScale;
        if (visible)
        {
            // Without this, an earlier fade-out would keep pulling the alpha down and then hide the group.
            if (fadeOuts.TryGetValue(canvasGroup, out var fadeOut))
            {
                fadeOut.Kill();
                fadeOuts.Remove(canvasGroup);
            }
            canvasGroup.TweenAlpha(1f, seconds);
            return;
        }
        var sequence = Tweens.Sequence();
        sequence.Append(canvasGroup.TweenAlpha(0f, seconds))
            .AppendCallback(() =>
            {
                fadeOuts.Remove(canvasGroup);
                canvasGroup.SceneObject.SetActive(false);
            });
        fadeOuts.AddOrUpdate(canvasGroup, sequence);
    }
}
