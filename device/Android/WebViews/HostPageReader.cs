using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Device.Android.WebViews;

/// <summary>
/// Reads a host page the way the desktop web view understands it. The page is HTML; of it the view
/// uses only:
/// <list type="bullet">
/// <item>the title: the text of the first <c>h1</c>, else of <c>title</c> (required);</item>
/// <item>the text: the first element of class "text", else the first <c>p</c> (optional);</item>
/// <item>the call to action: the first <c>a</c> or <c>button</c> of class "call-to-action", else the
/// first <c>a</c> or <c>button</c>, whose text labels the view's button (required);</item>
/// <item>the content slot: an <c>img</c>, <c>video</c> or <c>source</c> whose <c>src</c> is
/// "$asset_path_0$", where the display content's file is shown (required).</item>
/// </list>
/// Scripts, styles, links and every other address are ignored and nothing is fetched. Whitespace in
/// texts is collapsed. A page has at most <see cref="MaxTags"/> tags (counted as '&lt;'), since deeply
/// nested markup takes the parser time that grows with the square of the depth, and nests its
/// elements at most <see cref="MaxDepth"/> deep, so that no walk over it runs out of stack. A page
/// that breaks these rules is refused with a message that says which.
/// </summary>
public static class HostPageReader
{
    public const string ContentSlot = "$asset_path_0$";
    public const int MaxPageBytes = 256 * 1024;
    public const int MaxTitleLength = 80;
    public const int MaxTextLength = 300;
    public const int MaxCallToActionLength = 32;
    public const int MaxTags = 2000;
    public const int MaxDepth = 128;

    public static HostPageResult ReadFile(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return HostPageResult.Failure("No host page was given.");
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return HostPageResult.Failure($"The host page '{path}' does not exist.");
            if (info.Length > MaxPageBytes)
                return HostPageResult.Failure($"The host page '{path}' is {info.Length} bytes; at most {MaxPageBytes} are read.");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return HostPageResult.Failure($"The host page '{path}' cannot be read: {exception.Message}");
        }
        return Read(Encoding.UTF8.GetString(bytes));
    }

    public static HostPageResult Read(string html)
    {
        if (html.Length > MaxPageBytes)
            return HostPageResult.Failure($"The host page is {html.Length} characters; at most {MaxPageBytes} are read.");
        if (html.AsSpan().Count('<') > MaxTags)
            return HostPageResult.Failure($"The host page has more than {MaxTags} tags; at most {MaxTags} are read.");
        // A parser per page: pages may be read on several threads at once, and a parser is cheap to make.
        using var document = new HtmlParser(new HtmlParserOptions { IsScripting = false }).ParseDocument(html);
        if (DepthOf(document) > MaxDepth)
            return HostPageResult.Failure($"The host page nests its elements more than {MaxDepth} deep; at most {MaxDepth} levels are read.");

        var heading = document.QuerySelector("h1");
        var title = Collapse(heading?.TextContent ?? "");
        if (title.Length == 0)
            title = Collapse(document.Title ?? "");
        if (title.Length == 0)
            return HostPageResult.Failure("The host page has no title: give it an <h1> or a <title> with text.");
        if (title.Length > MaxTitleLength)
            return HostPageResult.Failure($"The host page's title is {title.Length} characters long; at most {MaxTitleLength} fit the view.");

        var textElement = document.QuerySelector(".text") ?? document.QuerySelector("p");
        var text = Collapse(textElement?.TextContent ?? "");
        if (text.Length > MaxTextLength)
            return HostPageResult.Failure($"The host page's text is {text.Length} characters long; at most {MaxTextLength} fit the view.");

        var action = document.QuerySelector("a.call-to-action, button.call-to-action") ?? document.QuerySelector("a, button");
        if (action is null)
            return HostPageResult.Failure("The host page has no call to action: give it an <a class=\"call-to-action\"> or a <button>.");
        var callToAction = Collapse(action.TextContent);
        if (callToAction.Length == 0)
            return HostPageResult.Failure("The host page's call to action has no text.");
        if (callToAction.Length > MaxCallToActionLength)
            return HostPageResult.Failure($"The host page's call to action is {callToAction.Length} characters long; at most {MaxCallToActionLength} fit its button.");

        if (!HasContentSlot(document))
            return HostPageResult.Failure($"The host page has no content slot: give it an <img> or <video> whose src is \"{ContentSlot}\".");
        return HostPageResult.Success(new HostPage(title, text, callToAction, ContentSlot));
    }

    /// <summary>How deep the elements nest, walked without recursion.</summary>
    private static int DepthOf(IDocument document)
    {
        var deepest = 0;
        var pending = new Stack<(IElement Element, int Depth)>();
        if (document.DocumentElement is { } root)
            pending.Push((root, 1));
        while (pending.TryPop(out var next))
        {
            deepest = Math.Max(deepest, next.Depth);
            foreach (var child in next.Element.Children)
                pending.Push((child, next.Depth + 1));
        }
        return deepest;
    }

    private static bool HasContentSlot(IDocument document)
    {
        foreach (var element in document.QuerySelectorAll("img, video, source"))
            if (element.GetAttribute("src") is { } source && source.Trim() == ContentSlot)
                return true;
        return false;
    }

    /// <summary>Runs of whitespace and control characters become one space; the ends are trimmed.</summary>
    private static string Collapse(string text)
    {
        var builder = new StringBuilder(text.Length);
        var pendingSpace = false;
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                pendingSpace = builder.Length > 0;
                continue;
            }
            if (pendingSpace)
                builder.Append(' ');
            pendingSpace = false;
            builder.Append(c);
        }
        return builder.ToString();
    }
}
