/*
 * Tells whether a map object walks: MapObject.Update only steps it in Run.
 */
namespace Pelloran.Loomkit;

public enum MapObjectState
{
    Stand = 0,
    Run = 1,
}
