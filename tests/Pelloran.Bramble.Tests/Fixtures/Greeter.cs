/*
 * Gives the tests a class that inherits members from a closed generic base.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

public class Greeter : SingletonBase<Greeter>
{
    public string Hello(string name) => "hello " + name;
}
