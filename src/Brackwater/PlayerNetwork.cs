namespace Brackwater;

/// <summary>The network the device reports; on a mobile network the start-up screen asks before large downloads.</summary>
public enum PlayerNetwork
{
    Wifi,
    Mobile,
}
