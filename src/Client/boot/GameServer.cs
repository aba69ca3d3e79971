namespace Client;

/// <summary>Kind of game server a package talks to.</summary>
public enum GameServer
{
    DEV = 1,
    ZH = 2,
    KO = 5,
    QA = 6,
    IOSCHCK = 101,
    TEST = 901,
}
