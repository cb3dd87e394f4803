/*
 * Turns a texture into PNG bytes and back, wholly in memory and with no state besides constant
 * tables. Encode lays the pixels out as unfiltered RGBA rows, compresses them and wraps the result
 * in checksummed chunks. Decode walks the chunks, checks each one, gathers the compressed data and
 * only then inflates it, undoes the row filters and widens the pixels to RGBA. Texture rows run
 * from the bottom and PNG rows from the top, so both directions flip the picture; change one only
 * together with the other.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Qelvar.GameCore;

/// <summary>
/// Pictures as PNG files: written as 8-bit RGBA, read back from 8-bit greyscale, RGB, grey with alpha or RGBA
/// without interlacing (every picture of the game's packages is written here). A file is read only when its size
/// stays within <see cref="MaxPixels"/>; anything else is a <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public static class PngCodec
{
    /// <summary>The largest picture read, in pixels (4096 x 4096).</summary>
    public const int MaxPixels = 4096 * 4096;

    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The texture as a PNG file (rows from the top, as the format wants).</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row takes one extra leading byte for its filter number, so a 2 x 2 picture needs (2
        // * 4 + 1) * 2 = 18 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int row = (w * 4 + 1) * y;
            raw[row] = 0;   // no filter
            int src = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                var p = texture.Pixels[src + x];
                int o = row + 1 + x * 4;
                raw[o] = p.r; raw[o + 1] = p.g; raw[o + 2] = p.b; raw[o + 3] = p.a;
            }
        }
        using var zipped = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since that writes its last
        // block and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(zipped, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 (compression, filter method, interlacing) stay zero, which Decode insists
        // on.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", zipped.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A texture of the PNG file's picture.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        // Twelve bytes are the smallest chunk: length, type and checksum of four bytes each around
        // an empty body.
        if (png.Length < Signature.Length + 12 || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG picture");
        int pos = Signature.Length;
        int width = 0, height = 0, colorType = -1;
        using var data = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            if (pos + 12 > png.Length) throw new InvalidDataException("the PNG picture ends before its last chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            // A length above int.MaxValue reads as negative. Comparing with the bytes left,
            // instead of adding to pos, keeps a huge length from overflowing past the check.
            if (length < 0 || length > png.Length - pos - 12) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(png.Slice(pos + 4, 4));
            var body = png.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + length)..]);
            // The checksum covers the type and the body but not the length field.
            if (crc != Crc32(png.Slice(pos + 4, length + 4))) throw new InvalidDataException($"the PNG chunk {type} is damaged");
            pos += 12 + length;
            // Chunks of other types pass through without effect once their checksum has matched.
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("the PNG header has the wrong length");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    // The product is taken as a long: 65536 x 65536 would wrap to 0 in an int and
                    // pass the limit.
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                        throw new InvalidDataException($"a PNG picture of {width} x {height} pixels is refused");
                    if (body[8] != 8 || colorType is not (0 or 2 or 4 or 6) || body[10] != 0 || body[11] != 0 || body[12] != 0)
                        throw new InvalidDataException("only 8-bit PNG pictures without palette or interlacing are read");
                    break;
                case "IDAT":
                    if (colorType < 0) throw new InvalidDataException("the PNG picture has data before its header");
                    // One zlib stream may be split over several IDAT chunks, so the parts are
                    // joined here and inflated after IEND.
                    data.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
        }
        if (colorType < 0) throw new InvalidDataException("the PNG picture has no header");
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return less than asked for, hence the loop. It stops at the size
            // the header gives, so data inflating to more than that is not expanded into memory.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("the PNG picture's data is shorter than its size");
                read += n;
            }
        }
        Unfilter(raw, stride, height, channels);
        var tex = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            int row = (stride + 1) * y + 1;
            int dst = (height - 1 - y) * width;
            for (int x = 0; x < width; x++)
            {
                int o = row + x * channels;
                tex.Pixels[dst + x] = channels switch
                {
                    1 => new Color32(raw[o], raw[o], raw[o], 255),
                    2 => new Color32(raw[o], raw[o], raw[o], raw[o + 1]),
                    3 => new Color32(raw[o], raw[o + 1], raw[o + 2], 255),
                    _ => new Color32(raw[o], raw[o + 1], raw[o + 2], raw[o + 3]),
                };
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Restores the rows in place, from the top and left to right, because each byte is predicted
    /// from neighbours that must already be restored. Here bpp is bytes per pixel, so the left
    /// neighbour is the same channel of the previous pixel.
    /// </summary>
    static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (int y = 0; y < height; y++)
        {
            int row = (stride + 1) * y;
            int prev = row - (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                int o = row + 1 + i;
                // The left, upper and upper-left neighbours count as 0 outside the picture.
                int a = i >= bpp ? raw[o - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                // Sums wrap modulo 256, as the format wants: 250 + 10 gives 4. The average is
                // halved as an int, so a + b does not lose its carry.
                raw[o] = filter switch
                {
                    0 => raw[o],
                    1 => (byte)(raw[o] + a),
                    2 => (byte)(raw[o] + b),
                    3 => (byte)(raw[o] + ((a + b) >> 1)),
                    4 => (byte)(raw[o] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"row {y} of the PNG picture has the unknown filter {filter}"),
                };
            }
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With a = 100, b = 120, c
    /// = 110 the estimate is 110, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the body alone, while the checksum below also takes in the type.
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody, 4);
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeAndBody));
        s.Write(four);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the CRC-32 remainder of the single byte n, worked out bit by bit with the
    /// reflected polynomial, so Crc32 can take a whole byte per step.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// The register starts with all bits set and is inverted at the end, so empty input gives 0.
    /// Encode and Decode share this, and other PNG readers expect the same result.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
