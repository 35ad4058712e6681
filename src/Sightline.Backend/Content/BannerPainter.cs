/*
 * Computes the sheet pixel by pixel from the seed's cell size, grid and two colours, with no
 * drawing library. PaintRgba makes the raw pixels, and PaintPng passes them with their dimensions
 * to PngEncoder. A badly written colour throws before the pixel buffer is allocated.
 */
using System.Globalization;
using Sightline.Backend.Contracts;

namespace Sightline.Backend.Content;

/// <summary>
/// Paints a promotion banner as a sprite sheet: columns × rows square frames, read left to right, top row first,
/// a ball bouncing across a framed card so that the animation is easy to see on the button.
/// </summary>
public static class BannerPainter
{
    public static byte[] PaintRgba(PromoSeed seed, out int width, out int height)
    {
        var cell = seed.CellSize;
        width = cell * seed.Columns;
        height = cell * seed.Rows;
        var background = ParseColour(seed.Background, "background");
        var accent = ParseColour(seed.Accent, "accent");
        var pixels = new byte[width * height * 4];
        var frames = seed.Columns * seed.Rows;
        // The border is a thirty-second of the cell but at least 2 pixels: a cell of 128 gives 4,
        // and a cell of 32 gives 2.
        var border = Math.Max(2, cell / 32);
        var radius = cell / 6f;

        for (var frame = 0; frame < frames; frame++)
        {
            // With 4 columns and a cell of 64, frame 5 is column 1 of row 1, so its left and top
            // are both 64.
            var left = frame % seed.Columns * cell;
            var top = frame / seed.Columns * cell;
            // Runs from 0 in the first frame to 1 in the last. A single frame uses the midpoint,
            // which avoids dividing by zero.
            var t = frames == 1 ? 0.5f : frame / (float)(frames - 1);
            // The ball's edge just touches the inner side of the border at both ends: a cell of 96
            // has radius 16 and border 3, so the centre moves from 19 to 77.
            var ballX = radius + border + t * (cell - 2 * (radius + border));
            // Rows count downwards, so subtracting lifts the ball: it starts and ends at half
            // height and peaks a quarter of a cell higher.
            var ballY = cell * 0.5f - MathF.Sin(t * MathF.PI) * cell * 0.25f;
            for (var y = 0; y < cell; y++)
            {
                for (var x = 0; x < cell; x++)
                {
                    var edge = x < border || y < border || x >= cell - border || y >= cell - border;
                    var dx = x + 0.5f - ballX;
                    var dy = y + 0.5f - ballY;
                    var ball = dx * dx + dy * dy <= radius * radius;
                    var colour = edge || ball ? accent : background;
                    var at = ((top + y) * width + left + x) * 4;
                    pixels[at] = colour.R;
                    pixels[at + 1] = colour.G;
                    pixels[at + 2] = colour.B;
                    pixels[at + 3] = 255;
                }
            }
        }
        return pixels;
    }

    public static byte[] PaintPng(PromoSeed seed)
    {
        var rgba = PaintRgba(seed, out var width, out var height);
        return PngEncoder.Encode(width, height, rgba);
    }

    /// <summary>
    /// The six digits are read as one number and split by shifts, with each cast keeping the low 8
    /// bits: #FF8000 gives 255, 128, 0.
    /// </summary>
    private static (byte R, byte G, byte B) ParseColour(string text, string name)
    {
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new InvalidOperationException($"promotion colour '{name}' must look like #RRGGBB, got '{text}'");
        return ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}
