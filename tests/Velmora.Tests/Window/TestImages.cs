/*
 * Builds small PNG pictures in memory, so tests can sample known colours without image files: a
 * loop fills an RGBA buffer and the image writer encodes it.
 */
using Engine.Mathematics;
using StbImageWriteSharp;

namespace Velmora.Tests.Window;

/// <summary>Small PNG images made for window tests.</summary>
public static class TestImages
{
    /// <summary>A size x size image in four solid quarters: top-left, top-right, bottom-left, bottom-right.</summary>
    public static byte[] Quarters(int size, Color32 topLeft, Color32 topRight, Color32 bottomLeft, Color32 bottomRight)
    {
        var rgba = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
        {
            for (int column = 0; column < size; column++)
            {
                // Integer halving gives an odd size its extra row and column at the bottom and
                // right.
                bool top = row < size / 2;
                bool left = column < size / 2;
                var c = top ? (left ? topLeft : topRight) : (left ? bottomLeft : bottomRight);
                // Row 0 is the top; at size 64, row 1, column 2 starts at (64 + 2) * 4 = 264.
                int i = (row * size + column) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
