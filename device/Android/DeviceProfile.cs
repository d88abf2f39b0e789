/*
 * Turns JSON text into an immutable record and fills blank locale settings from the operating
 * system when they are read. Load hands a file's text to Parse, which starts from the defaults and
 * replaces one property for each JSON field. Each value first passes a small helper that checks
 * its kind or range, and a failed check throws the exception built by Bad, so no half-read profile
 * is returned. Only this path validates: an object initializer or a with expression stores
 * whatever it is given. Callers wanting a usable locale read the Effective properties, since the
 * stored ones may be empty.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Platform.Hosting;
using Platform.Json;

namespace Device.Android;

/// <summary>
/// The phone the program believes it runs on: package identifier, language and country, whether it
/// has only the Huawei mobile services, the installed packages, the advertising identifier, system
/// properties, and how the native remote-configuration bridge reports a fetch. One JSON file is
/// packed with the game and another can replace it (<c>--device FILE</c>).
/// </summary>
public sealed partial record DeviceProfile
{
    public const string DefaultPackageName = "com.fernhollow.officelauncher";

    public string PackageName { get; init; } = DefaultPackageName;

    /// <summary>Two-letter language code, lower case; empty means the operating system's.</summary>
    public string Language { get; init; } = "";

    /// <summary>Two-letter country code, upper case; empty means the operating system's region.</summary>
    public string Country { get; init; } = "";

    /// <summary>What the device-utility class reports as the three-letter country code; empty means the one of <see cref="EffectiveCountry"/>.</summary>
    public string Iso3Country { get; init; } = "";

    public bool HmsOnly { get; init; }

    public IReadOnlyList<string> InstalledPackages { get; init; } = [];

    public AdvertisingIdentifierProfile AdvertisingIdentifier { get; init; } = new();

    /// <summary>
    /// Records compare a dictionary by reference, and each new profile makes its own, so two
    /// default profiles are not equal to each other.
    /// </summary>
    public IReadOnlyDictionary<string, string> SystemProperties { get; init; } = new Dictionary<string, string>();

    /// <summary>The device's system memory in megabytes, as the ad networks' user segments report it.</summary>
    public int SystemMemoryMegabytes { get; init; } = 4096;

    /// <summary>The screen; null when its metrics cannot be read.</summary>
    public DisplayProfile? Display { get; init; } = new();

    /// <summary>"pull": the bridge reports "OnFetchSucceeded" and is asked for the list; "json": it sends the parameters as one JSON text.</summary>
    public string RemoteConfigDelivery { get; init; } = RemoteConfigDeliveries.Pull;

    /// <summary>
    /// Worked out on each read, so with an empty Language the answer follows the current culture of
    /// the reading thread.
    /// </summary>
    public string EffectiveLanguage => Language.Length > 0 ? Language : SystemLanguage();

    public string EffectiveCountry => Country.Length > 0 ? Country : SystemCountry();

    /// <summary>
    /// An explicit Iso3Country wins, in the letter case it was given. Otherwise the code is derived
    /// from the effective country, so "DE" gives "DEU".
    /// </summary>
    public string EffectiveIso3Country
    {
        get
        {
            if (Iso3Country.Length > 0)
                return Iso3Country;
            try
            {
                return new RegionInfo(EffectiveCountry).ThreeLetterISORegionName;
            }
            catch (ArgumentException)
            {
                // RegionInfo throws for a country code it does not know. CountryPattern checks
                // only for two letters, so such a code can get here, and callers must accept an
                // empty result.
                return "";
            }
        }
    }

    /// <summary>
    /// Case-sensitive search of the list alone; the profile's own PackageName counts as installed
    /// only if it is listed too.
    /// </summary>
    public bool IsInstalled(string packageName) => InstalledPackages.Contains(packageName, StringComparer.Ordinal);

    /// <summary>
    /// These texts are also the exact values the JSON must contain. A further mode needs its
    /// constant added to the OneOf call in Parse, or the file is refused.
    /// </summary>
    public static class RemoteConfigDeliveries
    {
        public const string Pull = "pull";
        public const string Json = "json";
    }

    /// <summary>Reads a profile file; a missing file, bad JSON or a bad field is a usage error naming the file and the field.</summary>
    /// <exception cref="UsageException">The profile cannot be used.</exception>
    public static DeviceProfile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw Bad(path, "", $"cannot be read ({exception.Message}).");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The file argument only labels error messages and nothing is read from it, so text from any
    /// source can be parsed.
    /// </summary>
    public static DeviceProfile Parse(string json, string file = "(text)")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, OutsideJson.Lenient);
        }
        catch (JsonException exception)
        {
            throw Bad(file, "", $"is not valid JSON (line {exception.LineNumber + 1}: {exception.Message}).");
        }
        // The elements read below belong to the document and die with it. The helpers therefore
        // copy everything out as strings, arrays or dictionaries before this block ends.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Bad(file, "", "must be a JSON object.");
            // A field missing from the JSON keeps its default from here, so "{}" is a valid
            // profile.
            var profile = new DeviceProfile();
            foreach (var property in root.EnumerateObject())
            {
                var field = property.Name;
                var value = property.Value;
                // Names match case-sensitively and an unknown one is an error, which exposes
                // misspellings. A new property needs an arm here and its name in the last arm's
                // message. If a field repeats, the later value replaces the earlier.
                profile = field switch
                {
                    "packageName" => profile with { PackageName = Matching(file, field, value, PackagePattern(), "a package identifier such as com.example.game") },
                    "language" => profile with { Language = Matching(file, field, value, LanguagePattern(), "a two-letter language code such as en, or empty").ToLowerInvariant() },
                    "country" => profile with { Country = Matching(file, field, value, CountryPattern(), "a two-letter country code such as US, or empty").ToUpperInvariant() },
                    "iso3Country" => profile with { Iso3Country = Matching(file, field, value, Iso3Pattern(), "three letters, or empty") },
                    "hmsOnly" => profile with { HmsOnly = Flag(file, field, value) },
                    "installedPackages" => profile with { InstalledPackages = Texts(file, field, value) },
                    "advertisingIdentifier" => profile with { AdvertisingIdentifier = ReadAdvertisingIdentifier(file, value) },
                    "systemProperties" => profile with { SystemProperties = TextMap(file, field, value) },
                    "remoteConfigDelivery" => profile with { RemoteConfigDelivery = OneOf(file, field, value, RemoteConfigDeliveries.Pull, RemoteConfigDeliveries.Json) },
                    "display" => profile with { Display = ReadDisplay(file, value) },
                    "systemMemoryMegabytes" => profile with { SystemMemoryMegabytes = (int)Positive(file, field, value) },
                    _ => throw Bad(file, field, "is not a field of a device profile (known: packageName, language, country, iso3Country, hmsOnly, installedPackages, advertisingIdentifier, systemProperties, remoteConfigDelivery, display, systemMemoryMegabytes)."),
                };
            }
            return profile;
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write a throw expression inside
    /// a switch arm or conditional. An empty field leaves out the field part, for problems with the
    /// whole file.
    /// </summary>
    private static UsageException Bad(string file, string field, string problem) =>
        new($"Device profile '{file}': {(field.Length == 0 ? "" : $"field '{field}': ")}{problem}");

    private static AdvertisingIdentifierProfile ReadAdvertisingIdentifier(string file, JsonElement value)
    {
        const string field = "advertisingIdentifier";
        if (value.ValueKind != JsonValueKind.Object)
            throw Bad(file, field, "must be an object with supported, trackingEnabled and id.");
        // Starts from the type's defaults, so the object may name just some of its fields.
        var result = new AdvertisingIdentifierProfile();
        foreach (var property in value.EnumerateObject())
        {
            // The dotted path goes into error messages, for example "advertisingIdentifier.id".
            var name = $"{field}.{property.Name}";
            result = property.Name switch
            {
                "supported" => result with { Supported = Flag(file, name, property.Value) },
                "trackingEnabled" => result with { TrackingEnabled = Flag(file, name, property.Value) },
                "id" => result with { Id = Text(file, name, property.Value) },
                _ => throw Bad(file, name, "is not a field of advertisingIdentifier (known: supported, trackingEnabled, id)."),
            };
        }
        return result;
    }

    private static DisplayProfile? ReadDisplay(string file, JsonElement value)
    {
        const string field = "display";
        // An explicit null means unreadable metrics and yields null, whereas leaving display out
        // keeps the default screen. A partial object such as {"widthPixels": 720} keeps the
        // default height of 2340 and the default densities.
        if (value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.ValueKind != JsonValueKind.Object)
            throw Bad(file, field, "must be an object with widthPixels, heightPixels, xdpi and ydpi, or null for a display whose metrics cannot be read.");
        var result = new DisplayProfile();
        foreach (var property in value.EnumerateObject())
        {
            var name = $"{field}.{property.Name}";
            result = property.Name switch
            {
                "widthPixels" => result with { WidthPixels = (int)Positive(file, name, property.Value) },
                "heightPixels" => result with { HeightPixels = (int)Positive(file, name, property.Value) },
                "xdpi" => result with { Xdpi = (float)Positive(file, name, property.Value) },
                "ydpi" => result with { Ydpi = (float)Positive(file, name, property.Value) },
                _ => throw Bad(file, name, "is not a field of display (known: widthPixels, heightPixels, xdpi, ydpi)."),
            };
        }
        return result;
    }

    /// <summary>
    /// Both bounds are exclusive. The upper one also keeps callers' casts to int within range;
    /// those casts drop the fraction, so 1080.9 becomes 1080.
    /// </summary>
    private static double Positive(string file, string field, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && number > 0 && number < 100_000
            ? number
            : throw Bad(file, field, $"must be a positive number below 100000, not {Describe(value)}.");

    /// <summary>
    /// The kind is checked first because GetString throws on numbers and objects and returns null
    /// for a JSON null. A null is thus refused, and only "" can mean empty.
    /// </summary>
    private static string Text(string file, string field, JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad(file, field, $"must be a text, not {Describe(value)}.");

    private static string Matching(string file, string field, JsonElement value, Regex pattern, string expected)
    {
        var text = Text(file, field, value);
        return pattern.IsMatch(text) ? text : throw Bad(file, field, $"must be {expected}, not \"{text}\".");
    }

    private static string OneOf(string file, string field, JsonElement value, params string[] allowed)
    {
        var text = Text(file, field, value);
        // The comparison is case-sensitive, so "Pull" is refused where "pull" is accepted.
        return allowed.Contains(text) ? text : throw Bad(file, field, $"must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, not \"{text}\".");
    }

    private static bool Flag(string file, string field, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Bad(file, field, $"must be true or false, not {Describe(value)}."),
    };

    private static string[] Texts(string file, string field, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Bad(file, field, $"must be a list of texts, not {Describe(value)}.");
        // The index goes into the field name, so a bad third entry is reported as
        // "installedPackages[2]". ToArray runs the checks now, while the document is still open.
        return value.EnumerateArray().Select((item, i) => Text(file, $"{field}[{i}]", item)).ToArray();
    }

    private static Dictionary<string, string> TextMap(string file, string field, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Bad(file, field, $"must be an object of texts, not {Describe(value)}.");
        // Built at once for the same reason as the list in Texts. Keys keep their case, and a bad
        // value is reported under the field name, a dot and its key.
        return value.EnumerateObject().ToDictionary(p => p.Name, p => Text(file, $"{field}.{p.Name}", p.Value), StringComparer.Ordinal);
    }

    /// <summary>
    /// Words the offending value for error messages; numbers appear exactly as written in the JSON,
    /// so 1e9 stays "1e9".
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    private static string SystemLanguage()
    {
        var culture = CultureInfo.CurrentCulture;
        // The invariant culture has a two-letter name of its own, so the length test alone would
        // let it through. Languages with only a three-letter code, such as "fil", also fall back
        // to "en".
        return culture.Equals(CultureInfo.InvariantCulture) || culture.TwoLetterISOLanguageName.Length != 2 ? "en" : culture.TwoLetterISOLanguageName;
    }

    private static string SystemCountry()
    {
        try
        {
            var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            // Some regions have a numeric code such as "001", which the length test turns into
            // "US"; "IV", the invariant region, has two letters and must be excluded by name.
            return region.Length == 2 && region != "IV" ? region : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }

    /// <summary>
    /// Needs at least two dot-separated parts, each starting with a letter: "com.example.game"
    /// passes, while "game" and "com.1game" do not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackagePattern();

    /// <summary>
    /// The optional group lets empty text through, which EffectiveLanguage then reads as a request
    /// for the system's language. Either letter case passes because Parse lowers it afterwards.
    /// </summary>
    [GeneratedRegex("^([A-Za-z]{2,3})?$")]
    private static partial Regex LanguagePattern();

    [GeneratedRegex("^([A-Za-z]{2})?$")]
    private static partial Regex CountryPattern();

    [GeneratedRegex("^([A-Za-z]{3})?$")]
    private static partial Regex Iso3Pattern();
}
