namespace Sizzlebun.Game.Services;

/// <summary>An entry of the promoted-games list; kept for the settings that name it, read by nothing.</summary>
public class GameItem
{
    public string name = "";
    public string bundle = "";
}
