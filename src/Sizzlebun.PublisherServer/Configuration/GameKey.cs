namespace Sizzlebun.PublisherServer.Configuration;

/// <summary>What a game sends to identify itself; compared exactly, as the game sends it.</summary>
public readonly record struct GameKey(string Bundle, string Platform, string Domain)
{
    public override string ToString() => $"{Bundle}/{Platform}/{Domain}";
}
