/*
 * Samples a PNG on a coarse grid and groups the samples by rounded colour, so that a test can tell
 * a drawn picture from a blank one.
 */
using Raylib_cs;

namespace GizmoCorner.Desktop.Tests;

/// <summary>Reads a PNG (raylib's decoder, no window needed) and sums up how varied the picture is.</summary>
public sealed record PictureSummary(int Width, int Height, int DistinctColours, float LargestShare, string Describe);

public static class PictureCheck
{
    public static PictureSummary Summarise(string pngPath, int columns = 48, int rows = 27)
    {
        Assert.True(File.Exists(pngPath), $"No picture at {pngPath}");
        var image = Raylib.LoadImage(pngPath);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{pngPath} is not a readable PNG");
            var counts = new Dictionary<int, int>();
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    // Reads the middle of each grid cell, which stays inside the picture: at 1280
                    // wide, 48 columns give x = 13 up to 1266.
                    var px = Raylib.GetImageColor(image, (int)((c + 0.5f) * image.Width / columns), (int)((r + 0.5f) * image.Height / rows));
                    // Keeps five bits a channel and leaves alpha out: 0 to 7 share a key, while 7
                    // and 8 do not.
                    int key = (px.R >> 3) << 10 | (px.G >> 3) << 5 | px.B >> 3; // near-identical shades count once
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            float largest = counts.Values.Max() / (float)(rows * columns);
            return new PictureSummary(image.Width, image.Height, counts.Count, largest,
                $"{image.Width}x{image.Height}, {counts.Count} distinct colours, commonest covers {largest:P0}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
