namespace Publisher.CrossPromo;

/// <summary>
/// One of the publisher's other apps, as its creatives show it: the texts of its host page and
/// the motif and colours of its animation.
/// </summary>
/// <param name="Id">The package name; it names the creatives' paths and the store page.</param>
/// <param name="Style">The animation's motif: "bricks", "orbit" or "waves".</param>
/// <param name="Colors">Background, first and second accent, as "#RRGGBB".</param>
public sealed record PromotedApp(string Id, string Name, string Text, string CallToAction, string Style, IReadOnlyList<string> Colors)
{
    public static readonly IReadOnlyList<string> Styles = ["bricks", "orbit", "waves"];

    public static readonly IReadOnlyList<string> DefaultColors = ["#1D3557", "#E63946", "#F1FAEE"];

    /// <summary>A key that is equal for two apps whose creatives are equal.</summary>
    public string CreativeKey => string.Join("\n", Id, Name, Text, CallToAction, Style, string.Join(",", Colors));
}
