namespace Corvel.socket;

/// <summary>Values of the socket's status callback. The client itself reports only Success and Closed.</summary>
public enum SocketStatus
{
    Success = 1,
    Failed = 2,
    Linking = 3,
    Closed = 4,
}
