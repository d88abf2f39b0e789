using System.Globalization;
using System.Text.Json;
using Ambrel.Utility;
using Claunia.PropertyList;
using Platform.Json;

namespace Services.Configuration;

/// <summary>
/// The services layer's local configuration: the property list packed as "Android/AndroidConfiguration",
/// binary when it starts with "bplist00" and XML otherwise. Its root must be a dictionary; each value
/// is kept in its text form.
/// </summary>
public static class ServicesConfiguration
{
    public const string ResourcePath = "Android/AndroidConfiguration";

    private static readonly string[] ResourceExtensions = ["", ".plist", ".xml", ".bytes"];
    private static readonly byte[] BinaryMagic = "bplist00"u8.ToArray();

    /// <summary>The packed file of the configuration, or null when the build has none.</summary>
    public static string? FindPackedFile(string? packedFolder = null)
    {
        var folder = packedFolder ?? Application.StreamingAssetsPath;
        return ResourceExtensions.Select(e => Path.Combine(folder, ResourcePath + e)).FirstOrDefault(File.Exists);
    }

    /// <summary>Loads the packed configuration; a missing or unusable one is logged and gives null.</summary>
    public static IReadOnlyDictionary<string, string>? LoadPacked(string? packedFolder = null)
    {
        var file = FindPackedFile(packedFolder);
        if (file is null)
        {
            ServicesLog.Error("Pebblo", "LoadConfiguration", $"the local configuration '{ResourcePath}' is not packed with the game; every local parameter reads as empty.");
            return null;
        }
        return Parse(File.ReadAllBytes(file), file);
    }

    private static readonly byte[] WarmUpList =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?><plist version=\"1.0\"><dict><key>k</key><string>v</string></dict></plist>"u8.ToArray();

    /// <summary>
    /// Reads a tiny property list on the calling thread, so that a start reading the packed
    /// configuration meanwhile on another thread finds the XML reader loaded. Any thread, any time.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            _ = XmlPropertyListParser.Parse(WarmUpList);
        }
        catch (Exception exception) when (exception is FormatException or PropertyListFormatException or System.Xml.XmlException)
        {
            // Only a head start: the real read reports its own errors.
        }
    }

    /// <summary>The root dictionary in text form, or null (with the reason logged) when the data is no property list or its root is no dictionary.</summary>
    public static IReadOnlyDictionary<string, string>? Parse(byte[] data, string source = ResourcePath)
    {
        NSObject? root;
        var binary = data.AsSpan().StartsWith(BinaryMagic);
        try
        {
            if (PropertyListGuard.FindProblem(data, binary) is { } problem)
                throw new FormatException(problem);
            root = binary ? BinaryPropertyListParser.Parse(data) : XmlPropertyListParser.Parse(data);
        }
        catch (Exception exception)
        {
            // The reader is a library that trips over damaged lists in many ways (a null where a node
            // should be, a number too big): whatever it throws here is the data's fault, not the game's.
            ServicesLog.Error("Pebblo", "LoadConfiguration", $"'{source}' is not a property list ({exception.Message}); every local parameter reads as empty.");
            return null;
        }
        if (root is not NSDictionary dictionary)
        {
            ServicesLog.Error("Pebblo", "LoadConfiguration", $"the root of '{source}' is {Describe(root)}, not a dictionary; every local parameter reads as empty.");
            return null;
        }
        try
        {
            return dictionary.ToDictionary(entry => entry.Key, entry => TextOf(entry.Value), StringComparer.Ordinal);
        }
        catch (Exception exception)
        {
            // The library's conversions of a damaged value (an array holding a null, an integer past 64 bits) fail in their own ways.
            ServicesLog.Error("Pebblo", "LoadConfiguration", $"'{source}' holds a value that has no text form ({exception.Message}); every local parameter reads as empty.");
            return null;
        }
    }

    /// <summary>A value's text form: texts as they are, numbers in invariant form, flags as True and False.</summary>
    public static string TextOf(NSObject? value) => value switch
    {
        null => "",
        NSString text => text.Content,
        NSNumber number when number.isBoolean() => number.ToBool() ? "True" : "False",
        NSNumber number when number.isInteger() => number.ToLong().ToString(CultureInfo.InvariantCulture),
        NSNumber number => number.ToDouble().ToString("R", CultureInfo.InvariantCulture),
        NSDate date => date.Date.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
        NSData bytes => Convert.ToBase64String(bytes.Bytes),
        _ => PlainJson.Serialize(value.ToObject()),
    };

    private static string Describe(NSObject? root) => root switch
    {
        null => "empty",
        NSArray => "an array",
        NSString => "a text",
        NSNumber => "a number",
        _ => root.GetType().Name,
    };

}
