/*
 * Lets GameFacade.Dispose shut down registered components of different types through one call.
 */
namespace Pelloran.Loomkit;

public interface IManager
{
    void Dispose();
}
