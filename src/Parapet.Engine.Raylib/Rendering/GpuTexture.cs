/*
 * Mirrors an engine texture in a single-level RGBA8 GPU texture, where an Id of 0 means nothing is
 * uploaded. Refresh creates the texture on its first call and later sends only what differs:
 * pixels when the version has moved, filter and wrap when they no longer match the values last
 * applied. Dispose returns to the empty state, from which Refresh would upload again.
 */
using Raylib_cs;
using EngineFilter = Parapet.Engine.Rendering.TextureFilter;
using EngineTexture = Parapet.Engine.Rendering.Texture;
using EngineWrap = Parapet.Engine.Rendering.TextureWrap;

namespace Parapet.Engine.Raylib;

/// <summary>The GPU copy of an engine texture, re-sent whenever its pixels or sampling change.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    EngineFilter filter;
    EngineWrap wrap;

    public Texture2D Texture { get; private set; }

    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

    public void Refresh(EngineTexture source)
    {
        if (Texture.Id == 0)
        {
            fixed (byte* pixels = source.Pixels)
            {
                uint id = Rlgl.LoadTexture(pixels, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Texture = new Texture2D { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Version = source.Version;
            // Forced because the filter and wrap fields still hold default or earlier values,
            // which may equal the source's although this new texture was never given them.
            ApplySampling(source, force: true);
            return;
        }
        if (source.Version != Version)
        {
            fixed (byte* pixels = source.Pixels)
            {
                Rl.UpdateTexture(Texture, pixels);
            }
            Version = source.Version;
        }
        ApplySampling(source, force: false);
    }

    void ApplySampling(EngineTexture source, bool force)
    {
        if (force || source.Filter != filter)
        {
            filter = source.Filter;
            Rl.SetTextureFilter(Texture, filter == EngineFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        if (force || source.Wrap != wrap)
        {
            wrap = source.Wrap;
            Rl.SetTextureWrap(Texture, wrap == EngineWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        }
    }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Rl.UnloadTexture(Texture);
            // With the Id back at 0, a second Dispose does nothing.
            Texture = default;
        }
    }
}
