/*
 * Names three network states, with NotReachable as the default value.
 */
namespace Sightline.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
