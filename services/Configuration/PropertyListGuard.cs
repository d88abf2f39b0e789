using System.Buffers.Binary;
using System.Xml;

namespace Services.Configuration;

/// <summary>
/// Looks a property list over before the reader, which walks its nesting recursively, is given it:
/// nesting deeper than <see cref="MaximumDepth"/> (a cycle of references in the binary form nests
/// without end) or a binary table that points outside the data is refused, with the place named.
/// </summary>
internal static class PropertyListGuard
{
    public const int MaximumDepth = 64;

    /// <summary>The most container entries a binary list may visit; shared references would otherwise multiply them.</summary>
    private const int MaximumVisits = 1_000_000;

    private const int TrailerLength = 32;

    /// <returns>What is wrong, naming the place; null when the reader may be given the data.</returns>
    public static string? FindProblem(byte[] data, bool binary) => binary ? FindBinaryProblem(data) : FindXmlProblem(data);

    private static string? FindXmlProblem(byte[] data)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, MaxCharactersFromEntities = 1024 };
        using var reader = XmlReader.Create(new MemoryStream(data), settings);
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.Depth > MaximumDepth)
                    return $"it nests deeper than {MaximumDepth} levels (line {Line(reader)})";
            }
        }
        catch (XmlException exception)
        {
            return exception.Message;
        }
        return null;
    }

    private static string Line(XmlReader reader) => reader is IXmlLineInfo info ? $"{info.LineNumber}, position {info.LinePosition}" : "?";

    private static string? FindBinaryProblem(byte[] data)
    {
        if (data.Length < 8 + TrailerLength)
            return "the binary list is too short for its trailer";
        var trailer = data.AsSpan(data.Length - TrailerLength);
        int offsetSize = trailer[6], referenceSize = trailer[7];
        var objectCount = BinaryPrimitives.ReadUInt64BigEndian(trailer[8..]);
        var top = BinaryPrimitives.ReadUInt64BigEndian(trailer[16..]);
        var tableAt = BinaryPrimitives.ReadUInt64BigEndian(trailer[24..]);
        var tableEnd = (ulong)(data.Length - TrailerLength);
        if (offsetSize is < 1 or > 8 || referenceSize is < 1 or > 8)
            return $"the binary trailer names offsets of {offsetSize} and references of {referenceSize} bytes (byte {data.Length - TrailerLength + 6})";
        if (objectCount == 0 || top >= objectCount || tableAt < 8 || tableAt > tableEnd || objectCount > (tableEnd - tableAt) / (ulong)offsetSize)
            return $"the binary trailer's {objectCount} objects, top object {top} or offset table at byte {tableAt} do not fit the data (byte {data.Length - TrailerLength + 8})";
        var pending = new Stack<(ulong Object, int Depth)>();
        pending.Push((top, 1));
        var visits = 0;
        while (pending.Count > 0)
        {
            var (index, depth) = pending.Pop();
            var offset = ReadUnsigned(data, (long)tableAt + (long)index * offsetSize, offsetSize);
            if (offset < 8 || offset >= tableAt)
                return $"object {index} lies outside the object table (offset {offset})";
            var marker = data[offset];
            var kind = marker >> 4;
            // Arrays (0xA), sets (0xC) and dictionaries (0xD) hold references; every other kind is a leaf.
            if (kind is not (0xA or 0xC or 0xD))
                continue;
            if (depth > MaximumDepth)
                return $"it nests deeper than {MaximumDepth} levels (object {index} at byte {offset})";
            var (count, first) = Count(data, offset, marker);
            if (count is null)
                return $"the size of object {index} at byte {offset} is unreadable";
            var references = count.Value * (kind == 0xD ? 2UL : 1UL);
            if (references > (tableAt - first) / (ulong)referenceSize)
                return $"object {index} at byte {offset} holds more references than the data";
            visits += (int)Math.Min(references, MaximumVisits);
            if (visits > MaximumVisits)
                return $"its references reach more than {MaximumVisits} entries (object {index} at byte {offset})";
            for (ulong i = 0; i < references; i++)
            {
                var child = ReadUnsigned(data, (long)(first + i * (ulong)referenceSize), referenceSize);
                if (child >= objectCount)
                    return $"object {index} at byte {offset} refers to object {child} of {objectCount}";
                pending.Push((child, depth + 1));
            }
        }
        return null;
    }

    /// <summary>A container's entry count and where its references start: in the marker's low half, or in an integer after it.</summary>
    private static (ulong? Count, ulong First) Count(byte[] data, ulong offset, byte marker)
    {
        if ((marker & 0xF) != 0xF)
            return ((ulong)(marker & 0xF), offset + 1);
        if (offset + 2 >= (ulong)data.Length || data[offset + 1] >> 4 != 0x1)
            return (null, 0);
        var size = 1 << (data[offset + 1] & 0xF);
        if (size > 8 || offset + 2 + (ulong)size > (ulong)data.Length)
            return (null, 0);
        return (ReadUnsigned(data, (long)offset + 2, size), offset + 2 + (ulong)size);
    }

    private static ulong ReadUnsigned(byte[] data, long at, int size)
    {
        if (at < 0 || at + size > data.Length)
            return ulong.MaxValue;
        ulong value = 0;
        for (var i = 0; i < size; i++)
            value = (value << 8) | data[at + i];
        return value;
    }
}
