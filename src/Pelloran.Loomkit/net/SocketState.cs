namespace Pelloran.Loomkit;

/// <summary>Where the receive parser stands in the byte stream.</summary>
public class SocketState
{
    public int commandId;
    public int bodyLen;
    /// <summary>0: expecting a header; 1: expecting the body.</summary>
    public int rState;
    /// <summary>Bytes received and not yet consumed.</summary>
    public int rLen;

    public void Reset()
    {
        commandId = 0;
        bodyLen = 0;
        rState = 0;
        rLen = 0;
    }
}
