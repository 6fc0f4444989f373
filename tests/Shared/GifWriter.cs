namespace Freewheel.Tests;

/// <summary>
/// Writes small GIF files for tests: 8-bit palette frames, uncompressed LZW (a clear code before the table
/// would grow), an optional loop block, and a header-only file that claims any size.
/// </summary>
static class GifWriter
{
    public sealed record Frame(byte[] Indices, int DelayCentiseconds);

    public static byte[] Write(int width, int height, (byte R, byte G, byte B)[] palette, IReadOnlyList<Frame> frames, int? loop = null)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, width); U16(o, height);
        o.Add(0xF7); o.Add(0); o.Add(0); // global table of 256 colours
        for (int i = 0; i < 256; i++)
        {
            var c = i < palette.Length ? palette[i] : ((byte)0, (byte)0, (byte)0);
            o.Add(c.Item1); o.Add(c.Item2); o.Add(c.Item3);
        }
        if (loop is { } n)
        {
            o.AddRange(new byte[] { 0x21, 0xFF, 0x0B });
            o.AddRange("NETSCAPE2.0"u8.ToArray());
            o.Add(3); o.Add(1); U16(o, n); o.Add(0);
        }
        foreach (var f in frames)
        {
            o.AddRange(new byte[] { 0x21, 0xF9, 0x04, 0x04 }); // keep the frame under the next
            U16(o, f.DelayCentiseconds);
            o.Add(0); o.Add(0);
            o.Add(0x2C); U16(o, 0); U16(o, 0); U16(o, width); U16(o, height); o.Add(0);
            o.Add(8);
            var data = Lzw(f.Indices);
            for (int i = 0; i < data.Count; i += 255)
            {
                int len = Math.Min(255, data.Count - i);
                o.Add((byte)len);
                o.AddRange(data.GetRange(i, len));
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    /// <summary>A tiny GIF whose screen and image claim <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, width); U16(o, height);
        o.Add(0x80); o.Add(0); o.Add(0); // a global table of two colours
        o.AddRange(new byte[] { 0, 0, 0, 255, 255, 255 });
        o.Add(0x2C); U16(o, 0); U16(o, 0); U16(o, width); U16(o, height); o.Add(0);
        o.AddRange(new byte[] { 2, 2, 0x44, 0x01, 0, 0x3B });
        return o.ToArray();
    }

    static List<byte> Lzw(byte[] indices)
    {
        var bytes = new List<byte>();
        int acc = 0, bits = 0;
        void Put(int code)
        {
            acc |= code << bits;
            bits += 9;
            while (bits >= 8) { bytes.Add((byte)(acc & 0xFF)); acc >>= 8; bits -= 8; }
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if (i % 250 == 0) Put(256);
            Put(indices[i]);
        }
        Put(257);
        if (bits > 0) bytes.Add((byte)(acc & 0xFF));
        return bytes;
    }

    static void U16(List<byte> o, int v) { o.Add((byte)(v & 0xFF)); o.Add((byte)(v >> 8)); }
}
