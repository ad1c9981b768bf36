/*
 * Decodes a PNG file into a flat RGBA array so that tests can measure the colours of a screenshot.
 * Load walks the chunks, joins and inflates the image data, undoes the row filters with help from
 * Paeth and widens each pixel to four bytes. The constructor is private, so an instance comes out
 * of Load fully decoded. DistinctColours and ShareNear then sample that array through Pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Reads the 8-bit, non-interlaced PNG pictures the program saves, enough to look at their pixels.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Four bytes per pixel, rows from the top down without padding. This is the array itself, not
    /// a copy, so a write to it changes what Pixel returns.
    /// </summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Keep x below Width: only the array's own bounds are checked, so in a picture 540 wide (540,
    /// 0) reads the pixel at (0, 1).
    /// </summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>How many different colours the picture holds, sampled on a grid (a blank frame has one).</summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b, _) = Pixel(x, y);
                // Packs the colour into one int so the set compares whole colours; alpha is left
                // out, so pixels differing only in opacity count once.
                seen.Add((r << 16) | (g << 8) | b);
            }
        }

        return seen.Count;
    }

    /// <summary>Share of sampled pixels whose colour is close to the given one.</summary>
    public double ShareNear(byte r, byte g, byte b, int tolerance = 40, int step = 4)
    {
        int near = 0, all = 0;
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                var p = Pixel(x, y);
                all++;
                // The tolerance limits the sum of the three differences, not each one: with 12,
                // differences of 5, 4 and 3 pass but 5, 5 and 3 do not.
                if (Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) <= tolerance)
                {
                    near++;
                }
            }
        }

        return all == 0 ? 0 : (double)near / all;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG picture.");
        }

        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced pictures are read here.");
                    }

                    colourType = body[9];
                    break;
                case "IDAT":
                    // The data may be split over several chunks that form one zlib stream, so it
                    // is gathered here and inflated only after the loop.
                    idat.Write(body);
                    break;
                case "IEND":
                    // Ends the loop; the continue skips the step below, which would move the
                    // position on again.
                    pos = data.Length;
                    continue;
            }

            // Besides its body a chunk has 4 bytes each of length, type and checksum. The 13-byte
            // header chunk at 8 thus leads to 33. The checksum is skipped unread.
            pos += 12 + length;
        }

        // Bytes per pixel, given 8-bit samples. Palette pictures, type 3, are refused because no
        // palette is read.
        var channels = colourType switch
        {
            2 => 3,
            6 => 4,
            0 => 1,
            4 => 2,
            _ => throw new InvalidDataException($"Colour type {colourType} is not read here."),
        };

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // A row's pixel bytes without the filter byte in front of it: 540 RGBA pixels give 2160,
        // so rows start 2161 bytes apart.
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which the filters expect above the first row. The buffers swap after
        // each row, so this one holds the last decoded row.
        var previous = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, current, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and upper-left neighbours, already decoded, which is why bytes must
                // be processed left to right. The first pixel has zeros to its left.
                var a = i >= channels ? current[i - channels] : 0;
                int b = previous[i];
                var c = i >= channels ? previous[i - channels] : 0;
                // The casts wrap modulo 256, as the format requires: 250 + 10 gives 4. The average
                // is taken in int, so 200 and 100 give 150.
                current[i] = filter switch
                {
                    0 => current[i],
                    1 => (byte)(current[i] + a),
                    2 => (byte)(current[i] + b),
                    3 => (byte)(current[i] + ((a + b) >> 1)),
                    4 => (byte)(current[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown filter {filter}."),
                };
            }

            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                var s = x * channels;
                switch (channels)
                {
                    case 4:
                        rgba[o] = current[s]; rgba[o + 1] = current[s + 1]; rgba[o + 2] = current[s + 2]; rgba[o + 3] = current[s + 3];
                        break;
                    case 3:
                        rgba[o] = current[s]; rgba[o + 1] = current[s + 1]; rgba[o + 2] = current[s + 2]; rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = current[s]; rgba[o + 3] = current[s + 1];
                        break;
                    default:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = current[s]; rgba[o + 3] = 255;
                        break;
                }
            }

            (previous, current) = (current, previous);
        }

        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, the distances are 8, 2 and 6, and 20 is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
