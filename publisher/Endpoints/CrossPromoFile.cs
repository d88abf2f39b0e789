using Microsoft.AspNetCore.Http;
using Publisher.CrossPromo;

namespace Publisher.Endpoints;

/// <summary>The cross-promotion file as the endpoints read it: afresh for every request, a file that cannot be used answering as a server error that says why.</summary>
internal static class CrossPromoFile
{
    public static bool TryLoad(PublisherState state, out CrossPromoCatalog catalog, out IResult problem)
    {
        try
        {
            catalog = CrossPromoCatalog.Load(state.Settings.CrossPromoFile);
            problem = Results.Empty;
            return true;
        }
        catch (FormatException exception)
        {
            catalog = null!;
            problem = Results.Problem(exception.Message);
            return false;
        }
    }

    /// <summary>The server's own address as the client reached it, ending with "/".</summary>
    public static Uri ServerAddress(HttpRequest request) => new($"{request.Scheme}://{request.Host}/");
}
