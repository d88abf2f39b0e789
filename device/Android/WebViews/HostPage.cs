namespace Device.Android.WebViews;

/// <summary>What the web view shows of a host page: its title, its text, the label of its call to action, and the content slot's key.</summary>
/// <param name="Text">May be empty.</param>
/// <param name="ContentSlot">The display content key whose file goes into the page, "$asset_path_0$".</param>
public sealed record HostPage(string Title, string Text, string CallToAction, string ContentSlot);
