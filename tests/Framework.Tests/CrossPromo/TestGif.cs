using Platform.Rendering;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// Writes small GIF animations for tests: a four-colour palette, one frame per colour index given,
/// each frame filled with that colour. The image data is LZW with a clear code after every two
/// pixels, so every code stays three bits wide and no compression table is needed.
/// </summary>
public static class TestGif
{
    public static readonly Color32[] Palette = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)];

    /// <param name="frames">The palette index filling each frame.</param>
    /// <param name="delayHundredths">Each frame's delay, in hundredths of a second.</param>
    public static byte[] Write(int width, int height, int[] frames, int delayHundredths = 10)
    {
        using var output = new MemoryStream();
        void Word(int value)
        {
            output.WriteByte((byte)value);
            output.WriteByte((byte)(value >> 8));
        }
        output.Write("GIF89a"u8);
        Word(width);
        Word(height);
        output.WriteByte(0b1000_0001); // a global table of 4 colours
        output.WriteByte(0);
        output.WriteByte(0);
        foreach (var colour in Palette)
        {
            output.WriteByte(colour.R);
            output.WriteByte(colour.G);
            output.WriteByte(colour.B);
        }
        output.Write([0x21, 0xFF, 11]);
        output.Write("NETSCAPE2.0"u8);
        output.Write([3, 1, 0, 0, 0]);
        foreach (var index in frames)
        {
            output.Write([0x21, 0xF9, 4, 0]);
            Word(delayHundredths);
            output.Write([0, 0]);
            output.WriteByte(0x2C);
            Word(0);
            Word(0);
            Word(width);
            Word(height);
            output.WriteByte(0);
            output.WriteByte(2);
            var data = Codes(width * height, index);
            for (var at = 0; at < data.Length; at += 255)
            {
                var length = Math.Min(255, data.Length - at);
                output.WriteByte((byte)length);
                output.Write(data, at, length);
            }
            output.WriteByte(0);
        }
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    private static byte[] Codes(int pixels, int index)
    {
        const int clear = 4, end = 5;
        var codes = new List<int>();
        for (var i = 0; i < pixels; i++)
        {
            if (i % 2 == 0)
                codes.Add(clear);
            codes.Add(index);
        }
        codes.Add(end);
        var bytes = new List<byte>();
        int buffer = 0, bits = 0;
        foreach (var code in codes)
        {
            buffer |= code << bits;
            bits += 3;
            while (bits >= 8)
            {
                bytes.Add((byte)buffer);
                buffer >>= 8;
                bits -= 8;
            }
        }
        if (bits > 0)
            bytes.Add((byte)buffer);
        return bytes.ToArray();
    }
}
