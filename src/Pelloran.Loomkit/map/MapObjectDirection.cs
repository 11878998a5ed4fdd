/*
 * Eight headings for map objects; MapHero.DirectionPrefix turns each into an animation name
 * prefix.
 */
namespace Pelloran.Loomkit;

public enum MapObjectDirection
{
    Up = 0,
    Up_Right = 1,
    Right = 2,
    Down_Right = 3,
    Down = 4,
    Up_Left = 5,
    Left = 6,
    Down_Left = 7,
}
