namespace Parapet.Engine.Raylib;

/// <summary>
/// Environment switches that turn a faster drawing path back into its plain form, so the two
/// can be compared frame for frame. Each is on unless its variable says "off" or "0".
/// </summary>
internal static class RenderSwitches
{
    /// <summary>Static shadow casters drawn once into a cached map; off draws every caster each frame.</summary>
    public const string ShadowCacheVariable = "PARAPET_SHADOW_CACHE";

    /// <summary>The sun's map read through a comparing sampler; off makes the four depth tests in the shader.</summary>
    public const string ShadowCompareVariable = "PARAPET_SHADOW_COMPARE";

    /// <summary>One-by-one draws that keep the shader bound; off draws each piece through raylib's DrawMesh.</summary>
    public const string DirectDrawVariable = "PARAPET_DIRECT_DRAW";

    /// <summary>Lit shader variants without the fog term or the texture lookup where those change nothing; off shades every piece with both.</summary>
    public const string LeanShadersVariable = "PARAPET_LEAN_SHADERS";

    /// <summary>The colour pass handed to the GL in pieces as it is drawn; off hands it over whole when the frame ends.</summary>
    public const string RasterHandOffVariable = "PARAPET_RASTER_HANDOFF";

    /// <summary>Merged pieces drawn without their sides turned away from the eye; off draws them whole.</summary>
    public const string FacingCullVariable = "PARAPET_FACING_CULL";

    public static bool ShadowCache { get; } = On(ShadowCacheVariable);

    public static bool LeanShaders { get; } = On(LeanShadersVariable);

    public static bool ShadowCompare { get; } = On(ShadowCompareVariable);

    public static bool DirectDraw { get; } = On(DirectDrawVariable);

    public static bool RasterHandOff { get; } = On(RasterHandOffVariable);

    public static bool FacingCull { get; } = On(FacingCullVariable);

    static bool On(string variable) => Environment.GetEnvironmentVariable(variable) is not ("off" or "0");
}
