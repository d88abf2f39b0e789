/*
 * Converts between WAVE data and AudioClip, whose samples are interleaved floats. Reading checks
 * the RIFF and WAVE tags, then walks the chunks in file order: the format chunk has to come first,
 * since it picks the decoder that turns the data chunk's bytes into floats, and the walk ends at
 * the first data chunk. Writing goes the other way with one fixed 44-byte header followed by
 * 16-bit samples in blocks. The path overloads open and close the file themselves and hand the
 * work to the stream overloads, which leave the caller's stream open. There is no shared state, so
 * each call stands alone.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files. Writes 16-bit PCM; reads 8, 16, 24 and 32-bit PCM and
/// 32-bit float, plain or in the extensible format.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a clip named after the file (without its extension).</summary>
    /// <exception cref="InvalidDataException">The file is not a WAVE file this reader understands.</exception>
    public static AudioClip Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(Stream stream, string name)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (ReadTag(reader) != "RIFF")
            throw new InvalidDataException($"'{name}' is not a RIFF file.");
        // The RIFF size is read only to move past it; the walk relies on the chunk sizes instead.
        reader.ReadUInt32();
        if (ReadTag(reader) != "WAVE")
            throw new InvalidDataException($"'{name}' is not a WAVE file.");

        ushort format = 0, channels = 0, bits = 0;
        uint sampleRate = 0;
        var haveFormat = false;
        while (true)
        {
            string tag;
            uint size;
            try
            {
                // Running out of bytes here means the chunks ended without a data chunk, so the
                // end of the stream becomes a format error.
                tag = ReadTag(reader);
                size = reader.ReadUInt32();
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException($"'{name}' has no data chunk.");
            }

            if (tag == "fmt ")
            {
                if (size < 16)
                    throw new InvalidDataException($"'{name}' has a format chunk of {size} bytes.");
                // The cap keeps a huge declared size from allocating a huge array; the fields used
                // all lie in the first 26 bytes, and the rest is skipped.
                var fmt = reader.ReadBytes((int)Math.Min(size, 1024));
                if (fmt.Length < 16)
                    throw new InvalidDataException($"'{name}' ends inside its format chunk.");
                Skip(reader, size - (uint)fmt.Length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible format names the real one in the first two bytes of its sub-format GUID.
                if (format == FormatExtensible && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                haveFormat = true;
                SkipPad(reader, size);
            }
            else if (tag == "data")
            {
                if (!haveFormat)
                    throw new InvalidDataException($"'{name}' has its data before its format chunk.");
                // Choosing the decoder before touching the samples also limits bits to 8, 16, 24
                // or 32, so with the channel check below the frame size cannot be zero.
                var decoder = DecoderFor(format, bits)
                    ?? throw new InvalidDataException($"'{name}' uses format {format} with {bits}-bit samples, which is not supported.");
                if (channels == 0 || sampleRate == 0 || sampleRate > int.MaxValue)
                    throw new InvalidDataException($"'{name}' declares {channels} channels at {sampleRate} Hz.");
                // Streaming writers leave the size at its maximum; a cut-off file keeps what arrived.
                var bytes = reader.ReadBytes((int)Math.Min(size, int.MaxValue));
                var bytesPerFrame = bits / 8 * channels;
                // Integer division drops a partial last frame: 100 bytes of 24-bit stereo at 6
                // bytes a frame give 16 frames, and the last 4 bytes are ignored.
                var frames = bytes.Length / bytesPerFrame;
                var samples = new float[frames * channels];
                decoder(bytes.AsSpan(0, frames * bytesPerFrame), samples);
                // The array is handed over without a copy, so nothing here may write to it
                // afterwards.
                return AudioClip.Own(name, samples, channels, (int)sampleRate);
            }
            else
            {
                Skip(reader, size);
                SkipPad(reader, size);
            }
        }
    }

    /// <summary>Writes <paramref name="clip"/> as 16-bit PCM, through a temporary file so a reader never sees half a file.</summary>
    public static void Write(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        // The temporary file sits in the target's own directory so that the final move is a rename
        // within one volume, not a copy.
        var temp = Path.Combine(directory, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The inner block closes the stream before the move, which Windows would otherwise
            // refuse while the file is open.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
                Write(stream, clip);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone; this cleans up only when writing
            // or moving failed.
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples.Span;
        // Throws OverflowException for a clip too long for an int byte count, before anything is
        // written. Two bytes per sample keep the size even, so no pad byte follows the data.
        var dataBytes = checked(samples.Length * 2);
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", h);
        // The RIFF size leaves out its own 8-byte tag and size, hence 44 - 8 = 36 plus the data:
        // 88,200 data bytes give 88,236.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        Encoding.ASCII.GetBytes("data", h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        stream.Write(header);

        var buffer = new byte[8192];
        // Each pass converts up to 4,096 samples: 10,000 samples go out as 4,096, 4,096 and 1,808.
        for (var start = 0; start < samples.Length; start += buffer.Length / 2)
        {
            var count = Math.Min(buffer.Length / 2, samples.Length - start);
            for (var i = 0; i < count; i++)
            {
                var s = Math.Clamp(samples[start + i], -1f, 1f);
                // Scales by 32767 both ways, matching the divisor in DecodePcm16, so -1 becomes
                // -32767 and -32768 is not produced.
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), (short)MathF.Round(s * short.MaxValue));
            }
            stream.Write(buffer, 0, count * 2);
        }
    }

    private delegate void Decoder(ReadOnlySpan<byte> bytes, Span<float> samples);

    private static Decoder? DecoderFor(ushort format, ushort bits) => (format, bits) switch
    {
        (FormatPcm, 8) => DecodePcm8,
        (FormatPcm, 16) => DecodePcm16,
        (FormatPcm, 24) => DecodePcm24,
        (FormatPcm, 32) => DecodePcm32,
        (FormatFloat, 32) => DecodeFloat32,
        _ => null,
    };

    /// <summary>
    /// Eight-bit samples are unsigned with silence at 128: 255 gives 1, and 0 gives -128/127, which
    /// the clamp raises to -1.
    /// </summary>
    private static void DecodePcm8(ReadOnlySpan<byte> b, Span<float> s)
    {
        for (var i = 0; i < s.Length; i++)
            s[i] = (b[i] - 128) / 127f;
        Clamp(s);
    }

    private static void DecodePcm16(ReadOnlySpan<byte> b, Span<float> s)
    {
        // The game's own clips are 16-bit and every level start reads them all, so this one
        // reads the samples in place on little-endian machines and clamps as it goes.
        if (BitConverter.IsLittleEndian)
        {
            var values = MemoryMarshal.Cast<byte, short>(b);
            for (var i = 0; i < values.Length; i++)
                s[i] = Math.Max(values[i] / (float)short.MaxValue, -1f);
            return;
        }
        for (var i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(i * 2)..]) / (float)short.MaxValue;
        Clamp(s);
    }

    private static void DecodePcm24(ReadOnlySpan<byte> b, Span<float> s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            // The sbyte cast on the top byte carries the sign into the upper bits: FF FF FF
            // becomes -1, not 16777215.
            var v = b[i * 3] | (b[i * 3 + 1] << 8) | ((sbyte)b[i * 3 + 2] << 16);
            s[i] = v / 8388607f;
        }
        Clamp(s);
    }

    private static void DecodePcm32(ReadOnlySpan<byte> b, Span<float> s)
    {
        // Divides in double because a float cannot hold int.MaxValue exactly.
        for (var i = 0; i < s.Length; i++)
            s[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(b[(i * 4)..]) / (double)int.MaxValue);
        Clamp(s);
    }

    private static void DecodeFloat32(ReadOnlySpan<byte> b, Span<float> s)
    {
        for (var i = 0; i < s.Length; i++)
            s[i] = BinaryPrimitives.ReadSingleLittleEndian(b[(i * 4)..]);
    }

    // Integer formats have one more negative step than positive ones; keep the range symmetric.
    private static void Clamp(Span<float> samples)
    {
        // Iterating by reference writes back into the span. No upper check is needed, as the
        // largest integer divides to exactly 1.
        foreach (ref var s in samples)
            if (s < -1f)
                s = -1f;
    }

    private static string ReadTag(BinaryReader reader)
    {
        // ReadBytes returns a short array at the end of the stream instead of throwing, so the
        // length check raises the exception the chunk loop catches.
        var bytes = reader.ReadBytes(4);
        if (bytes.Length < 4)
            throw new EndOfStreamException();
        return Encoding.ASCII.GetString(bytes);
    }

    private static void Skip(BinaryReader reader, uint size)
    {
        var stream = reader.BaseStream;
        // Seeking may land past the end without an error; the next tag read then finds no bytes.
        // Streams that cannot seek are read and discarded in blocks, stopping early at the end.
        if (stream.CanSeek)
            stream.Seek(size, SeekOrigin.Current);
        else
            for (long left = size; left > 0;)
            {
                var read = reader.ReadBytes((int)Math.Min(left, 8192)).Length;
                if (read == 0)
                    break;
                left -= read;
            }
    }

    // Chunks are padded to an even length.
    private static void SkipPad(BinaryReader reader, uint size)
    {
        // ReadByte on the stream returns -1 at the end, so a missing final pad byte is tolerated.
        if ((size & 1) != 0)
            reader.BaseStream.ReadByte();
    }
}
