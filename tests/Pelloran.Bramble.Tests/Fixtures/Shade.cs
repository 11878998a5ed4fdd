/*
 * Gives scripts a short-based enumeration with one positive and one negative number.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

[Binding.ScriptEnum("Shade")]
public enum Shade : short
{
    Light = 2,
    Dark = -7,
}
