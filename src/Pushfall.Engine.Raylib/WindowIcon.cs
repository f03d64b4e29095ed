/*
 * Renders the icon by testing points against rounded squares: each pixel is sampled on a 4 by 4
 * grid, and a sample inside the board takes the colour of the tile it hits, or else the board's.
 * The samples' average gives the colour and the share inside the board gives the alpha. Nothing is
 * cached, so each call to Pixels returns a new array.
 */
namespace Pushfall.Engine.Raylib;

/// <summary>
/// The window's icon, drawn by code like the sounds: four tiles of the game's first colours on a board of its
/// background, with soft edges.
/// </summary>
internal static class WindowIcon
{
    /// <summary>Edge length of the icon in pixels.</summary>
    public const int Size = 64;

    private static readonly (byte R, byte G, byte B) Board = (0x2B, 0x28, 0x50);
    private static readonly (byte R, byte G, byte B)[] Tiles = [(0xF4, 0xED, 0xE4), (0xF4, 0xA6, 0x5B), (0xD6, 0x3C, 0x2C), (0x5A, 0x4A, 0xCF)];

    /// <summary>The icon's pixels, RGBA row by row from the top-left corner.</summary>
    public static byte[] Pixels()
    {
        const int samples = 4;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var px = x + (sx + 0.5f) / samples;
                        var py = y + (sy + 0.5f) / samples;
                        if (!Inside(px, py, 0, 0, Size, 12))
                            continue;
                        var colour = TileAt(px, py) ?? Board;
                        r += colour.R;
                        g += colour.G;
                        b += colour.B;
                        a += 1;
                    }
                }
                var i = (y * Size + x) * 4;
                if (a > 0)
                {
                    // Dividing by the samples that hit, not by all 16, keeps edge colours from
                    // darkening; alpha alone carries the coverage, so 8 hits give 255 * 8 / 16,
                    // cut to 127.
                    pixels[i] = (byte)(r / a);
                    pixels[i + 1] = (byte)(g / a);
                    pixels[i + 2] = (byte)(b / a);
                }
                pixels[i + 3] = (byte)(255 * a / (samples * samples));
            }
        }
        return pixels;
    }

    private static (byte R, byte G, byte B)? TileAt(float x, float y)
    {
        // tile is (64 - 14 - 4) / 2 = 23, so tiles span 7 to 30 and 34 to 57 on both axes.
        const float margin = 7, gap = 4, tile = (Size - 2 * margin - gap) / 2;
        for (var k = 0; k < Tiles.Length; k++)
        {
            var left = margin + (k % 2) * (tile + gap);
            var top = margin + (k / 2) * (tile + gap);
            if (Inside(x, y, left, top, tile, 6))
                return Tiles[k];
        }
        return null;
    }

    private static bool Inside(float x, float y, float left, float top, float size, float radius)
    {
        if (x < left || y < top || x > left + size || y > top + size)
            return false;
        // The nearest point of the square shrunk by radius; on the board (1, 1) clamps to (12,
        // 12), and its squared distance 242 exceeds 144, so it is outside. Radius must not exceed
        // half of size, or Math.Clamp throws.
        var cx = Math.Clamp(x, left + radius, left + size - radius);
        var cy = Math.Clamp(y, top + radius, top + size - radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
    }
}
