using Microsoft.AspNetCore.Routing;

namespace Publisher.Endpoints;

/// <summary>
/// One service of the publisher's servers. Adding a service is one class that maps its routes and
/// one line in <see cref="PublisherServer.Endpoints"/>; recording and faults apply to it by themselves.
/// </summary>
public interface IPublisherEndpoint
{
    void Map(IEndpointRouteBuilder routes, PublisherState state);
}
