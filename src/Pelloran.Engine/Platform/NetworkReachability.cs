/*
 * Names the link states that PlatformFacts stores; NotReachable is the enum's zero value.
 */
namespace Pelloran.Engine;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}
