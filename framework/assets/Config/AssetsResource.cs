namespace Ambrel.Assets;

/// <summary>A configured resource: its default form and, optionally, named variants.</summary>
[Serializable]
public sealed class AssetsResource
{
    public string identifier = "";
    public AssetsResourceVariant defaultVariant = new();
    public List<AssetsResourceVariant> variants = new();

    public bool HasVariants => variants.Count > 0;

    /// <summary>The variant to use when the caller names none, chosen by the running assets service's default variants.</summary>
    public AssetsResourceVariant GetVariant() => GetVariant(Core.GetService<IAssetsService>()?.GetDefaultVariants() ?? []);

    /// <summary>
    /// The default variant of a resource without variants; otherwise the first variant, in configured
    /// order, whose identifier is among <paramref name="preferred"/> (whose own order does not matter).
    /// </summary>
    public AssetsResourceVariant GetVariant(IReadOnlyCollection<string> preferred)
    {
        if (!HasVariants)
            return defaultVariant;
        foreach (var variant in variants)
        {
            if (preferred.Contains(variant.identifier))
                return variant;
        }
        throw new ArgumentException(
            $"Resource with identifier \"{identifier}\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    /// <summary>The variant of that identifier; the default variant is not searched.</summary>
    public AssetsResourceVariant GetVariant(string variantIdentifier)
    {
        foreach (var variant in variants)
        {
            if (variant.identifier == variantIdentifier)
                return variant;
        }
        throw new ArgumentException($"Variant with identifier \"{variantIdentifier}\" does not exist in \"{identifier}\" resource.");
    }

    /// <summary>The variants, or the default variant alone when there are none.</summary>
    public IEnumerable<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];
}
