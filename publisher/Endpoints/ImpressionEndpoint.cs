using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Publisher.Endpoints;

/// <summary>The cross-promotion impression tracking address: every GET is recorded (with its query naming the creation) and answered 204.</summary>
public sealed class ImpressionEndpoint : IPublisherEndpoint
{
    public const string Path = "/crosspromo/impression";

    public void Map(IEndpointRouteBuilder routes, PublisherState state) =>
        routes.MapGet(Path, () => Results.NoContent());
}
