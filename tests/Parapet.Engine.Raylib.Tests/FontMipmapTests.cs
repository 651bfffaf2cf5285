using Raylib_cs;

namespace Parapet.Engine.Raylib.Tests;

public sealed unsafe class FontMipmapTests
{
    [Fact]
    public void The_atlas_mip_chain_averages_each_two_by_two_block_down_to_one_texel()
    {
        // A 4 x 2 grey-and-alpha atlas: level 1 is 2 x 1, level 2 is 1 x 1.
        byte[] top =
        [
            0, 255, 40, 255, 100, 0, 101, 0,
            8, 255, 48, 255, 102, 0, 103, 2,
        ];
        byte* data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)top.Length);
        top.AsSpan().CopyTo(new Span<byte>(data, top.Length));
        var atlas = new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };

        var chained = FontAtlas.Raster.WithMipmaps(atlas);
        try
        {
            Assert.Equal((4, 2, 3), (chained.Width, chained.Height, chained.Mipmaps));
            var all = new ReadOnlySpan<byte>(chained.Data, (8 + 2 + 1) * 2).ToArray();
            Assert.Equal(top, all[..16]);
            // (0+40+8+48)/4 = 24, alpha 255; (100+101+102+103)/4 = 101.5 -> 102, alpha (0+0+0+2)/4 -> 1.
            Assert.Equal(new byte[] { 24, 255, 102, 1 }, all[16..20]);
            // The last level halves only the width: (24+102)/2 over the one row, and the alphas alike.
            Assert.Equal(new byte[] { 63, 128 }, all[20..22]);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(chained);
        }
    }
}
