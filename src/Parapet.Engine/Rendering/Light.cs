namespace Parapet.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis, like the sun; it can cast shadows.</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>
/// A light. Switch it with <see cref="Component.Enabled"/> or its object's active flag; recolour
/// it at any time.
/// </summary>
public sealed class Light : Component, IEnabled, IDisabled, IRegistered
{
    float intensity = 1f;
    float range = 10f;

    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier, never negative.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Reach of a point light in world units.</summary>
    public float Range
    {
        get => range;
        set => range = float.IsFinite(value) ? Math.Max(0.01f, value) : 10f;
    }

    /// <summary>Whether a directional light casts shadows (the renderer draws one shadow map, for the sun).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>The direction the light travels (the object's forward axis).</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    int IRegistered.RegistryIndex { get; set; } = -1;

    void IEnabled.OnEnabled() => RenderRegistry.For(World).Lights.Add(this);

    void IDisabled.OnDisabled() => RenderRegistry.For(World).Lights.Remove(this);
}
