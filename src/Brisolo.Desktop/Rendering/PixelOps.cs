namespace Brisolo.Desktop.Rendering;

/// <summary>Fix-ups on RGBA8 pixel rows between drawing a picture and uploading it as a texture.</summary>
public static class PixelOps
{
    /// <summary>Turns premultiplied colour back into straight colour, the form image resizing and the UI's blending expect.</summary>
    public static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the average colour of their coloured neighbours, growing outwards
    /// <paramref name="passes"/> pixels, alpha untouched. Filtering and mipmaps blend a pixel with its neighbours'
    /// colours regardless of their alpha; without this, the black behind a shape's edge turns into a dark fringe.
    /// </summary>
    public static void BleedIntoTransparent(Span<byte> rgba, int width, int height, int passes)
    {
        var known = new bool[width * height];
        for (int i = 0; i < known.Length; i++) known[i] = rgba[i * 4 + 3] > 0;
        var fills = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            fills.Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    if (known[y * width + x]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= width || ny >= height || !known[ny * width + nx]) continue;
                            int j = (ny * width + nx) * 4;
                            r += rgba[j]; g += rgba[j + 1]; b += rgba[j + 2];
                            n++;
                        }
                    if (n > 0) fills.Add((y * width + x, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            if (fills.Count == 0) return;
            foreach (var (index, r, g, b) in fills)
            {
                rgba[index * 4] = r;
                rgba[index * 4 + 1] = g;
                rgba[index * 4 + 2] = b;
                known[index] = true;
            }
        }
    }

    /// <summary>How many levels a full mipmap chain of a picture this size has, down to one pixel.</summary>
    public static int MipLevels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of the RGBA8 chain of <see cref="MipLevels"/> levels, each half the last (at least one pixel), one after the other.</summary>
    public static int MipChainLength(int width, int height)
    {
        int length = 0;
        for (int level = 0, w = width, h = height; level < MipLevels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            length += w * h * 4;
        return length;
    }

    /// <summary>
    /// The picture followed by its smaller levels, each pixel the average of the 2×2 pixels above it, as the GL driver
    /// would make them; made here, they can be kept with the picture and uploaded with it, where the driver's own
    /// mipmapping costs a software renderer a compiled shader on first use.
    /// </summary>
    public static byte[] MipChain(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = new byte[MipChainLength(width, height)];
        rgba[..(width * height * 4)].CopyTo(chain);
        int from = 0, to = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    for (int c = 0; c < 4; c++)
                        chain[to + (y * nw + x) * 4 + c] = (byte)((chain[from + (y0 * w + x0) * 4 + c] + chain[from + (y0 * w + x1) * 4 + c]
                            + chain[from + (y1 * w + x0) * 4 + c] + chain[from + (y1 * w + x1) * 4 + c] + 2) / 4);
                }
            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }
        return chain;
    }
}
