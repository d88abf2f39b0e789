using System.Net;
using Publisher.CrossPromo;

namespace Publisher.Creatives;

/// <summary>
/// The host page of a promoted app: the page the web view loads to display the creative. It uses
/// only what the desktop web view reads: the title in an <c>h1</c>, the text in a <c>p</c> of
/// class "text", the call to action in an <c>a</c> of class "call-to-action", and the content
/// slot, an <c>img</c> whose source is "$asset_path_0$" (the web view puts the local content file
/// there). The style sheet is for real browsers.
/// </summary>
public static class HostPageTemplate
{
    public const string ContentSlot = "$asset_path_0$";

    public static string Render(PromotedApp app)
    {
        string E(string text) => WebUtility.HtmlEncode(text);
        var background = E(app.Colors[0]);
        var accent = E(app.Colors[1]);
        return $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{E(app.Name)}}</title>
            <style>
              body { margin: 0; background: {{background}}; color: #fff; font-family: sans-serif; text-align: center; }
              .content { width: 100%; max-width: 640px; image-rendering: pixelated; }
              .call-to-action { display: inline-block; padding: 12px 32px; background: {{accent}}; color: #fff; text-decoration: none; border-radius: 8px; }
            </style>
            </head>
            <body>
            <main class="promotion">
              <h1 class="title">{{E(app.Name)}}</h1>
              <img class="content" src="{{ContentSlot}}" alt="{{E(app.Name)}}">
              <p class="text">{{E(app.Text)}}</p>
              <a class="call-to-action" href="#install">{{E(app.CallToAction)}}</a>
            </main>
            </body>
            </html>

            """;
    }
}
