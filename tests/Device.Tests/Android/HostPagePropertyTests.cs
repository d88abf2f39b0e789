/*
 * Tests HostPageReader with generated pages and with a few fixed ones. Page builds a document
 * together with the outcome that can be promised for it, using Words for readable text and Noise
 * for garbage, and the first test holds the reader's answer against that promise. One seeded
 * Random is passed through these helpers, so the pages are the same on each run; adding, removing
 * or moving a draw changes the pages that follow. The fixed pages pin down escaping, the choice
 * between competing elements and the limit on tags.
 */
using System.Text;
using Device.Android.WebViews;
using Publisher.Creatives;
using Publisher.CrossPromo;

namespace Device.Tests.Android;

/// <summary>
/// Host pages come from a server. A seeded generator writes a few thousand of them, from sound
/// pages of the documented subset to damaged markup and noise; the reader must never throw,
/// accept only pages with everything the view shows, accept every sound page, and name what is
/// missing in one sentence when it refuses one.
/// </summary>
public sealed class HostPagePropertyTests
{
    private const int Cases = 3000;

    /// <summary>
    /// Fragments that upset a parser when dropped between sound parts: tags left open, stray
    /// quotes, character references out of range, raw-text elements, a lone surrogate, a direction
    /// override. Some are real parts, such as a content slot, so junk can also complete a page.
    /// </summary>
    private static readonly string[] Junk =
    [
        "<", ">", "</", "<div", "<p class=", "\"", "'", "&", "&amp;", "&#0;", "&#x110000;", "<!--", "-->", "<![CDATA[", "]]>",
        "<script>", "</script>", "<style>", "<template>", "<h1>", "</h1>", "<a>", "<button>", "<img src=\"$asset_path_0$\">",
        "<title>", "<svg><title>", "<math>", "<table><tr>", "<select>", "<iframe>", "<noscript>", "\0", "\u202E", "\uFFFF", "\uD800",
        "𝒳", "ä", "\r\n", "\t", "<meta charset=\"latin1\">", "<base href=\"file:///etc/\">", "<img src=\"../../etc/passwd\">",
    ];

    [Fact]
    public void GeneratedPages_NeverCrashTheReader_AndEachRejectionSaysWhatIsMissing()
    {
        // The fixed seed makes a failing page come back on the next run.
        var random = new Random(20261224);
        var (accepted, rejected) = (0, 0);
        for (var i = 0; i < Cases; i++)
        {
            var (html, expectation) = Page(random);

            var result = HostPageReader.Read(html);

            if (result.Page is { } page)
            {
                accepted++;
                // The page itself is the failure message, so the offending markup can be read from
                // the test output.
                Assert.True(page.Title.Length is > 0 and <= HostPageReader.MaxTitleLength, html);
                Assert.True(page.CallToAction.Length is > 0 and <= HostPageReader.MaxCallToActionLength, html);
                Assert.True(page.Text.Length <= HostPageReader.MaxTextLength, html);
                Assert.Equal(HostPageReader.ContentSlot, page.ContentSlot);
                Assert.DoesNotContain(page.Title + page.Text + page.CallToAction, c => char.IsControl(c));
                // An accepted page may be Sound or Unknown. The branch below mirrors this: a
                // refused page may be Missing or Unknown, never Sound.
                Assert.NotEqual(Expectation.Missing, expectation.Kind);
            }
            else
            {
                rejected++;
                var error = result.Error!;
                Assert.StartsWith("The host page", error);
                Assert.EndsWith(".", error);
                Assert.True(error.Length < 200, error);
                Assert.NotEqual(Expectation.Sound, expectation.Kind);
                if (expectation.Kind == Expectation.Missing)
                    Assert.Contains(expectation.Reason, error);
            }
        }
        // Guards the test itself: with 3000 cases, over 600 must fall on each side, or the checks
        // in one branch would hardly run.
        Assert.True(accepted > Cases / 5 && rejected > Cases / 5, $"{accepted} accepted, {rejected} rejected: the generator should give plenty of both.");
    }

    [Fact]
    public void ThePublishersPages_AreReadAsTheyAreMeant()
    {
        // The markup characters must survive rendering and reading unchanged, while runs of
        // spaces, tabs and line breaks in the text collapse to one space.
        var app = new PromotedApp("com.example.game", "Tom & Jerry's <Race>", "Run,\n   jump   and\tslide.", "Play \"now\"", "orbit", PromotedApp.DefaultColors);

        var page = HostPageReader.Read(HostPageTemplate.Render(app)).Page!;

        Assert.Equal(new HostPage("Tom & Jerry's <Race>", "Run, jump and slide.", "Play \"now\"", "$asset_path_0$"), page);
    }

    /// <summary>
    /// First row: a title element serves when there is no h1, and spaces around the slot are
    /// ignored. Second: the first h1 wins, but an element with the matching class beats an earlier
    /// plain one. Third: a blank h1 gives way to the title, and a source inside a picture counts as
    /// the slot.
    /// </summary>
    [Theory]
    [InlineData("<title>Only a title</title><button>Go</button><video src=\" $asset_path_0$ \"></video>", "Only a title", "", "Go")]
    [InlineData("<h1>First</h1><h1>Second</h1><p>one</p><p class=text>two</p><a>plain</a><a class=call-to-action>chosen</a><img src=$asset_path_0$>", "First", "two", "chosen")]
    [InlineData("<h1> </h1><title>Fallback</title><a>Go</a><picture><source src=\"$asset_path_0$\"></picture>", "Fallback", "", "Go")]
    public void TheSubset_PicksItsParts_InTheDocumentedOrder(string html, string title, string text, string action)
    {
        var page = HostPageReader.Read(html).Page!;

        Assert.Equal((title, text, action), (page.Title, page.Text, page.CallToAction));
    }

    [Fact]
    public void DeeplyNestedMarkup_IsRefusedBeforeParsing()
    {
        // The page has its required parts, so the 40,000 open divs are the sole reason to refuse
        // it.
        var html = "<h1>Deep</h1>" + string.Concat(Enumerable.Repeat("<div>", 40_000)) + "<a>Go</a><img src=\"$asset_path_0$\">";

        Assert.Equal("The host page has more than 2000 tags; at most 2000 are read.", HostPageReader.Read(html).Error);
    }

    private enum Expectation
    {
        /// <summary>Every part present and sound, no junk: must be accepted.</summary>
        Sound,

        /// <summary>One required part left out, no junk: must be refused naming it.</summary>
        Missing,

        /// <summary>Anything goes.</summary>
        Unknown,
    }

    private static (string Html, (Expectation Kind, string Reason) Expected) Page(Random random)
    {
        // One page in twenty is pure noise. Otherwise each required part is left out one time in
        // eight, and junk is added to one page in three.
        if (random.Next(20) == 0)
            return (Noise(random), (Expectation.Unknown, ""));
        var parts = new List<string>();
        var title = random.Next(8) != 0;
        var action = random.Next(8) != 0;
        var slot = random.Next(8) != 0;
        // An overlong heading has 30 words of one to eight letters, so it may or may not pass the
        // title limit; such pages promise nothing.
        var overlong = random.Next(12) == 0;
        var junk = random.Next(3) == 0;
        parts.Add(random.Next(2) == 0 ? "<!DOCTYPE html><html><head><meta charset=\"utf-8\"></head><body>" : "");
        if (title)
            parts.Add(random.Next(2) == 0 ? $"<h1 class=\"title\">{Words(random, overlong ? 30 : 4)}</h1>" : $"<title>{Words(random, 4)}</title>");
        if (random.Next(3) != 0)
            parts.Add($"<p class=\"text\">{Words(random, 12)}</p>");
        // Without a slot, half of the pages get an ordinary image instead, which must not be taken
        // for the slot.
        if (slot)
            parts.Add(random.Next(2) == 0 ? "<img class=\"content\" src=\"$asset_path_0$\" alt=\"\">" : "<video src=\"$asset_path_0$\" autoplay loop></video>");
        else if (random.Next(2) == 0)
            parts.Add("<img src=\"content.gif\">");
        if (action)
            parts.Add(random.Next(2) == 0 ? $"<a class=\"call-to-action\" href=\"#\">{Words(random, 2)}</a>" : $"<button>{Words(random, 2)}</button>");
        parts.Add("</body></html>");
        var order = parts.ToArray();
        if (junk)
        {
            var insertions = random.Next(1, 6);
            var list = order.ToList();
            // Junk goes between parts, not into them; the upper bound of Count + 1 also allows the
            // very end.
            for (var i = 0; i < insertions; i++)
                list.Insert(random.Next(list.Count + 1), Junk[random.Next(Junk.Length)]);
            order = list.ToArray();
        }
        var html = string.Concat(order);
        // Junk may hide a part or supply a missing one, so these pages leave the outcome open.
        // This has to come before the checks for missing parts.
        if (junk || overlong)
            return (html, (Expectation.Unknown, ""));
        // If several parts are missing, only the first in this order is expected in the error: no
        // title and no slot gives "no title".
        if (!title)
            return (html, (Expectation.Missing, "no title"));
        if (!action)
            return (html, (Expectation.Missing, "no call to action"));
        if (!slot)
            return (html, (Expectation.Missing, "no content slot"));
        return (html, (Expectation.Sound, ""));
    }

    /// <summary>
    /// Writes words of lowercase letters, which can't form markup, and puts a line break with
    /// spaces into about one gap in six to exercise the collapsing of white space.
    /// </summary>
    private static string Words(Random random, int count)
    {
        var builder = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(random.Next(6) == 0 ? "\n  " : " ");
            var length = random.Next(1, 9);
            for (var c = 0; c < length; c++)
                builder.Append((char)('a' + random.Next(26)));
        }
        return builder.ToString();
    }

    private static string Noise(Random random)
    {
        var builder = new StringBuilder();
        var length = random.Next(0, 400);
        // Up to 399 pieces, a quarter of them junk. The other characters lie below 0x3000, control
        // characters included, so a lone surrogate can come only from the junk.
        for (var i = 0; i < length; i++)
            builder.Append(random.Next(4) == 0 ? Junk[random.Next(Junk.Length)] : ((char)random.Next(0, 0x3000)).ToString());
        return builder.ToString();
    }
}
