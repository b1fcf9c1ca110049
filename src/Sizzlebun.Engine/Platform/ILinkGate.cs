namespace Sizzlebun.Engine.Platform;

/// <summary>
/// A check that stands before every address the game hands to the system (a grown-up's check in
/// a children's game). <see cref="Ask"/> calls <c>open</c> once if the check is passed, and never
/// otherwise; it may answer at once or frames later.
/// </summary>
public interface ILinkGate
{
    void Ask(string address, Action open);
}
