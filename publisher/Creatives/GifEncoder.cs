namespace Publisher.Creatives;

/// <summary>One picture of an animation: <c>0xRRGGBB</c> pixels, rows from the top, and how long it stays.</summary>
public sealed record GifFrame(int[] Pixels, int DelayMilliseconds);

/// <summary>
/// Writes a looping animated GIF (89a) from full-size frames. All frames share one colour table,
/// so together they may use at most 256 distinct colours; the creatives are flat-coloured
/// drawings and need no quantising. Pixel indexes are LZW-compressed as the format requires.
/// </summary>
public static class GifEncoder
{
    public const int MaxColors = 256;

    private const int MaxCode = 4096;

    public static byte[] Encode(int width, int height, IReadOnlyList<GifFrame> frames)
    {
        if (width is <= 0 or > ushort.MaxValue || height is <= 0 or > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"A GIF is 1 to {ushort.MaxValue} pixels on each side, not {width} × {height}.");
        if (frames.Count == 0)
            throw new ArgumentException("An animation needs at least one frame.", nameof(frames));
        foreach (var frame in frames)
            if (frame.Pixels.Length != width * height)
                throw new ArgumentException($"Every frame must have {width * height} pixels; one has {frame.Pixels.Length}.", nameof(frames));

        var palette = Palette(frames);
        var tableBits = 1;
        while ((1 << tableBits) < palette.Count)
            tableBits++;
        var indexOf = new Dictionary<int, byte>(palette.Count);
        for (var i = 0; i < palette.Count; i++)
            indexOf[palette[i]] = (byte)i;
        var minimumCodeSize = Math.Max(2, tableBits);
        var lzw = new LzwTable(minimumCodeSize);

        var output = new MemoryStream();
        output.Write("GIF89a"u8);
        WriteUInt16(output, width);
        WriteUInt16(output, height);
        output.WriteByte((byte)(0x80 | ((tableBits - 1) << 4) | (tableBits - 1))); // global table, its size
        output.WriteByte(0); // background colour index
        output.WriteByte(0); // square pixels
        for (var i = 0; i < 1 << tableBits; i++)
        {
            var rgb = i < palette.Count ? palette[i] : 0;
            output.WriteByte((byte)(rgb >> 16));
            output.WriteByte((byte)(rgb >> 8));
            output.WriteByte((byte)rgb);
        }
        // Loop forever.
        output.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);

        var indexes = new byte[width * height];
        foreach (var frame in frames)
        {
            var delay = Math.Clamp((frame.DelayMilliseconds + 5) / 10, 2, ushort.MaxValue);
            output.Write([0x21, 0xF9, 0x04, 0x04]); // graphic control: each frame replaces the last
            WriteUInt16(output, delay);
            output.Write([0x00, 0x00]);

            output.WriteByte(0x2C);
            WriteUInt16(output, 0);
            WriteUInt16(output, 0);
            WriteUInt16(output, width);
            WriteUInt16(output, height);
            output.WriteByte(0); // no local table, not interlaced
            // Flat drawings come in long runs of one colour: look a colour up once per run.
            int runColor = -1, runIndex = 0;
            for (var i = 0; i < indexes.Length; i++)
            {
                var color = frame.Pixels[i] & 0xFFFFFF;
                if (color != runColor)
                    (runColor, runIndex) = (color, indexOf[color]);
                indexes[i] = (byte)runIndex;
            }
            WriteImageData(output, indexes, minimumCodeSize, lzw);
        }
        output.WriteByte(0x3B);
        return output.ToArray();
    }

    private static List<int> Palette(IReadOnlyList<GifFrame> frames)
    {
        var seen = new HashSet<int>();
        var palette = new List<int>();
        var last = -1;
        foreach (var frame in frames)
        {
            foreach (var pixel in frame.Pixels)
            {
                var color = pixel & 0xFFFFFF;
                if (color == last)
                    continue;
                last = color;
                if (!seen.Add(color))
                    continue;
                palette.Add(color);
                if (palette.Count > MaxColors)
                    throw new ArgumentException($"The frames use more than {MaxColors} colours; a GIF colour table holds {MaxColors}.", nameof(frames));
            }
        }
        return palette;
    }

    /// <summary>
    /// LZW with variable code width. The decoder adds each table entry one code later than the
    /// encoder, so the width grows once the next free code no longer fits, and before the end code
    /// the encoder accounts for the entry the decoder adds on reading the last code.
    /// </summary>
    private static void WriteImageData(Stream output, byte[] indexes, int minimumCodeSize, LzwTable table)
    {
        output.WriteByte((byte)minimumCodeSize);
        var bits = new BitPacker(output);
        var clear = 1 << minimumCodeSize;
        var end = clear + 1;
        table.Clear();
        var codeSize = minimumCodeSize + 1;
        var nextCode = end + 1;
        bits.Write(clear, codeSize);

        int prefix = indexes[0];
        for (var i = 1; i < indexes.Length; i++)
        {
            ref var code = ref table.Entry(prefix, indexes[i]);
            if (code != 0)
            {
                prefix = code;
                continue;
            }
            bits.Write(prefix, codeSize);
            if (nextCode < MaxCode)
            {
                code = (ushort)nextCode++;
                if (nextCode > 1 << codeSize && codeSize < 12)
                    codeSize++;
            }
            else
            {
                bits.Write(clear, codeSize);
                table.Clear();
                codeSize = minimumCodeSize + 1;
                nextCode = end + 1;
            }
            prefix = indexes[i];
        }
        bits.Write(prefix, codeSize);
        if (nextCode < MaxCode && nextCode + 1 > 1 << codeSize && codeSize < 12)
            codeSize++;
        bits.Write(end, codeSize);
        bits.Flush();
        output.WriteByte(0); // block terminator
    }

    private static void WriteUInt16(Stream output, int value)
    {
        output.WriteByte((byte)value);
        output.WriteByte((byte)(value >> 8));
    }

    /// <summary>
    /// The code of each string seen so far, as a table of (prefix code, next index) cells: a lookup
    /// per pixel is one array read. A cell holds 0 until its string gets a code; codes start above
    /// the end code, so 0 is never one.
    /// </summary>
    private sealed class LzwTable(int minimumCodeSize)
    {
        private readonly ushort[] codes = new ushort[MaxCode << minimumCodeSize];

        public ref ushort Entry(int prefix, int index) => ref codes[(prefix << minimumCodeSize) | index];

        public void Clear() => Array.Clear(codes);
    }

    /// <summary>Codes least significant bit first, in sub-blocks of at most 255 bytes, as GIF image data is stored.</summary>
    private sealed class BitPacker(Stream output)
    {
        private readonly byte[] block = new byte[255];
        private int blockLength;
        private int buffer;
        private int buffered;

        public void Write(int code, int width)
        {
            buffer |= code << buffered;
            buffered += width;
            while (buffered >= 8)
            {
                Put((byte)buffer);
                buffer >>= 8;
                buffered -= 8;
            }
        }

        public void Flush()
        {
            if (buffered > 0)
                Put((byte)buffer);
            buffer = buffered = 0;
            if (blockLength > 0)
                EmitBlock();
        }

        private void Put(byte value)
        {
            block[blockLength++] = value;
            if (blockLength == block.Length)
                EmitBlock();
        }

        private void EmitBlock()
        {
            output.WriteByte((byte)blockLength);
            output.Write(block, 0, blockLength);
            blockLength = 0;
        }
    }
}
