using System.Numerics;
using Parapet.Engine.Rendering;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>The per-frame lighting every lit draw shares.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public float ShadowStrength;
    public float ShadowTexel;
    /// <summary>Where the box's map lies in <see cref="ShadowMap"/> (offset xy, scale zw).</summary>
    public Vector4 ShadowWindow;
    public float ShadowNormalOffset;
    public Matrix4x4 LightViewProjection;
    public Texture2D ShadowMap;
    public Vector3 Ambient;
    public Vector3 ViewPosition;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public Vector3 ReflectionTint;
    public int PointCount;
    public Vector4[] PointPositionRange;
    public Vector3[] PointColor;

    /// <summary>How far off a surface the shader samples the sun's map, against acne on lit faces.</summary>
    public static float NormalOffset(ShadowMap map, bool shadows) => shadows ? map.TexelWorldSize * 1.5f : 0f;

    /// <summary>
    /// The scene's part of the frame's lighting, seen from <paramref name="eye"/>: the sun and its
    /// map, the ambient light, the fog and the reflection tint.
    /// </summary>
    /// <param name="settings">The scene's render settings (ambient light, fog, reflection).</param>
    /// <param name="sun">The scene's sun, if it has one.</param>
    /// <param name="map">The sun's map as this frame fitted it.</param>
    /// <param name="shadows">Whether this view reads the sun's map.</param>
    /// <param name="strength">How dark the sun's shadow is where the map says so.</param>
    /// <param name="comparesShadows">Whether the lit shader reads the map through a comparing sampler.</param>
    /// <param name="white">The texture bound in the map's slot when there is no map to read.</param>
    /// <param name="eye">The camera's position.</param>
    public void SetScene(RenderSettings settings, Light? sun, ShadowMap map, bool shadows, float strength, bool comparesShadows, Texture2D white, Vector3 eye)
    {
        SunDirection = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        SunColor = sun is null ? Vector3.Zero : RaylibColor.Rgb(sun.Color) * sun.Intensity;
        ShadowStrength = shadows ? strength : 0f;
        ShadowTexel = 1f / map.Size;
        ShadowWindow = map.SampleWindow;
        ShadowNormalOffset = NormalOffset(map, shadows);
        LightViewProjection = shadows ? map.ViewProjection : Matrix4x4.Identity;
        // A comparing sampler keeps a depth texture bound even when it is not read (strength 0).
        ShadowMap = shadows || (comparesShadows && map.IsReady) ? map.DepthTexture : white;
        Ambient = RaylibColor.Rgb(settings.AmbientColor);
        ViewPosition = eye;
        FogColor = RaylibColor.Rgb(settings.FogColor);
        FogRange = settings.FogEnabled ? new Vector2(settings.FogStart, 1f / (settings.FogEnd - settings.FogStart)) : Vector2.Zero;
        var reflection = settings.CustomReflection;
        ReflectionTint = reflection is null ? Vector3.Zero : RaylibColor.Rgb(reflection.Tint) * reflection.Intensity;
    }

    /// <summary>The shader takes four point lights: the nearest ones to <paramref name="eye"/> that are switched on.</summary>
    public void PickPointLights(RenderRegistry registry, Vector3 eye)
    {
        Span<float> nearest = stackalloc float[ShaderSources.MaxPointLights];
        int count = 0;
        for (int i = 0; i < registry.Lights.Count; i++)
        {
            var light = registry.Lights[i];
            if (light.Type != LightType.Point || !light.IsActiveAndEnabled || light.Intensity <= 0f)
            {
                continue;
            }
            var position = light.Transform.Position;
            float d = Vector3.DistanceSquared(position, eye);
            int slot = count < ShaderSources.MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                int farthest = 0;
                for (int k = 1; k < count; k++)
                {
                    if (nearest[k] > nearest[farthest])
                    {
                        farthest = k;
                    }
                }
                if (d >= nearest[farthest])
                {
                    continue;
                }
                slot = farthest;
            }
            nearest[slot] = d;
            PointPositionRange[slot] = new Vector4(position, light.Range);
            PointColor[slot] = RaylibColor.Rgb(light.Color) * light.Intensity;
        }
        PointCount = count;
    }
}
