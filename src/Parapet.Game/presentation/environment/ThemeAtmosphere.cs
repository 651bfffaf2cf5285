using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>The air of a theme: the light that reaches everything and the haze on the distance.</summary>
public readonly record struct ThemeAtmosphere(Color Ambient, Color Fog, float FogStart, float FogEnd)
{
    public static ThemeAtmosphere From(RenderSettings settings) =>
        new(settings.AmbientColor, settings.FogColor, settings.FogStart, settings.FogEnd);

    public void ApplyTo(RenderSettings settings)
    {
        settings.AmbientColor = Ambient;
        settings.FogColor = Fog;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }
}
