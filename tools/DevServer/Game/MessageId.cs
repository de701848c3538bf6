namespace DevServer.Game;

/// <summary>The 16-bit number at the start of every game payload (the layouts are in GameServer.cs).</summary>
public enum MessageId : short
{
    Login = 1,
    Chat = 2,
    Stream = 3,
    Move = 4,

    LoginAnswer = 101,
    WorldState = 102,
    ChatLine = 103,
    Tick = 104,
    StreamItem = 105,
    PlayerMoved = 106,
}
