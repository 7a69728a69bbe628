using System.Buffers.Binary;
using System.IO.Compression;

namespace TinyOven.Platform.Photos;

/// <summary>
/// Writes a frame as an 8-bit RGB PNG. A drawn frame is opaque, so its alpha is left out; every row is
/// stored unfiltered and deflated at the fastest level, which keeps a full-HD photo to a short hitch.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(FramePixels frame)
    {
        if (frame.Width <= 0 || frame.Height <= 0 || frame.Rgba.Length < (long)frame.Width * frame.Height * 4)
        {
            throw new ArgumentException($"a {frame.Width}x{frame.Height} frame needs {(long)frame.Width * frame.Height * 4} bytes of pixels, has {frame.Rgba.Length}");
        }
        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, frame.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], frame.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour, no alpha
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (each row says its filter)
        header[12] = 0; // not interlaced
        WriteChunk(png, "IHDR"u8, header);

        using (var deflated = new MemoryStream())
        {
            using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[1 + frame.Width * 3];
                for (int y = 0; y < frame.Height; y++)
                {
                    int src = y * frame.Width * 4;
                    for (int x = 0, dst = 1; x < frame.Width; x++, src += 4, dst += 3)
                    {
                        row[dst] = frame.Rgba[src];
                        row[dst + 1] = frame.Rgba[src + 1];
                        row[dst + 2] = frame.Rgba[src + 2];
                    }
                    z.Write(row);
                }
            }
            WriteChunk(png, "IDAT"u8, deflated.GetBuffer().AsSpan(0, (int)deflated.Length));
        }
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>The CRC-32 a PNG chunk carries over its type and data.</summary>
    public static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in type)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        foreach (byte b in data)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(type, data));
        png.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
