namespace Ambrel.CrossPromo;

/// <summary>
/// Identifiers for ads handed to the native side: GUIDs in their 36-character lower-case hyphenated
/// form, from a generator seeded per controller, so that a headless run names its ads the same way
/// every time while no two ads of a run share one.
/// </summary>
internal sealed class AdIdentifiers(int seed)
{
    private readonly Random random = new(seed);

    public string Next()
    {
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        // Version 4 and the RFC 4122 variant, as a random GUID has.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }
}
