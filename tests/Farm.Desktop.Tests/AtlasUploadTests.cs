using Farm.Engine.MonoGame;

namespace Farm.Desktop.Tests;

/// <summary>An atlas goes to the GPU only down to its last row with a pixel in it, and two clear rows below that.</summary>
public sealed class AtlasUploadTests
{
    [Theory]
    [InlineData(8, 3, 6)]  // two clear rows kept under the last one drawn
    [InlineData(8, 6, 8)]  // close to the bottom: no more rows than the picture has
    [InlineData(8, 7, 8)]
    [InlineData(8, 0, 3)]
    [InlineData(8, -1, 2)] // nothing drawn at all
    [InlineData(1, -1, 1)]
    public void The_rows_uploaded_end_two_below_the_last_row_with_a_pixel(int height, int lastDrawn, int expected)
    {
        const int width = 5;
        var rgba = new byte[width * height * 4];
        // One faint pixel at the far end of its row: the whole row is looked at, alpha alone decides.
        if (lastDrawn >= 0) rgba[(lastDrawn * width + width - 1) * 4 + 3] = 1;
        if (lastDrawn >= 1) rgba[((lastDrawn - 1) * width) * 4 + 3] = 255;
        Assert.Equal(expected, MonoGameGraphicsBackend.UsedRows(width, height, rgba));
    }
}
