/*
 * Gives the constant tests a short-backed enum with a negative member.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

public enum Shade : short
{
    Light = 2,
    Dark = -7,
}
