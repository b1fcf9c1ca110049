namespace Sizzlebun.PublisherServer.Hosting;

/// <summary>
/// Something the server answers. Each endpoint maps its own routes; the server maps every
/// endpoint registered in <see cref="PublisherServerApp.AddEndpoints"/>.
/// </summary>
public interface IPublisherEndpoint
{
    void MapTo(IEndpointRouteBuilder routes);
}
