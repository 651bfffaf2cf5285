using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace KestroTools;

/// <summary>
/// Pointer questions answered the same way from a finger on a phone and from the mouse
/// elsewhere, plus screen/world conversion, axis input and a zoom gesture. On a phone only the
/// first finger counts.
/// </summary>
public static class InputTools
{
    static Camera? camera;

    /// <summary>The main camera, fetched on first use and kept.</summary>
    public static Camera? GetCamera()
    {
        if (camera is null || !camera.IsAlive || camera.World != World.Current)
        {
            camera = Camera.Main;
        }
        return camera;
    }

    static bool IsPhone => World.Current.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The pointer in pixels (origin bottom left); on a phone the first finger, or zero without one.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            if (!IsPhone)
            {
                var p = Input.PointerPosition;
                return new Vector3(p.X, p.Y, 0f);
            }
            if (Input.TouchCount == 0)
            {
                return Vector3.Zero;
            }
            var t = Input.GetTouch(0).Position;
            return new Vector3(t.X, t.Y, 0f);
        }
    }

    public static bool GetMouseDown => IsMouseDown();

    public static bool GetMouseHolding => IsMouseHolding();

    public static bool GetMouseUp => IsMouseUp();

    static bool IsMouseDown() => IsPhone ? FirstTouchIs(TouchPhase.Began) : Input.PointerDown;

    static bool IsMouseHolding() => IsPhone
        ? FirstTouchIs(TouchPhase.Began) || FirstTouchIs(TouchPhase.Moved) || FirstTouchIs(TouchPhase.Stationary)
        : Input.PointerHeld;

    static bool IsMouseUp() => IsPhone ? FirstTouchIs(TouchPhase.Ended) : Input.PointerUp;

    // A cancelled finger is neither held nor lifted: the last movement stays until the next press.
    static bool FirstTouchIs(TouchPhase phase) => Input.TouchCount > 0 && Input.GetTouch(0).Phase == phase;

    /// <summary>The "Horizontal" and "Vertical" axes as (x, y, 0).</summary>
    public static Vector3 axisInput => new(Input.GetAxis(InputModel.HorizontalAxis), Input.GetAxis(InputModel.VerticalAxis), 0f);

    /// <summary>A screen point (pixels; z the distance from the camera) in the world, through the main camera.</summary>
    public static Vector3 GetWorldPosition(Vector3 screenPosition) => GetCamera()?.ScreenToWorldPoint(screenPosition) ?? Vector3.Zero;

    /// <summary>A world point on the screen (pixels; z the distance from the camera), through the main camera.</summary>
    public static Vector3 GetScreenPosition(Vector3 worldPosition) => GetCamera()?.WorldToScreenPoint(worldPosition) ?? Vector3.Zero;

    /// <summary>Zoom of this frame: positive when zooming out (fingers together, wheel towards the user).</summary>
    public static float GetZoom() => IsPhone ? GetTouchZoom() : GetMouseZoom();

    public static float GetMouseZoom() => -Input.GetAxis(InputModel.ScrollWheelAxis);

    /// <summary>How much the first two fingers closed in this frame, in screen widths.</summary>
    public static float GetTouchZoom()
    {
        if (Input.TouchCount < 2)
        {
            return 0f;
        }
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        float before = Vector2.Distance(a.Position - a.Delta, b.Position - b.Delta);
        float now = Vector2.Distance(a.Position, b.Position);
        int width = Screen.Width;
        return width > 0 ? (before - now) / width : 0f;
    }

    public static bool IsZooming() => IsPhone ? Input.TouchCount == 2 : Input.GetAxis(InputModel.ScrollWheelAxis) != 0f;
}
