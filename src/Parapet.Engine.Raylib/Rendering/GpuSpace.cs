using System.Numerics;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed world meets the GPU's right-handed space.
/// Model matrices, positions, normals and light directions stay in engine space all the way into
/// the shaders; only the view transform mirrors Z (so the camera looks down -Z as OpenGL expects),
/// and because engine triangles are clockwise from the front while OpenGL treats
/// counter-clockwise as the front, the 3D passes cull OpenGL's front faces instead of its back
/// faces. The image on screen is the same one a left-handed camera sees.
/// </summary>
internal static class GpuSpace
{
    /// <summary>rlgl's constant for culling front faces; with the mirror this culls engine back faces.</summary>
    public const int CullEngineBackFaces = 0;

    /// <summary>rlgl's default (back faces), restored for 2D drawing.</summary>
    public const int CullForTwoD = 1;

    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to eye space for a viewer at a position and rotation (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (!Matrix4x4.Invert(world, out var toEye))
        {
            toEye = Matrix4x4.Identity;
        }
        return toEye * MirrorZ;
    }

    /// <summary>
    /// OpenGL perspective (depth -1..1) in System.Numerics' row-vector layout; a lens shift moves
    /// the picture up by that fraction of half its height (see Camera.VerticalLensShift).
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far, float lensShift = 0f)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        // The eye looks down -z, so clip w is -z and the shift enters with the opposite sign.
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, -lensShift, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL orthographic box centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0f, 0f, 0f,
        0f, 2f / height, 0f, 0f,
        0f, 0f, -2f / (far - near), 0f,
        0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>
    /// System.Numerics keeps translation in the fourth row (row vectors); raylib keeps it in the
    /// fourth column. Every matrix handed to raylib passes through here.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
